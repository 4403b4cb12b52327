using System.Collections;
using Fipple.Engine.Loop;
using Fipple.Engine.Rendering;
using Fipple.Engine.Scenes;
using Fipple.Engine.UI;

/// <summary>Switches scenes by a blocking or an asynchronous load, optionally behind a full-screen overlay
/// whose opacity it fades.</summary>
public class SceneLoader : Singleton<SceneLoader>
{
    public Image? sceneLoaderImage;
    public float fadeDuration;

    private SceneLoadOperation? asyncLoad;
    private Routine? fadeRoutine;

    /// <summary>The pending asynchronous load of the running transition, if any.</summary>
    internal SceneLoadOperation? AsyncLoad => asyncLoad;

    /// <summary>Starts one transition on this object and returns at once; calls are neither queued nor refused.</summary>
    public void SwitchToScene(Scenes sceneKey, bool loadAcync, FadeTransitionType fadeTransitionType) =>
        StartRoutine(Transition(sceneKey, loadAcync, fadeTransitionType));

    /// <summary>The active scene as a <see cref="Scenes"/> value (its name, letter case ignored).</summary>
    public Scenes GetCurrentScene() => Extensions.ToEnum<Scenes>(Host.Scenes.ActiveScene.Name);

    private IEnumerator Transition(Scenes scene, bool loadAcync, FadeTransitionType fadeTransitionType)
    {
        float half = fadeDuration * 0.5f;
        string sceneName = scene.ToString();

        switch (fadeTransitionType)
        {
            case FadeTransitionType.InOut:
            case FadeTransitionType.In:
                StartFade(1f, half);
                if (loadAcync) yield return new WaitForSeconds(half);
                break;
            case FadeTransitionType.Out:
                StartFade(1f, 0f);
                break;
        }

        yield return null;

        if (!loadAcync)
        {
            StartClosingFade(fadeTransitionType, half);
            Host.Scenes.LoadScene(sceneName);
            yield break;
        }

        asyncLoad = Host.Scenes.LoadSceneAsync(sceneName);
        asyncLoad.AllowSceneActivation = false;
        var load = asyncLoad;
        while (!load.IsDone)
        {
            if (load.Progress == 0.9f) load.AllowSceneActivation = true;
            yield return null;
        }
        StartClosingFade(fadeTransitionType, half);
        asyncLoad = null;
    }

    private void StartClosingFade(FadeTransitionType fadeTransitionType, float half)
    {
        switch (fadeTransitionType)
        {
            case FadeTransitionType.InOut:
            case FadeTransitionType.Out:
                StartFade(0f, half);
                break;
            case FadeTransitionType.In:
                StartFade(0f, 0f);
                break;
        }
    }

    // One fade at a time: a new one replaces the running one, so that a closing fade that takes no time
    // is not overwritten afterwards by an opening fade still on its way.
    private void StartFade(float toValue, float duration)
    {
        if (fadeRoutine != null) StopRoutine(fadeRoutine);
        fadeRoutine = StartRoutine(Fade(sceneLoaderImage!, toValue, duration));
    }

    private IEnumerator Fade(Image overlay, float toValue, float duration)
    {
        float progress = 0f;
        float rate = 1f / duration;
        Color startColor = overlay.Color;
        Color endColor = startColor.WithAlpha(toValue);
        while (progress < 1f)
        {
            // A zero duration finishes at the first step even in a frame without elapsed time (0 × ∞).
            progress = duration > 0f ? progress + Host.Time.DeltaTime * rate : 1f;
            overlay.Color = Color.Lerp(startColor, endColor, progress);
            yield return null;
        }
    }
}
