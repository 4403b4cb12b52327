using Fipple.Tests.EndToEnd.Rig;

namespace Fipple.Tests.EndToEnd.Packaging;

/// <summary>A test of the shipped build and its packaging: skipped, with the reason, where the build cannot be
/// made or one of the named programs is not installed.</summary>
public sealed class PackagingFactAttribute : FactAttribute
{
    /// <summary>Checks the machine when the tests are discovered.</summary>
    public PackagingFactAttribute(params string[] tools)
    {
        var missing = tools.Where(t => Tools.Find(t) == null).ToArray();
        if (missing.Length > 0) Skip = $"Not installed here: {string.Join(", ", missing)}.";
        else if (ShippedBuild.Missing() is { } reason) Skip = $"No shipped build here: {reason}.";
    }
}
