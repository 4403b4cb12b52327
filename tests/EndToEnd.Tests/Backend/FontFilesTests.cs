using Fipple.Engine.Raylib;
using Fipple.Tests.EndToEnd.Rig;

namespace Fipple.Tests.EndToEnd.Backend;

/// <summary>Reading the packaged fonts' codepoint lists and vertical metrics, as the renderer does before loading them.</summary>
public sealed class FontFilesTests
{
    private static string FontsFolder =>
        Path.Combine(Path.GetDirectoryName(GameExecutable.AssemblyPath ?? throw new InvalidOperationException("The app is not built."))!, "Resources", "Fonts");

    public static TheoryData<string> PackagedFonts() => new(
        Directory.EnumerateFiles(FontsFolder).Where(f => f.EndsWith(".otf") || f.EndsWith(".ttf")).Select(Path.GetFileName)!);

    [Theory]
    [MemberData(nameof(PackagedFonts))]
    public void Each_packaged_font_has_a_codepoint_list_and_metrics_the_renderer_can_read(string file)
    {
        var path = Path.Combine(FontsFolder, file);
        var listed = File.ReadAllLines(path + ".codepoints.txt").Count(l => l.Trim().Length > 0);
        Assert.Equal(listed, FontLibrary.ReadCodepoints(path + ".codepoints.txt").Length);
        var metrics = FontFileMetrics.Read(path);
        Assert.NotNull(metrics);
        Assert.True(metrics.Value.Ascender > 0 && metrics.Value.Descender < 0 && metrics.Value.UnitsPerEm >= 16);
    }

    [Fact]
    public void The_packaged_fonts_give_the_ui_chain_Latin_Cyrillic_Chinese_and_the_music_chain_its_signs()
    {
        var all = Directory.EnumerateFiles(FontsFolder, "*.codepoints.txt").SelectMany(FontLibrary.ReadCodepoints).ToHashSet();
        foreach (var cp in new[] { 'A', 'z', 'Б', 'л', '笛', '♯', '♭', '♮' }) Assert.Contains((int)cp, all);
        Assert.Contains(0x1D11E, all);
    }

    [Fact]
    public void Codepoint_lists_take_hex_with_or_without_a_prefix_and_skip_comments_and_junk()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "0020\n1D11E\nU+00E9\n0x0041  # A\n\n# only a comment\nzz\n110000\n0020\n");
            Assert.Equal(new[] { 0x20, 0x41, 0xE9, 0x1D11E }, FontLibrary.ReadCodepoints(file));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_font_collection_is_not_taken_for_a_font()
    {
        var collection = new byte[64];
        "ttcf"u8.CopyTo(collection);
        Assert.Null(FontFileMetrics.Parse(collection));
    }
}
