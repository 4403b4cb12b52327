using Fipple.Engine.Hosting;
using Fipple.Engine.Raylib;

// The executable: reads the command line, picks the backend (the desktop window, or the headless one
// when FIPPLE_HEADLESS is set) and runs the app from its first scene.

const string Usage = """
    Usage: Fipple [options]
      --size WxH          start-up window size in pixels (default 540x960; kept
                          between 360x640 and the screen)
      --3d                the 3D version of the main screen
      --language NAME     start in this language (name or code)
      --notch             lay the screen out for a display with a notch
      --settings-dir DIR  keep the stored settings in DIR
      --theme NAME        light, dark, or system (follow the desktop; the default)
      --left-handed       draw the chart for the right hand above the left
      --help              show this text
      --version           show the version
    """;

string? error = null;
ScreenSize? size = null;
string? language = null, settingsDir = null;
bool is3D = false, notch = false;
ThemeChoice? theme = null;
bool? leftHanded = null;
for (int i = 0; i < args.Length && error == null; i++)
{
    string arg = args[i];
    string? inline = null;
    int eq = arg.IndexOf('=');
    if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
    {
        inline = arg[(eq + 1)..];
        arg = arg[..eq];
    }
    string? Value()
    {
        if (inline != null) return inline.Length > 0 ? inline : null;
        if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
        return null;
    }
    switch (arg)
    {
        case "--help" or "-h":
            if (inline != null) { error = $"'{arg}' takes no value."; break; }
            Console.Out.Write(Usage);
            return 0;
        case "--version":
            if (inline != null) { error = $"'{arg}' takes no value."; break; }
            Console.Out.WriteLine($"Fipple {AppIdentity.Version}");
            return 0;
        case "--3d" or "--notch":
            if (inline != null) { error = $"'{arg}' takes no value."; break; }
            if (arg == "--3d") is3D = true; else notch = true;
            break;
        case "--size":
            var text = Value();
            size = text == null ? null : ScreenSize.Parse(text);
            if (size == null) error = $"'--size' needs WIDTHxHEIGHT in pixels, e.g. 1080x1920{(text == null ? "" : $", not '{text}'")}.";
            break;
        case "--theme":
            var themeName = Value();
            theme = ThemeController.Parse(themeName);
            if (theme == null) error = $"'--theme' needs light, dark or system{(themeName == null ? "" : $", not '{themeName}'")}.";
            break;
        case "--left-handed":
            if (inline != null) { error = $"'{arg}' takes no value."; break; }
            leftHanded = true;
            break;
        case "--language":
            language = Value();
            if (string.IsNullOrWhiteSpace(language)) error = "'--language' needs a language name or code.";
            break;
        case "--settings-dir":
            settingsDir = Value();
            if (string.IsNullOrWhiteSpace(settingsDir)) error = "'--settings-dir' needs a folder.";
            else settingsDir = Path.GetFullPath(settingsDir);
            if (settingsDir != null && File.Exists(settingsDir)) error = $"'--settings-dir' needs a folder; '{settingsDir}' is a file.";
            break;
        default:
            error = $"Unknown option '{args[i]}'.";
            break;
    }
}
if (error != null)
{
    Console.Error.WriteLine(error);
    Console.Error.Write(Usage);
    return 2;
}

var headless = Environment.GetEnvironmentVariable("FIPPLE_HEADLESS");
bool isHeadless = !string.IsNullOrEmpty(headless) && headless != "0";
// The desktop's colour scheme is asked for over D-Bus while the window opens.
using var appearance = isHeadless ? null : new PortalAppearance();

var logFile = Path.Combine(DesktopFolders.State("Fipple"), "fipple.log");
var hostOptions = new HostOptions { SettingsDirectory = settingsDir, Language = language, LogConsole = Console.Error, LogFile = logFile,
    PrepareClipsAfterFirstFrame = true, CompactMemoryAfterLoads = true, Appearance = appearance };
var gameOptions = new GameOptions { Is3D = is3D, Notch = notch, Theme = theme, LeftHanded = leftHanded };
var startSize = size ?? new ScreenSize(540, 960);

if (isHeadless)
{
    // A smoke run without a display: a fixed number of frames on the headless backend, then quit.
    int frames = int.TryParse(Environment.GetEnvironmentVariable("FIPPLE_HEADLESS_FRAMES"), out int f) && f > 0 ? f : 300;
    var backend = new HeadlessBackend(startSize.Width, startSize.Height);
    using var host = new GameHost(backend, hostOptions);
    GameSetup.Install(host, gameOptions);
    host.Scenes.LoadScene("InitScene");
    for (int frame = 0; frame < frames && !host.IsQuitting && !backend.CloseRequested; frame++)
    {
        host.Frame(backend.FrameTime);
    }
    return 0;
}

RaylibBackend window;
try
{
    // The UI smooths its own edges; multisampling (costly in software GL) is only asked for the 3D meshes.
    // FIPPLE_TRACE_TIMING=1 logs start-up and frame timings (bench/measure-window.sh reads them).
    var trace = Environment.GetEnvironmentVariable("FIPPLE_TRACE_TIMING") == "1";
    window = new RaylibBackend(new WindowOptions { Width = startSize.Width, Height = startSize.Height, Multisampling = is3D, TraceTiming = trace,
        FontFolder = Path.Combine(hostOptions.ResourceRoot, "Fonts"), WindowClass = AppIdentity.Id });
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine($"Fipple cannot start: {e.Message}");
    return 1;
}
// Ctrl+C in a terminal or a session's SIGTERM ends the run like the close box: after the current frame.
using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Quit);
using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Quit);
void Quit(System.Runtime.InteropServices.PosixSignalContext context)
{
    context.Cancel = true;
    window.Shell.RequestQuit();
}
using (var host = new GameHost(window, hostOptions))
{
    GameSetup.Install(host, gameOptions);
    host.Scenes.LoadScene("InitScene");
    host.Run();
}
return 0;
