public class NoteVariants
{
    public string? photoName;
    public string? holesIndexes;
}
