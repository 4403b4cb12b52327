using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;
using Fipple.Bench;

// Run from the repository root: `dotnet run -c Release --project bench/Fipple.Bench -- --filter '*'`
// (BenchmarkDotNet's own options follow "--"). Reports go to $FIPPLE_ARTIFACTS/bench, else artifacts/bench.
// `-- --write-tenfold DIR` only writes the ten-times content set into DIR (measure-window.sh uses it).
// `-- --write-tone FILE SECONDS VIBRATO` writes a recorder tone (A5, vibrato in cents) for measure-listening.sh.
// `-- --listen-latency` prints the onset-to-stable-note times of the listen panel.
// `-- --write-leaps FILE RT60` writes the soprano's phrase of leaps heard in a room (for listening in the window).
// `-- --listen-reverb` prints the listen panel's octave errors and onset times in reverberant rooms;
// `-- --listen-reverb-seeds N` the same summed over N variants of the recordings.
// `-- --practice-delay` prints the listening detector's onset-to-first-right-reading times as practice grades them.
if (args is ["--write-tenfold", var folder])
{
    TenfoldContent.WriteTo(Path.GetFullPath(folder));
    return;
}
if (args is ["--write-tone", var wav, var length, var vibrato])
{
    var invariant = System.Globalization.CultureInfo.InvariantCulture;
    new Fipple.Engine.Testing.RecorderTones().Tone(880, double.Parse(length, invariant), vibratoCents: double.Parse(vibrato, invariant)).WriteWave(wav);
    return;
}
if (args is ["--write-leaps", var leapsWav, var room])
{
    var (samples, _) = ListenReverb.Recording(ListenReverb.Phrase(72, 98), double.Parse(room, System.Globalization.CultureInfo.InvariantCulture));
    Fipple.Engine.Testing.RecorderTones.WriteWave(samples, 44100, leapsWav);
    return;
}
if (args is ["--practice-delay"])
{
    PracticeDelay.Run(Console.Out);
    return;
}
if (args is ["--listen-reverb"])
{
    ListenReverb.Run(Console.Out);
    return;
}
if (args is ["--listen-reverb-seeds", var seedCount] && int.TryParse(seedCount, out int seeds) && seeds > 0)
{
    ListenReverb.RunSeeds(Console.Out, seeds);
    return;
}
if (args is ["--listen-latency"])
{
    ListenLatency.Run(Console.Out);
    return;
}
var reports = Path.Combine(Environment.GetEnvironmentVariable("FIPPLE_ARTIFACTS") is { Length: > 0 } a ? a : "artifacts", "bench");
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, DefaultConfig.Instance.WithArtifactsPath(reports));
