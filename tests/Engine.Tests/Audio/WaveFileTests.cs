using Fipple.Engine.Audio;
using Fipple.Tests.Engine.Resources;

namespace Fipple.Tests.Engine.Audio;

public sealed class WaveFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(44100, 44100, 1, 16, 1, 1.0)]
    [InlineData(22050, 44100, 2, 16, 1, 0.5)]
    [InlineData(48000, 48000, 2, 24, 1, 1.0)]
    [InlineData(11025, 22050, 1, 8, 1, 0.5)]
    [InlineData(44100, 44100, 2, 32, 3, 1.0)]
    [InlineData(4410, 44100, 1, 16, 0xFFFE, 0.1)]
    public void The_length_follows_from_the_data_size_and_the_format(int frames, int rate, int channels, int bits, int format, double seconds)
    {
        var path = _dir.Write("clip.wav", TempFolder.Wave(frames, rate, channels, bits, (ushort)format));
        var clip = WaveFile.ReadClip(path);
        Assert.NotNull(clip);
        Assert.Equal("clip", clip.Name);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(seconds, clip.Length, 1e-6);
    }

    [Fact]
    public void Chunks_before_the_data_are_skipped_and_a_short_data_chunk_counts_what_is_there()
    {
        var withList = WaveFile.ReadClip(_dir.Write("list.wav", TempFolder.Wave(44100, 44100, 1, 16, withListChunk: true)));
        Assert.Equal(1.0, withList!.Length, 1e-6);

        // Declares two seconds but holds one.
        var cut = WaveFile.ReadClip(_dir.Write("cut.wav", TempFolder.Wave(44100, 44100, 1, 16, declaredDataSize: 4 * 44100)));
        Assert.Equal(1.0, cut!.Length, 1e-6);
    }

    public static TheoryData<string, byte[]> NotWaveSound()
    {
        var good = TempFolder.Wave(100, 44100, 1, 16);
        var adpcm = TempFolder.Wave(100, 44100, 1, 4, format: 2);
        var noData = good[..36];
        var hugeChunk = (byte[])good.Clone();
        // Turn the data chunk into an unknown chunk that claims 4 GB.
        "junk"u8.ToArray().CopyTo(hugeChunk, 36);
        BitConverter.GetBytes(uint.MaxValue).CopyTo(hugeChunk, 40);
        var noFormat = good.Take(12).Concat(good.Skip(36)).ToArray();
        return new()
        {
            { "empty", [] },
            { "text", "RIFF, but not really"u8.ToArray() },
            { "another RIFF type", [.. "RIFF"u8, 0, 0, 0, 0, .. "AVI "u8] },
            { "compressed samples", adpcm },
            { "no data chunk", noData },
            { "a chunk larger than the file", hugeChunk },
            { "data before the format", noFormat },
        };
    }

    [Theory]
    [MemberData(nameof(NotWaveSound))]
    public void Files_that_are_not_PCM_or_float_WAV_give_no_clip(string kind, byte[] bytes)
    {
        Assert.True(WaveFile.ReadClip(_dir.Write("x.wav", bytes)) == null, kind);
    }

    [Fact]
    public void A_missing_file_gives_no_clip() => Assert.Null(WaveFile.ReadClip(_dir.Combine("missing.wav")));
}
