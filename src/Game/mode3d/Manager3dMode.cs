using Fipple.Engine.Objects;

public class Manager3dMode : Component
{
    public static Manager3dMode? Instance => null;

    public void PlayNote(string nameNote) { }
}
