namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>Window tests run one after another: each renders in software, and timings mean more on a quiet machine.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Real window";
}
