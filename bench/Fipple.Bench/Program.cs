using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;
using Fipple.Bench;

// Run from the repository root: `dotnet run -c Release --project bench/Fipple.Bench -- --filter '*'`
// (BenchmarkDotNet's own options follow "--"). Reports go to $FIPPLE_ARTIFACTS/bench, else artifacts/bench.
// `-- --write-tenfold DIR` only writes the ten-times content set into DIR (measure-window.sh uses it).
// `-- --write-tone FILE SECONDS` writes a recorder tone (A5) for measure-listening.sh.
// `-- --listen-latency` prints the onset-to-stable-note times of the listen panel.
if (args is ["--write-tenfold", var folder])
{
    TenfoldContent.WriteTo(Path.GetFullPath(folder));
    return;
}
if (args is ["--write-tone", var wav, var length])
{
    new Fipple.Engine.Testing.RecorderTones().Tone(880, double.Parse(length, System.Globalization.CultureInfo.InvariantCulture), vibratoCents: 20).WriteWave(wav);
    return;
}
if (args is ["--listen-latency"])
{
    ListenLatency.Run(Console.Out);
    return;
}
var reports = Path.Combine(Environment.GetEnvironmentVariable("FIPPLE_ARTIFACTS") is { Length: > 0 } a ? a : "artifacts", "bench");
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, DefaultConfig.Instance.WithArtifactsPath(reports));
