public class Note
{
    public string? name;
    public string? staffNoteName;
    public NoteVariants[]? noteVariants;
    public string? audioClipName;
    public string? midiNumber;
}
