using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;

/// <summary>Base of the scene services: <see cref="Instance"/> finds the one live instance in the loaded
/// scenes or creates it, per host.</summary>
public class Singleton<T> : Component where T : Component, new()
{
    public static T Instance
    {
        get
        {
            var host = GameHost.Current ?? throw new InvalidOperationException("No host is running on this thread.");
            var found = host.Objects.FindObjectOfType<T>();
            if (found != null) return found;
            var go = new GameObject(host, "(singleton) " + typeof(T).Name);
            var made = go.AddComponent<T>();
            host.Objects.DontDestroyOnLoad(go);
            return made;
        }
    }
}
