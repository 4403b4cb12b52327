using Game.Extensions;

namespace Fipple.Tests.Game.Core;

public class JsonWriterTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fipple-writer-" + Guid.NewGuid().ToString("N"));

    public JsonWriterTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Written_conventions_are_indented_utf8_without_a_byte_order_mark_and_read_back_alike()
    {
        var path = Path.Combine(_folder, "naming_conventions.json");
        File.WriteAllText(path, new string('x', 5000));
        var records = new List<NamingConventionProperty>
        {
            new() { name = "Letters", notes = new[] { new NamingItem { name = "C#4", nameByConvention = "C♯ / D♭" } } },
        };

        JsonWriter.SaveTo(records, path);

        var bytes = EData.Load(path);
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF);
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        Assert.Contains("\n", text);
        Assert.DoesNotContain("settingsButton", text);
        var back = ResourcesLoader.ParseList<NamingConventionProperty>(text, "written");
        Assert.Equal("C♯ / D♭", back[0].GetNoteName("C#4"));
    }

    [Fact]
    public void Saved_bytes_replace_the_file_and_load_back_unchanged()
    {
        var path = Path.Combine(_folder, "data.bin");
        EData.Save(path, new byte[] { 1, 2, 3, 4, 5 });
        EData.Save(path, new byte[] { 9, 8 });
        Assert.Equal(new byte[] { 9, 8 }, EData.Load(path));
        Assert.Throws<FileNotFoundException>(() => EData.Load(Path.Combine(_folder, "missing.bin")));
    }
}
