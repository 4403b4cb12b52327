using System.Diagnostics;

namespace Fipple.Measure;

/// <summary>A virtual display of its own.</summary>
internal static class Xvfb
{
    public static string Start(int width, int height, List<Process> children)
    {
        for (int n = 90; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var p = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 {width}x{height}x24 -nolisten tcp") { RedirectStandardError = true, RedirectStandardOutput = true })!;
            children.Add(p);
            for (int i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(50);
            return $":{n}";
        }
        throw new InvalidOperationException("no free X display number");
    }
}

/// <summary>A PulseAudio server of its own with a null sink ("measure") as the default; returns the server's address.</summary>
internal static class Pulse
{
    public static string Start(string work, List<Process> children)
    {
        var runtime = Path.Combine(work, "run");
        Directory.CreateDirectory(Path.Combine(runtime, "pulse"));
        Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", runtime);
        Environment.SetEnvironmentVariable("PULSE_RUNTIME_PATH", Path.Combine(runtime, "pulse"));
        var p = Process.Start(new ProcessStartInfo("pulseaudio",
            "-n --daemonize=no --exit-idle-time=-1 --disallow-exit --system=false --load=module-native-protocol-unix \"--load=module-null-sink sink_name=measure\"")
        { RedirectStandardError = true, RedirectStandardOutput = true })!;
        children.Add(p);
        for (int i = 0; i < 100; i++)
        {
            using var info = Process.Start(new ProcessStartInfo("pactl", "info") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            info.WaitForExit();
            if (info.ExitCode == 0) break;
            Thread.Sleep(50);
        }
        using (var set = Process.Start("pactl", "set-default-sink measure")) set.WaitForExit();
        return "unix:" + Path.Combine(runtime, "pulse", "native");
    }
}
