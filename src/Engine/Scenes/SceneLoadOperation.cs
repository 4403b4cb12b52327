namespace Fipple.Engine.Scenes;

/// <summary>
/// An asynchronous scene load. Its progress climbs to exactly 0.9 and stays there while activation is
/// not allowed; once allowed, the scene replaces the current one at the end of that frame and the load is done.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>0 to 1; exactly 0.9f while waiting for activation.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the new scene is active.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Whether the loaded scene may replace the current one.</summary>
    public bool AllowSceneActivation { get; set; } = true;
}
