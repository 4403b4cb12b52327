using Fipple.Engine.Objects;

/// <summary>Keeps its object (and the tree it roots) alive across scene loads.</summary>
public class Undestroyable : Component
{
    protected override void Awake() => Host.Objects.DontDestroyOnLoad(GameObject);
}
