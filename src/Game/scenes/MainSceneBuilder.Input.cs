using Fipple.Engine.Objects;
using Fipple.Engine.UI;

public sealed partial class MainSceneBuilder
{
    partial void WireInput()
    {
        var input = inputController;
        input.btnNaming = Buttons("BtnNaming", "BtnNaming3D");
        input.btnCurrentNote = ButtonOf("BtnCurrentNote");
        input.btnFingering = Buttons("BtnFingering", "BtnFingering3D");
        input.btnYouTube = NumberedButtons("BtnYouTube");
        input.btnHelp = ButtonOf("BtnHelp");
        input.btnHelp3d = ButtonOf("BtnHelp3d");
        input.btnPiano = NumberedButtons("BtnPiano");
        input.btnImgPhoto = ButtonOf("BtnImgPhoto");
        input.btnFlute = TryFind("BtnFlute") != null ? ButtonOf("BtnFlute") : ButtonOf("Flute");
        input.btnPlay = ButtonOf("BtnPlay");
        input.btnPlayStaff = ButtonOf("BtnPlayStaff");
        input.btnNotesType = ButtonOf("BtnNotesType");
        input.btnHideNamingPage = ButtonOf("BtnHideNamingPage");
        input.btnHideFingeringPage = ButtonOf("BtnHideFingeringPage");
        input.btnUp = LongPressOf("BtnUp");
        input.btnDown = LongPressOf("BtnDown");
        input.btnNextVariant = ButtonOf("BtnNextVariant");
        input.btnPrevVariant = ButtonOf("BtnPrevVariant");

        foreach (var button in input.btnYouTube) button.OnClick.AddListener(input.OnYoutubeButtonClick);
    }

    /// <summary>The button on the named object (one is added to a plain visual); null when the scene lacks it.</summary>
    private Button? ButtonOf(string name)
    {
        var go = TryFind(name);
        if (go == null) return null;
        return go.GetComponent<Button>() ?? go.AddComponent<Button>();
    }

    private LongPressButton? LongPressOf(string name)
    {
        var go = TryFind(name);
        if (go == null) return null;
        return go.GetComponent<LongPressButton>() ?? go.AddComponent<LongPressButton>();
    }

    private Button[] Buttons(params string[] names)
    {
        var found = new List<Button>();
        foreach (var name in names)
            if (ButtonOf(name) is { } button) found.Add(button);
        return found.ToArray();
    }

    /// <summary>"Name", then "Name2", "Name3"... as far as the scene has them.</summary>
    private Button[] NumberedButtons(string name)
    {
        var found = new List<Button>();
        if (ButtonOf(name) is { } first) found.Add(first);
        for (int i = 2; ButtonOf(name + i) is { } more; i++) found.Add(more);
        return found.ToArray();
    }
}
