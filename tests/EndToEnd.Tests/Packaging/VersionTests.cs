using Fipple.Tests.EndToEnd.Rig;

namespace Fipple.Tests.EndToEnd.Packaging;

/// <summary>The version the app reports is the one the repository sets.</summary>
public sealed class VersionTests
{
    [Fact]
    public void The_development_build_reports_the_version_of_Directory_Build_props()
    {
        var (program, leading) = GameExecutable.Command();
        using var run = ChildProcess.Start(program, leading.Append("--version"), new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(30)), "--version did not return");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal($"Fipple {ShippedBuild.Version}", run.Output.Trim());
    }
}
