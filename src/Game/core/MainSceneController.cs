using Fipple.Engine.Objects;

public class MainSceneController : Singleton<MainSceneController>
{
    public Template? flutesFingeringPrefab;
    public Transform? flutesFingeringListParent;
    public Template? namingPrefab;
    public Transform? namingListParent;

    public Note? CurrentNote => null;

    public void NextNote(bool playOnSwitch) { }
    public void PrevNote(bool playOnSwitch) { }
    public void NextVariant() { }
    public void PrevVariant() { }
    public void SetNoteByName(string name) { }
    public void PlayCurrentNote() { }
    public void StopTempCoroutine() { }
    public void SetFluteByName(string name, bool generateKeyboard) { }
    public void SetNamingByName(string name) { }
    public string GetNoteNameWithCurrentNaming(string name) => "";
    public void UpdateView() { }
}
