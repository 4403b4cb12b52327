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
    public void Chunks_before_the_data_are_skipped()
    {
        var withList = WaveFile.ReadClip(_dir.Write("list.wav", TempFolder.Wave(44100, 44100, 1, 16, withListChunk: true)));
        Assert.Equal(1.0, withList!.Length, 1e-6);
    }

    /// <summary>A good header with one field changed: (offset, little-endian value, size in bytes).</summary>
    private static byte[] Lying(int offset, long value, int size)
    {
        var bytes = TempFolder.Wave(4410, 44100, 1, 16);
        for (int i = 0; i < size; i++) bytes[offset + i] = (byte)(value >> (8 * i));
        return bytes;
    }

    public static TheoryData<string, byte[], string> LyingHeaders => new()
    {
        { "sample rate 1", Lying(24, 1, 4), "sample rate of 1 Hz" },
        { "sample rate 2^31-1", Lying(24, int.MaxValue, 4), "sample rate of 2147483647 Hz" },
        { "data larger than the file", Lying(40, 4 * 44100, 4), "only 8820 follow" },
        { "data of 4 GB", Lying(40, uint.MaxValue, 4), "only 8820 follow" },
        { "RIFF size beyond the file", Lying(4, uint.MaxValue, 4), "but the file has" },
        { "no channels", Lying(22, 0, 2), "has 0 channels" },
        { "65535 channels", Lying(22, 65535, 2), "has 65535 channels" },
        { "block size 0", Lying(32, 0, 2), "block size of 0" },
        { "block size 60000", Lying(32, 60000, 2), "block size of 60000" },
        { "byte rate 1", Lying(28, 1, 4), "byte rate of 1" },
        { "13-bit samples", Lying(34, 13, 2), "13-bit samples" },
        { "no bits", Lying(34, 0, 2), "0-bit samples" },
        { "no samples", Lying(40, 0, 4), "holds no samples" },
    };

    [Theory]
    [MemberData(nameof(LyingHeaders))]
    public void A_header_that_lies_about_the_file_gives_no_clip_and_says_which_field(string kind, byte[] bytes, string expected)
    {
        var clip = WaveFile.ReadClip(_dir.Write("lying.wav", bytes), out var problem);
        Assert.True(clip == null, kind);
        Assert.Contains(expected, problem);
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
