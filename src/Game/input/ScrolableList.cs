using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>
/// The lessons list: its opening button (whose child 1 marks that the list was never opened, remembered
/// across runs), a backdrop that closes it, and six course entries that open their playlists.
/// </summary>
public class ScrolableList : Component
{
    public Button? activateButton;
    public Button? faderButton;
    public GameObject list = null!;
    public bool isActive;
    public bool wasClicked;

    /// <summary>Addresses of the playlists of entries 1 to 5, in entry order; entry 6 opens the phrase
    /// "AllSongs_Skype" of the current language.</summary>
    public string?[] courseLinks = new string?[5];

    public const string ACTIVATE_BUTTON_CLICKED_KEY = "activateButtonClicked";

    protected override void Start()
    {
        list = GameObject.GetChild(0);
        activateButton?.OnClick.AddListener(ChangeActiveState);
        faderButton?.OnClick.AddListener(ChangeActiveState);
        wasClicked = Host.Settings.HasKey(ACTIVATE_BUTTON_CLICKED_KEY);
        if (wasClicked) Marker()?.SetActive(false);
    }

    public void OnCourse1Click() => OpenCourse(CourseLink(0));

    public void OnCourse2Click() => OpenCourse(CourseLink(1));

    public void OnCourse3Click() => OpenCourse(CourseLink(2));

    public void OnCourse4Click() => OpenCourse(CourseLink(3));

    public void OnCourse5Click() => OpenCourse(CourseLink(4));

    public void OnCourse6Click() => OpenCourse(Host.Localization.GetPhrase("AllSongs_Skype"));

    private void ChangeActiveState()
    {
        if (!wasClicked)
        {
            wasClicked = true;
            Marker()?.SetActive(false);
            Host.Settings.SetInt(ACTIVATE_BUTTON_CLICKED_KEY, 1);
            Host.Settings.Save();
        }
        isActive = !isActive;
        list.SetActive(isActive);
    }

    private void OpenCourse(string? address)
    {
        Host.Device.OpenUrl(address);
        ChangeActiveState();
    }

    private string? CourseLink(int index) => index < courseLinks.Length ? courseLinks[index] : null;

    private GameObject? Marker()
    {
        var button = activateButton?.GameObject;
        return button != null && button.ChildCount > 1 ? button.GetChild(1) : null;
    }
}
