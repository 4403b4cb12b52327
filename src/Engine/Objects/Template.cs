using Fipple.Engine.Hosting;

namespace Fipple.Engine.Objects;

/// <summary>
/// A named factory that builds a fresh object tree each time it is instantiated (the counterpart of a
/// packaged prefab). The factory runs inside a creation batch: the new components' creation and enable
/// steps run after the whole tree is built and its references are set.
/// </summary>
public sealed class Template
{
    private readonly Func<GameHost, GameObject> _build;

    /// <summary>Creates a template.</summary>
    public Template(string name, Func<GameHost, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The template's name.</summary>
    public string Name { get; }

    internal GameObject Build(GameHost host) => _build(host);

    /// <inheritdoc />
    public override string ToString() => $"Template '{Name}'";
}
