public class SceneLoader : Singleton<SceneLoader>
{
    public void SwitchToScene(Scenes sceneKey, bool loadAcync, FadeTransitionType fadeTransitionType) { }
}
