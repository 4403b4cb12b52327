using Fipple.Engine.Objects;

/// <summary>The start-up component of the first scene: keeps the screen on if asked, gets the sound store
/// ready and, two seconds later, hands over to the main scene.</summary>
public class Initializer : Component
{
    public bool disableScreenSleep;

    protected override void Awake()
    {
        if (disableScreenSleep) Host.Device.KeepScreenOn();
        InitializeSingletons();
        StartRoutine(FunctionsLibrary.CallWithDelay(
            () => SceneLoader.Instance.SwitchToScene(Scenes.MainScene, true, FadeTransitionType.None), 2));
    }

    private void InitializeSingletons() => AudioController.Instance.Init();
}
