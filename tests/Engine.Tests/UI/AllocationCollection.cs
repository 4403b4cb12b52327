namespace Fipple.Tests.Engine.UI;

/// <summary>Allocation tests run alone, after the others: another test loading new types can make the
/// runtime grow this thread's own tables, which would count against the window being measured.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Allocation";
}
