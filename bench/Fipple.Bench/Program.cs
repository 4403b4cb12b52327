using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;
using Fipple.Bench;

// Run from the repository root: `dotnet run -c Release --project bench/Fipple.Bench -- --filter '*'`
// (BenchmarkDotNet's own options follow "--"). Reports go to $FIPPLE_ARTIFACTS/bench, else artifacts/bench.
// `-- --write-tenfold DIR` only writes the ten-times content set into DIR (measure-window.sh uses it).
// `-- --listen-latency` prints the onset-to-stable-note times of the listen panel.
if (args is ["--write-tenfold", var folder])
{
    TenfoldContent.WriteTo(Path.GetFullPath(folder));
    return;
}
if (args is ["--listen-latency"])
{
    ListenLatency.Run(Console.Out);
    return;
}
var reports = Path.Combine(Environment.GetEnvironmentVariable("FIPPLE_ARTIFACTS") is { Length: > 0 } a ? a : "artifacts", "bench");
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, DefaultConfig.Instance.WithArtifactsPath(reports));
