using System.Diagnostics;
using System.Globalization;
using System.Text;
using Fipple.Measure;

// Measures the app against the floor (bench/Floor) in one run under Xvfb with a PulseAudio null sink, the
// subjects interleaved round by round, and prints the figures with their ratios as a markdown table.
//   dotnet run -c Release --project bench/Fipple.Measure -- [--rounds N] [--size WxH] [--out FILE.md] [--ready-to-run]
//     [--presses-per-run N]   (key presses a run of the floor and the app, 4 unless told)
//     [--quiet-only]          (leave out the busy machine: every core but one spinning, the floor and the app)
//     [--display N]           (the X display number to start Xvfb on; a free one unless told)
//     [--launches N]          (launch-only runs of the floor and the app after the rounds, quiet and busy, 10 unless told)
//     [--key-presses N]       (key press to sound only: N presses a run of the floor and the app, quiet and busy)
//     [--compare-outputs]     (with --key-presses: also the app's plain low-latency stream and raylib's device)
//     [--soak-minutes M]      (only random notes for M minutes in one run of the app, and its underruns;
//                              --soak-busy keeps every core but one spinning meanwhile)
// Needs xvfb, xauth, xdotool, pulseaudio, pulseaudio-utils, and the GL packages of the end-to-end tests.

var options = Options.Parse(args);
string repo = Repository.Root();
var work = Directory.CreateTempSubdirectory("fipple-measure-");
Child.UseFolders(work.FullName);
var children = new List<Process>();
try
{
    // The shipped build when the repository has its publishing script (Native AOT), else ReadyToRun.
    string script = Path.Combine(repo, "packaging/publish.sh");
    bool shipped = !options.ReadyToRun && File.Exists(script);
    string build = shipped ? "Native AOT, as packaging/publish.sh ships it" : "ReadyToRun";
    Console.WriteLine($"publishing the floor and the app ({build})...");
    string floorDir = Publish(Path.Combine(repo, "bench/Floor/Floor.csproj"), Path.Combine(work.FullName, "floor"), shipped ? script : null);
    string appDir = Publish(Path.Combine(repo, "src/Game/Game.csproj"), Path.Combine(work.FullName, "app"), shipped ? script : null);
    string tenfoldDir = Path.Combine(work.FullName, "app-tenfold");
    if (options.KeyPresses == 0 && options.SoakMinutes == 0)
    {
        CopyFolder(appDir, tenfoldDir, skip: "Resources");
        Console.WriteLine("writing the ten-times content...");
        Run("dotnet", $"run -c Release --project \"{Path.Combine(repo, "bench/Fipple.Bench")}\" -- --write-tenfold \"{Path.Combine(tenfoldDir, "Resources")}\"");
    }

    var display = Xvfb.Start(options.Width + 64, options.Height + 64, children, options.Display);
    Environment.SetEnvironmentVariable("DISPLAY", display);
    string server = Pulse.Start(work.FullName, children);
    using var capture = new SinkCapture(server, "measure.monitor");
    string clip = Path.Combine(appDir, "Resources/Sounds/note_C5.wav");

    var subjects = new[]
    {
        new Subject("floor", Path.Combine(floorDir, "FippleFloor"), $"--size {options.Size} --sound \"{clip}\"", App: false),
        new Subject("app", Path.Combine(appDir, "Fipple"), $"--size {options.Size} --settings-dir \"{Path.Combine(work.FullName, "settings")}\"", App: true),
        new Subject("app, ten times the content", Path.Combine(tenfoldDir, "Fipple"), $"--size {options.Size} --settings-dir \"{Path.Combine(work.FullName, "settings-tenfold")}\"", App: true),
    };
    Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {Load.Now()} at the start");
    if (options.KeyPresses > 0)
    {
        // Key press to sound only, many presses a run: the floor and the app in turn, a run each round, on the
        // quiet machine and then on the busy one. The app's other outputs on request, to compare them.
        var keySubjects = new List<Subject> { subjects[0], subjects[1] };
        if (options.CompareOutputs)
        {
            keySubjects.Add(subjects[1] with { Name = "app, plain low-latency stream", SoundOutput = "pulse-plain" });
            keySubjects.Add(subjects[1] with { Name = "app, raylib's sound device", SoundOutput = "raylib" });
        }
        var times = new Dictionary<string, List<double>>();
        var underruns = new Dictionary<string, long?>();
        foreach (bool busy in options.Busy ? new[] { false, true } : new[] { false })
        {
            using var spinners = busy ? Spinners.Start(Environment.ProcessorCount - 1) : null;
            string state = busy ? ", busy" : "";
            for (int round = 0; round < options.Rounds; round++)
                for (int k = 0; k < keySubjects.Count; k++)
                {
                    var subject = keySubjects[(k + round) % keySubjects.Count];
                    var (presses, counted, said) = KeyPresses(subject, capture, display, options.KeyPresses);
                    string name = subject.Name + state;
                    times.TryAdd(name, new List<double>());
                    times[name].AddRange(presses);
                    if (counted != null) underruns[name] = (underruns.GetValueOrDefault(name) ?? 0) + counted;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1} {name} (load {Load.Now()}): {string.Join(" ", presses.Select(t => t.ToString("0.0", CultureInfo.InvariantCulture)))}"));
                    if (said != null) Console.WriteLine($"  its sound output: {said}");
                }
        }
        Console.WriteLine();
        Console.WriteLine($"load average at the end {Load.Now()}");
        double? floorQuiet = Median(times.GetValueOrDefault("floor")), floorBusy = Median(times.GetValueOrDefault("floor, busy"));
        foreach (var (name, list) in times)
        {
            list.Sort();
            double? floor = name.EndsWith(", busy", StringComparison.Ordinal) ? floorBusy : floorQuiet;
            string ratio = floor is > 0 && !name.StartsWith("floor", StringComparison.Ordinal) ? string.Create(CultureInfo.InvariantCulture, $", {Median(list)!.Value / floor.Value:0.00}x the floor's") : "";
            string counted = underruns.TryGetValue(name, out var u) ? $", {u} underruns" : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: key to sound median {Median(list):0.0} ms{ratio}, mean {list.Average():0.0} ms, quartiles {list[list.Count / 4]:0.0} and {list[3 * list.Count / 4]:0.0} ms, {list.Count} presses{counted}"));
        }
        return 0;
    }
    if (options.SoakMinutes > 0)
    {
        using var spinners = options.SoakBusy ? Spinners.Start(Environment.ProcessorCount - 1) : null;
        var (notes, underruns) = Soak(subjects[1], display, options.SoakMinutes, out string held);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak of {options.SoakMinutes} min{(options.SoakBusy ? ", every core but one spinning" : "")}: {notes} notes, {underruns?.ToString(CultureInfo.InvariantCulture) ?? "no count of"} underruns; load average at the end {Load.Now()}; {held}"));
        return 0;
    }
    var results = subjects.ToDictionary(s => s.Name, _ => new List<RunResult>());
    var busyResults = new Dictionary<string, List<RunResult>> { ["floor"] = new(), ["app"] = new() };
    for (int round = 0; round < options.Rounds; round++)
    {
        // Each round starts with another subject, so that neither always runs first on a cold machine.
        for (int k = 0; k < subjects.Length; k++)
        {
            var subject = subjects[(k + round) % subjects.Length];
            // The ten-times content is measured for its start and memory; its key presses are not reported.
            var result = Measure(subject, capture, display, subject.Name == "app, ten times the content" ? 1 : options.PressesPerRun);
            results[subject.Name].Add(result);
            Console.WriteLine($"round {round + 1} {subject.Name}: {result}");
            if (result.Trace.Length > 0) Console.WriteLine("  " + result.Trace);
            if (result.Held.Length > 0) Console.WriteLine("  resident at 10 s: " + result.Held);
        }
        if (!options.Busy) continue;
        // The busy machine: every core but one kept spinning by another program, the floor and the app in turn.
        using var spinners = Spinners.Start(Environment.ProcessorCount - 1);
        foreach (var subject in round % 2 == 0 ? subjects[..2] : new[] { subjects[1], subjects[0] })
        {
            // The busy rows are launch and key press to sound: the idle figures are not waited for.
            var result = Measure(subject, capture, display, options.PressesPerRun, idle: false);
            busyResults[subject.Name].Add(result);
            Console.WriteLine($"round {round + 1} {subject.Name}, busy: {result}");
        }
    }
    // Launch alone, many more times than the full runs allow: the floor and the app in turn, quiet and then busy.
    var launches = new Launches();
    for (int round = 0; round < options.Launches; round++)
    {
        var pair = round % 2 == 0 ? subjects[..2] : new[] { subjects[1], subjects[0] };
        foreach (var subject in pair) (subject.App ? launches.App : launches.Floor).Add(LaunchOnly(subject));
        if (!options.Busy) continue;
        using var spinners = Spinners.Start(Environment.ProcessorCount - 1);
        foreach (var subject in pair) (subject.App ? launches.BusyApp : launches.BusyFloor).Add(LaunchOnly(subject));
    }
    if (options.Launches > 0)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"launch-only runs: floor {string.Join(" ", launches.Floor.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))}; app {string.Join(" ", launches.App.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))}; busy floor {string.Join(" ", launches.BusyFloor.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))}; busy app {string.Join(" ", launches.BusyApp.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))}"));
    var quits = new List<(double At, double Ms)>();
    foreach (double at in new[] { 0.15, 0.3, 0.6, 1.0, 2.1, 2.6, 5.0 })
        quits.Add((at, QuitAt(subjects[1], at)));

    var table = Report.Table(results["floor"], results["app"], results["app, ten times the content"], busyResults["floor"], busyResults["app"], quits, build, options, Environment.ProcessorCount, launches);
    Console.WriteLine();
    Console.WriteLine(table);
    if (options.Out != null) File.WriteAllText(options.Out, table);
    return 0;
}
finally
{
    foreach (var child in children)
    {
        try { if (!child.HasExited) child.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }
    try { work.Delete(recursive: true); }
    catch (IOException) { }
}

// Both subjects go through this one function, so they are built alike: by the app's publishing script,
// or as a framework-dependent ReadyToRun build.
static string Publish(string project, string output, string? script)
{
    if (script != null) Run("bash", $"\"{script}\" \"{output}\" \"{project}\"");
    else Run("dotnet", $"publish \"{project}\" -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o \"{output}\" -v q -nologo");
    return output;
}

static void Run(string file, string arguments)
{
    using var p = Process.Start(new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
    var output = p.StandardOutput.ReadToEndAsync();
    var error = p.StandardError.ReadToEndAsync();
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {arguments} failed:\n{output.Result}{error.Result}");
}

static void CopyFolder(string from, string to, string? skip = null)
{
    Directory.CreateDirectory(to);
    foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    foreach (var dir in Directory.GetDirectories(from))
        if (Path.GetFileName(dir) != skip) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
}

// One run: launch to first frame, main screen ready, resident memory at 10 s, process CPU from 10 to 25 s
// (the main screen idle; the banner's tip changes every 8 s, so the span holds two such redraws), key press to the first sample at the sink (Up and Down in turn, as often as
// asked), and the time to exit on SIGTERM.
static RunResult Measure(Subject subject, SinkCapture capture, string display, int presses, bool idle = true)
{
    var run = Child.Start(subject);
    try
    {
        var first = run.WaitForLine("timing: first frame", TimeSpan.FromSeconds(30));
        double launch = Parse(first, "unix time ", " ms") - run.StartUnixMs;
        double? ready = null;
        if (subject.App)
        {
            var line = run.WaitForLine("timing: MainScene ready", TimeSpan.FromSeconds(30));
            ready = Parse(line, " ready (", "ms after its load began", afterMarker: ") ");
        }
        double rss = double.NaN, cpu = double.NaN;
        string held = "";
        if (idle)
        {
            run.SleepUntil(10);
            rss = run.ResidentMegabytes();
            held = run.ResidentParts();
            double cpu0 = run.CpuSeconds();
            run.SleepUntil(10 + IdleSeconds);
            cpu = (run.CpuSeconds() - cpu0) / IdleSeconds * 100;
        }
        // Without the idle figures, the presses begin once the app's main screen has settled.
        else run.SleepUntil(5);

        var keyToSound = Presses(run, capture, display, presses);
        double quit = run.Terminate();
        return new RunResult(launch, ready, rss, cpu, keyToSound, quit, subject.App ? first[(first.IndexOf("timing:", StringComparison.Ordinal) + 8)..] : "", Underruns(run)) { Held = held };
    }
    finally { run.Dispose(); }
}

// Launch to the first drawn frame alone: the run is ended once the frame is in.
static double LaunchOnly(Subject subject)
{
    var run = Child.Start(subject);
    try
    {
        var first = run.WaitForLine("timing: first frame", TimeSpan.FromSeconds(30));
        double launch = Parse(first, "unix time ", " ms") - run.StartUnixMs;
        run.SleepUntil(0.5);
        run.Terminate();
        return launch;
    }
    finally { run.Dispose(); }
}

// Key press to the first sample at the sink, pressed again and again in one run of the subject: Up and
// Down in turn (each a step and a note for the app), one after the clip has ended, once its main screen has
// settled; and what the app's sound output said as it closed (its underruns, its lead, its mixing thread).
static (List<double> Times, long? Underruns, string? Said) KeyPresses(Subject subject, SinkCapture capture, string display, int count)
{
    var run = Child.Start(subject);
    try
    {
        run.WaitForLine("timing: first frame", TimeSpan.FromSeconds(30));
        run.SleepUntil(5);
        var times = Presses(run, capture, display, count);
        run.Terminate();
        string? said = run.LineWith("Sound output: ") is { } line ? line[(line.IndexOf("Sound output: ", StringComparison.Ordinal) + 14)..] : null;
        return (times, Underruns(run), said);
    }
    finally { run.Dispose(); }
}

// Focuses the subject's window and presses Up and Down in turn: the milliseconds of each press that was
// heard. Each press comes after the clip before it has ended, at a new point of the sound server's and the
// subject's cycles.
static List<double> Presses(Child run, SinkCapture capture, string display, int count)
{
    run.Focus();
    Thread.Sleep(300);
    var times = new List<double>();
    var jitter = new Random(count);
    for (int i = 0; i < count; i++)
    {
        if (i > 0) Thread.Sleep(400 + jitter.Next(0, 100));
        if (PressAndListen(capture, display, up: i % 2 == 0) is { } ms) times.Add(ms);
    }
    return times;
}

// One press of Up (or Down), held 150 ms: the milliseconds to the first loud sample at the sink, if any.
// The note is then stopped with the space bar, so the next press comes after it has ended.
static double? PressAndListen(SinkCapture capture, string display, bool up)
{
    capture.Clear();
    long pressed = Stopwatch.GetTimestamp();
    if (up) XTest.Up(display, press: true); else XTest.Down(display, press: true);
    Thread.Sleep(150);
    if (up) XTest.Up(display, press: false); else XTest.Down(display, press: false);
    Thread.Sleep(350);
    double? heard = capture.FirstLoudAfter(pressed, 300);
    XTest.Space(display, press: true);
    Thread.Sleep(60);
    XTest.Space(display, press: false);
    return heard;
}

// The count the app's sound output logs as it closes, if it logged one.
static long? Underruns(Child run) =>
    run.LineWith("Sound output: ") is { } line && long.TryParse(line[(line.IndexOf("Sound output: ", StringComparison.Ordinal) + 14)..].Split(' ')[0], CultureInfo.InvariantCulture, out long n) ? n : null;

// Random notes for a while, as a player stepping through the chart: Up or Down every 60 to 400 ms, now and
// then held, with pauses; the notes pressed and the underruns the app counted.
static (int Notes, long? Underruns) Soak(Subject subject, string display, double minutes, out string held)
{
    var run = Child.Start(subject);
    try
    {
        run.WaitForLine("timing: first frame", TimeSpan.FromSeconds(30));
        run.SleepUntil(5);
        run.Focus();
        var random = new Random(7);
        var end = Stopwatch.GetTimestamp() + (long)(minutes * 60 * Stopwatch.Frequency);
        int notes = 0;
        while (Stopwatch.GetTimestamp() < end)
        {
            bool up = random.Next(2) == 0;
            if (up) XTest.Up(display, press: true); else XTest.Down(display, press: true);
            Thread.Sleep(random.Next(10) == 0 ? 700 : 30);
            if (up) XTest.Up(display, press: false); else XTest.Down(display, press: false);
            notes++;
            Thread.Sleep(random.Next(20) == 0 ? 2500 : random.Next(60, 400));
        }
        run.Terminate();
        held = run.LineWith("Sound output: ") is { } line ? line[(line.IndexOf("Sound output: ", StringComparison.Ordinal) + 14)..] : "no sound output line";
        return (notes, Underruns(run));
    }
    finally { run.Dispose(); }
}

static double QuitAt(Subject subject, double seconds)
{
    var run = Child.Start(subject);
    try
    {
        run.SleepUntil(seconds);
        return run.Terminate();
    }
    finally { run.Dispose(); }
}

// The number between the text after a marker and the end text: "...unix time 123 ms" -> 123.
static double Parse(string line, string start, string end, string? afterMarker = null)
{
    int a = line.IndexOf(start, StringComparison.Ordinal);
    if (a < 0) throw new FormatException(line);
    a += start.Length;
    if (afterMarker != null)
    {
        // "MainScene ready (start steps run, drawn) 144.9 ms after its load began"
        a = line.IndexOf(afterMarker, a, StringComparison.Ordinal) + afterMarker.Length;
    }
    int b = line.IndexOf(end, a, StringComparison.Ordinal);
    return double.Parse(line[a..b].Trim().TrimEnd('m', 's').Trim(), CultureInfo.InvariantCulture);
}

// The median of a list, if it has any values.
static double? Median(List<double>? values)
{
    if (values == null || values.Count == 0) return null;
    var sorted = values.Order().ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}

internal static partial class Program
{
    /// <summary>Seconds of the idle main screen over which its CPU is measured, from 10 s after the launch.</summary>
    public const double IdleSeconds = 15;
}

internal sealed record Subject(string Name, string Executable, string Arguments, bool App, string? SoundOutput = null);

internal sealed record RunResult(double LaunchMs, double? ReadyMs, double RssMb, double IdleCpuPercent, IReadOnlyList<double> KeyToSound, double QuitMs, string Trace, long? Underruns)
{
    /// <summary>Where the resident memory at 10 s was, by kind of mapping (<see cref="Child.ResidentParts"/>).</summary>
    public string Held { get; init; } = "";

    /// <summary>The run's median key press to sound, if any press was heard.</summary>
    public double? KeyToSoundMs => KeyToSound.Count == 0 ? null : KeyToSound.Order().ElementAt(KeyToSound.Count / 2);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"first frame {LaunchMs:0} ms, ready {ReadyMs?.ToString("0.0", CultureInfo.InvariantCulture) ?? "-"} ms, RSS {RssMb:0.0} MB, idle CPU {IdleCpuPercent:0.00}%, key to sound {KeyToSoundMs?.ToString("0.0", CultureInfo.InvariantCulture) ?? "none"} ms, quit {QuitMs:0} ms")
        + (Underruns is { } u ? $", {u} underruns" : "");
}

/// <summary>Launch-only runs (milliseconds to the first drawn frame), quiet and busy.</summary>
internal sealed record Launches
{
    public List<double> Floor { get; } = new();
    public List<double> App { get; } = new();
    public List<double> BusyFloor { get; } = new();
    public List<double> BusyApp { get; } = new();
}

internal sealed record Options(int Rounds, int Width, int Height, string? Out, bool ReadyToRun, int KeyPresses, int PressesPerRun, bool Busy, double SoakMinutes, int Launches, int? Display, bool CompareOutputs = false, bool SoakBusy = false)
{
    public string Size => $"{Width}x{Height}";

    public static Options Parse(string[] args)
    {
        int rounds = 3, width = 1080, height = 1920, launches = 10;
        string? output = null;
        bool readyToRun = false;
        int keyPresses = 0, pressesPerRun = 4;
        bool busy = true;
        double soakMinutes = 0;
        int? display = null;
        bool compareOutputs = false, soakBusy = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--size":
                    var parts = args[++i].Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                case "--out": output = Path.GetFullPath(args[++i]); break;
                case "--ready-to-run": readyToRun = true; break;
                case "--key-presses": keyPresses = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--presses-per-run": pressesPerRun = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--quiet-only": busy = false; break;
                case "--soak-minutes": soakMinutes = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--display": display = int.Parse(args[++i].TrimStart(':'), CultureInfo.InvariantCulture); break;
                case "--launches": launches = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--soak-busy": soakBusy = true; break;
                case "--compare-outputs": compareOutputs = true; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return new Options(rounds, width, height, output, readyToRun, keyPresses, pressesPerRun, busy, soakMinutes, launches, display, compareOutputs, soakBusy);
    }
}

/// <summary>Other programs keeping cores busy: one spinning shell each, killed on dispose.</summary>
internal sealed class Spinners : IDisposable
{
    private readonly List<Process> _spinners = new();

    public static Spinners Start(int count)
    {
        var s = new Spinners();
        for (int i = 0; i < count; i++)
            s._spinners.Add(Process.Start(new ProcessStartInfo("/bin/sh", new[] { "-c", "while :; do :; done" }))!);
        return s;
    }

    public void Dispose()
    {
        foreach (var p in _spinners)
        {
            try { p.Kill(); p.WaitForExit(); }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}

/// <summary>The machine's load average (1, 5 and 15 minutes), as the figures are given with it.</summary>
internal static class Load
{
    public static string Now() => File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ')[..3]) : "unknown";
}

internal static class Repository
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Fipple.sln"))) return dir.FullName;
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Fipple.sln"))) return dir.FullName;
        throw new InvalidOperationException("run from the repository");
    }
}
