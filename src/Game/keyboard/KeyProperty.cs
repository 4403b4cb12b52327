using Fipple.Engine.Objects;

public class KeyProperty : Component
{
    public KeyType type;
    public int midiKey;
    public string? noteName;

    public void Down() { }
    public void Up() { }
    public void SetNoteNameTxt(string text) { }
}
