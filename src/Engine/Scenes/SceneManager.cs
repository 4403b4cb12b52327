using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;

namespace Fipple.Engine.Scenes;

/// <summary>
/// Scenes registered by name and built by code. A load destroys the current scene's objects (those not
/// marked to survive), builds the new scene inside one creation batch and makes it current.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly Dictionary<string, Action<GameHost>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _loads = new();

    internal SceneManager(GameHost host) => _host = host;

    /// <summary>The scene that is current (objects created now go there).</summary>
    public Scene ActiveScene => _host.Objects.CurrentScene;

    /// <summary>Registers the builder of a scene.</summary>
    public void Register(string name, Action<GameHost> build) => _builders[name] = build;

    /// <summary>True when a scene of that name is registered.</summary>
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the current scene at once with the named one.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        _host.Objects.ReplaceCurrentScene(name);
        using (_host.Objects.CreationBatch()) build(_host);
    }

    /// <summary>Starts an asynchronous load of the named scene.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        var op = new SceneLoadOperation(name) { StartFrame = _host.Time.FrameCount };
        _loads.Add(op);
        return op;
    }

    /// <summary>Advances pending asynchronous loads by one frame.</summary>
    internal void Tick()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (op.IsDone) continue;
            if (op.Progress < 0.9f) { op.Progress = 0.9f; continue; }
            if (!op.AllowSceneActivation) continue;
            LoadScene(op.SceneName);
            op.Progress = 1f;
            op.IsDone = true;
        }
        _loads.RemoveAll(static o => o.IsDone);
    }
}
