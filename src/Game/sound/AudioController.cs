public class AudioController : Singleton<AudioController>
{
    public void Init() { }
    public float PlaySound(string name, bool isLooped, bool isMusic) => 0f;
    public bool IsPlaying() => false;
    public void Stop() { }
}
