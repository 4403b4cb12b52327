namespace Fipple.Engine.Objects;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = new();

    internal Scene(string name) => Name = name;

    /// <summary>The scene's name as registered.</summary>
    public string Name { get; }

    /// <summary>The root objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => RootList;

    /// <summary>True until the scene has been replaced by another.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <inheritdoc />
    public override string ToString() => $"Scene '{Name}'";
}
