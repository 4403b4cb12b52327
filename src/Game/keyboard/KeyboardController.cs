public class KeyboardController : Singleton<KeyboardController>
{
    public void GenerateKeyboard(List<Note> notes) { }
    public void UpdateNaming() { }
    public void ReleaseKeys() { }
    public void ResizeKeyboard(bool isIncreasing) { }
}
