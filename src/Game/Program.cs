using Fipple.Engine.Hosting;

var options = new GameOptions();
using var host = new GameHost(new HeadlessBackend(), new HostOptions { LogConsole = Console.Error });
GameSetup.Install(host, options);
host.Scenes.LoadScene(nameof(Scenes.MainScene));
host.Step(1f / 60f);
return 0;
