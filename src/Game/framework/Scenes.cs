public enum Scenes
{
    InitScene = 0,
    MainScene = 1,
}
