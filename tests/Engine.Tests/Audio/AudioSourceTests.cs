using Fipple.Engine.Audio;
using Fipple.Engine.Logging;
using Fipple.Engine.Objects;
using Fipple.Engine.Testing;
using Fipple.Tests.Engine.Resources;

namespace Fipple.Tests.Engine.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TempFolder _resources = new();
    private readonly TestHost _t;
    private readonly AudioSource _source;
    private readonly AudioClip _halfSecond;

    public AudioSourceTests()
    {
        _resources.WriteWave("Sounds/note_A4.wav", frames: 22050, rate: 44100);
        _t = new TestHost(resourceRoot: _resources.Path);
        _halfSecond = Assert.Single(_t.Host.Resources.LoadAllClips("Sounds/"));
        _source = new GameObject(_t.Host, "SoursesParent").AddComponent<AudioSource>();
    }

    public void Dispose()
    {
        _t.Dispose();
        _resources.Dispose();
    }

    [Fact]
    public void A_new_source_has_the_default_settings()
    {
        Assert.Null(_source.Clip);
        Assert.Equal(1f, _source.Volume);
        Assert.False(_source.Mute);
        Assert.False(_source.Loop);
        Assert.False(_source.IsPlaying);
        _source.Play();
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_clip_plays_for_its_length_of_game_time()
    {
        _source.Clip = _halfSecond;
        _source.Play();
        Assert.True(_source.IsPlaying);
        _t.StepSeconds(0.45);
        Assert.True(_source.IsPlaying);
        _t.StepSeconds(0.1);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_looped_clip_plays_until_it_is_stopped()
    {
        _source.Clip = _halfSecond;
        _source.Loop = true;
        _source.Play();
        _t.StepSeconds(5);
        Assert.True(_source.IsPlaying);
        _source.Stop();
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Playing_again_starts_the_clip_from_its_beginning()
    {
        _source.Clip = _halfSecond;
        _source.Play();
        _t.StepSeconds(0.4);
        _source.Play();
        _t.StepSeconds(0.3);
        Assert.True(_source.IsPlaying);
        _t.StepSeconds(0.25);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_muted_clip_still_plays_and_ends_in_its_time_and_volume_stays_in_range()
    {
        _source.Clip = _halfSecond;
        _source.Mute = true;
        _source.Volume = 3f;
        Assert.Equal(1f, _source.Volume);
        _source.Volume = -1f;
        Assert.Equal(0f, _source.Volume);
        _source.Play();
        Assert.True(_source.IsPlaying);
        _t.StepSeconds(0.6);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Switching_the_source_or_its_object_off_stops_it_and_a_switched_off_source_does_not_play()
    {
        _source.Clip = _halfSecond;
        _source.Loop = true;
        _source.Play();
        _source.GameObject.SetActive(false);
        Assert.False(_source.IsPlaying);

        _source.Play();
        Assert.False(_source.IsPlaying);
        Assert.Single(_t.LogLines(LogLevel.Warning));

        _source.GameObject.SetActive(true);
        _source.Play();
        _source.Enabled = false;
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_destroyed_source_falls_silent()
    {
        _source.Clip = _halfSecond;
        _source.Loop = true;
        _source.Play();
        _t.Host.Objects.Destroy(_source.GameObject);
        _t.Step();
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Two_sources_play_independently()
    {
        var other = _source.GameObject.AddComponent<AudioSource>();
        _source.Clip = other.Clip = _halfSecond;
        _source.Play();
        _t.StepSeconds(0.3);
        other.Play();
        _t.StepSeconds(0.3);
        Assert.False(_source.IsPlaying);
        Assert.True(other.IsPlaying);
    }
}
