using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>Sets the display controller's and the layout adjuster's references.</summary>
public sealed partial class MainSceneBuilder
{
    partial void WireOutput()
    {
        var output = outputController;
        output.txtCurrentNote = Find("TxtCurrentNote").GetComponent<Text>();
        output.holes = new List<GameObject>(chartHoles);
        output.imgPhoto = Find("ImgPhoto").GetComponent<Image>();
        output.variantsPanel = Find("VariantsPanel");
        output.txtVariant = Find("TxtVariant").GetComponent<Text>();
        output.txnNotesType = Find("TxtNotesType").GetComponent<Text>();
        output.fingeringPage = TryFind("FingeringPage");
        output.namingPage = TryFind("NamingPage");
        output.staffNotesParent = Find("StaffNotes");
        output.btnPlayImage = Find("BtnPlayImage").GetComponent<Image>();
        output.playButtonImage = playPicture;
        output.stopButtonImage = stopPicture;
        output.textPositionCamera3D = Find("TextPositionCamera3D");
        output.piano = Find("Piano");
        output.rectBtnImgPhoto = Find("BtnImgPhoto").RectTransform;
        output.rectFlute = Find("Flute").RectTransform;
        output.rectCurrentNote = Find("BtnCurrentNote").RectTransform;
        output.photoPlaceholder = Find("PhotoPlaceholder");

        // The toolbar makes way for the panel (its own tab closes it). On phone screens the columns already
        // clear the panel, so the moved elements keep their places; other screen shapes overwrite entries
        // 0, 2 and 3 (the play controls, a toolbar button, the logo).
        var hidden = new List<GameObject> { Find("BtnPiano"), Find("BtnHelp"), Find("BtnYouTube") };
        var lessons = TryFind("BtnLessons");
        if (lessons != null) hidden.Add(lessons);
        output.toDisablePianoObjects = hidden.ToArray();
        output.toRepositionPianoObjects = new[]
        {
            Find("PlayControls").RectTransform!,
            Find("VariantsPanel").RectTransform!,
            Find("BtnHelp").RectTransform!,
            Find("Logo").RectTransform!,
        };
        output.objectsPianoPositions = Array.ConvertAll(output.toRepositionPianoObjects, r => r.AnchoredPosition);
        output.newObjectsPianoPositions = Array.ConvertAll(output.toRepositionPianoObjects, r => r.AnchoredPosition);

        var aligner = Find("ObjectsAligner").GetComponent<ObjectsAligner>()!;
        aligner.isIphoneX = options.Notch;
        aligner.topBar2D = Find("TopBar 2D").RectTransform;
        aligner.topBar3D = Find("TopBar 3D").RectTransform;
        aligner.txtCurrentNote = Find("BtnCurrentNote").RectTransform;
        aligner.namingPage = TryFind("NamingPage")?.RectTransform;
        aligner.fingeringPage = TryFind("FingeringPage")?.RectTransform;
        aligner.textPositionCamera3D = Find("TextPositionCamera3D").RectTransform;
        aligner.flute = Find("Flute").RectTransform;
        aligner.piano = Find("Piano").RectTransform;
        aligner.quillfenLogo = Find("Logo").RectTransform;
        aligner.txtVariant = Find("TxtVariant").RectTransform;
        aligner.btnNotesType = Find("BtnNotesType").RectTransform;
    }
}
