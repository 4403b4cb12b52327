using Fipple.Engine.Audio;
using Fipple.Engine.Hosting;
using Fipple.Engine.Logging;
using Fipple.Engine.Objects;
using Fipple.Engine.Resources;
using Fipple.Engine.Testing;
using Fipple.Tests.Engine.Resources;

namespace Fipple.Tests.Engine.Audio;

public sealed class ClipLoadingTests : IDisposable
{
    private readonly TempFolder _resources = new();

    public void Dispose() => _resources.Dispose();

    [Fact]
    public void All_clips_of_a_folder_load_in_name_order_with_their_lengths_and_other_files_are_skipped()
    {
        _resources.WriteWave("Sounds/note_C5.wav", frames: 44100);
        _resources.WriteWave("Sounds/note_A4.wav", frames: 22050, rate: 22050, channels: 2);
        _resources.Write("Sounds/README.txt", "not a sound");
        _resources.Write("Sounds/broken.wav", "RIFF....WAVEjunk");
        _resources.WriteWave("Sounds/Nested/note_D5.wav", frames: 100);
        using var t = new TestHost(resourceRoot: _resources.Path);

        var clips = t.Host.Resources.LoadAllClips("Sounds/");

        Assert.Equal(new[] { "note_A4", "note_C5" }, clips.Select(c => c.Name));
        Assert.Equal(1f, clips[0].Length, 1e-6f);
        Assert.Equal(2, clips[0].Channels);
        Assert.Equal(1f, clips[1].Length, 1e-6f);
        var warning = Assert.Single(t.LogLines(LogLevel.Warning));
        Assert.Contains("broken.wav", warning);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    public void Clips_whose_header_lies_are_skipped_with_one_warning_each_naming_the_file_and_the_field(int goodClips)
    {
        // Enough clips for the headers to be read in parallel in the second case.
        for (int i = 0; i < goodClips; i++) _resources.WriteWave($"Sounds/note_{i:000}.wav", frames: 441);
        var rateOne = TempFolder.Wave(441, 44100, 1, 16);
        BitConverter.GetBytes(1).CopyTo(rateOne, 24);
        _resources.Write("Sounds/rate_one.wav", rateOne);
        var tooLong = TempFolder.Wave(441, 44100, 1, 16);
        BitConverter.GetBytes(int.MaxValue).CopyTo(tooLong, 40);
        _resources.Write("Sounds/too_long.wav", tooLong);
        using var t = new TestHost(resourceRoot: _resources.Path);

        var clips = t.Host.Resources.LoadAllClips("Sounds/");

        Assert.Equal(goodClips, clips.Length);
        var warnings = t.LogLines(LogLevel.Warning);
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'rate_one.wav'") && w.Contains("sample rate of 1 Hz"));
        Assert.Contains(warnings, w => w.Contains("'too_long.wav'") && w.Contains("claims 2147483647 bytes"));
    }

    [Fact]
    public void Each_clip_is_decoded_once_however_often_it_is_loaded_or_played()
    {
        for (int i = 0; i < 24; i++) _resources.WriteWave($"Sounds/n{i:00}.wav", frames: 441);
        using var t = new TestHost(resourceRoot: _resources.Path);

        var first = t.Host.Resources.LoadAllClips("Sounds/");
        var second = t.Host.Resources.LoadAllClips("Sounds");
        var source = new GameObject(t.Host, "s").AddComponent<AudioSource>();
        foreach (var clip in first) { source.Clip = clip; source.Play(); }

        Assert.Equal(first, second);
        Assert.All(first, c => Assert.True(c.IsPrepared));
        Assert.Equal(24, t.Backend.SilentAudio.PreparedCount);
    }

    /// <summary>A device that must decode on one thread and fails on one clip.</summary>
    private sealed class MainThreadDevice : IAudioDevice
    {
        public readonly HashSet<int> PrepareThreads = new();
        public bool IsAvailable => true;
        public void UseClock(Func<double> gameTimeSeconds) { }
        public void Prepare(AudioClip clip)
        {
            lock (PrepareThreads) PrepareThreads.Add(Environment.CurrentManagedThreadId);
            if (clip.Name == "bad") throw new InvalidDataException("cannot decode");
        }
        public IAudioVoice CreateVoice() => new SilentAudioDevice().CreateVoice();
        public void Dispose() { }
    }

    // The desktop app reads the note clips' headers while its window opens; what the load then gives must
    // be what it reads itself, lying headers and all, and only the folder read ahead is taken from it.
    [Fact]
    public void Headers_read_ahead_give_the_same_clips_and_warnings_as_reading_them_at_load()
    {
        for (int i = 0; i < 70; i++) _resources.WriteWave($"Sounds/note_{i:000}.wav", frames: 441 * (1 + i % 3));
        var rateOne = TempFolder.Wave(441, 44100, 1, 16);
        BitConverter.GetBytes(1).CopyTo(rateOne, 24);
        _resources.Write("Sounds/rate_one.wav", rateOne);
        _resources.Write("Sounds/broken.wav", "RIFF....WAVEjunk");
        _resources.WriteWave("Other/o.wav", frames: 441);

        var plainLog = new Log();
        var plain = new ResourceStore(_resources.Path, plainLog).LoadAllClips("Sounds/");
        var aheadLog = new Log();
        var store = new ResourceStore(_resources.Path, aheadLog, ClipHeaders.ReadAhead(_resources.Path, "Sounds/"));
        var ahead = store.LoadAllClips("Sounds/");

        Assert.Equal(plain.Select(c => (c.Name, c.Length, c.Channels)), ahead.Select(c => (c.Name, c.Length, c.Channels)));
        Assert.Equal(70, ahead.Length);
        Assert.Equal(plainLog.Lines(LogLevel.Warning), aheadLog.Lines(LogLevel.Warning));
        Assert.Equal(2, aheadLog.Lines(LogLevel.Warning).Count);
        Assert.Same(ahead[0], store.LoadAllClips("Sounds/")[0]);
        Assert.Equal("o", Assert.Single(store.LoadAllClips("Other/")).Name);
    }

    [Fact]
    public void A_device_that_cannot_decode_in_parallel_is_only_called_on_the_loading_thread_and_a_failure_costs_one_warning()
    {
        for (int i = 0; i < 24; i++) _resources.WriteWave($"Sounds/n{i:00}.wav", frames: 441);
        _resources.WriteWave("Sounds/bad.wav", frames: 441);
        var device = new MainThreadDevice();
        var log = new Log();
        var audio = new AudioSystem(device, log);
        var resources = new ResourceStore(_resources.Path, log);
        var clips = resources.LoadAllClips("Sounds/");

        audio.PrepareAll(clips);
        audio.PrepareAll(clips);

        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, device.PrepareThreads);
        Assert.Equal(25, clips.Count(c => c.IsPrepared));
        Assert.Single(log.Lines(LogLevel.Warning), w => w.Contains("'bad'"));
    }

    [Fact]
    public void Clips_loaded_before_the_first_frame_are_decoded_after_it_when_the_host_defers_them()
    {
        for (int i = 0; i < 24; i++) _resources.WriteWave($"Sounds/n{i:00}.wav", frames: 441);
        var backend = new HeadlessBackend();
        using var host = new GameHost(backend, new HostOptions
        {
            ResourceRoot = _resources.Path,
            SettingsDirectory = System.IO.Path.Combine(_resources.Path, "settings"),
            PrepareClipsAfterFirstFrame = true,
        });

        var clips = host.Resources.LoadAllClips("Sounds/");
        host.Audio.PrepareAll(clips);
        Assert.Equal(0, backend.SilentAudio.PreparedCount);

        // A clip played before its turn is decoded then.
        var source = new GameObject(host, "s").AddComponent<AudioSource>();
        source.Clip = clips[3];
        source.Play();
        Assert.Equal(1, backend.SilentAudio.PreparedCount);

        host.Frame(1f / 60);
        host.Audio.WaitForPreparation(TimeSpan.FromSeconds(30));
        Assert.All(clips, c => Assert.True(c.IsPrepared));
        Assert.Equal(24, backend.SilentAudio.PreparedCount);

        // Clips loaded later are decoded where they are loaded.
        _resources.WriteWave("Later/late.wav", frames: 441);
        Assert.True(Assert.Single(host.Resources.LoadAllClips("Later/")).IsPrepared);
    }
}
