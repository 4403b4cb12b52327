using Fipple.Engine.Logging;
using Fipple.Engine.Resources;

namespace Fipple.Tests.Engine.Resources;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly ResourceStore _store;

    public ResourceStoreTests()
    {
        _dir.Write("Resources/Json/flutes_settings.json", "{\"flutes\": []}");
        _dir.Write("Resources/Help/help.en.html", "<html></html>");
        _dir.Write("Resources/FlutePhotos/b.png", PngHeader(20, 10));
        _dir.Write("Resources/FlutePhotos/A.PNG", PngHeader(3, 4));
        _dir.Write("Resources/FlutePhotos/notes.txt", "not a picture");
        _dir.Write("Resources/FlutePhotos/c.png", "not a PNG inside, only by name");
        _dir.Write("Resources2/secret.json", "{}");
        _dir.Write("outside.json", "{}");
        _store = new ResourceStore(_dir.Combine("Resources"), new Log());
    }

    public void Dispose() => _dir.Dispose();

    private static byte[] PngHeader(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52 }.CopyTo(bytes, 0);
        bytes[19] = (byte)width;
        bytes[23] = (byte)height;
        return bytes;
    }

    [Fact]
    public void Text_is_found_by_name_without_its_extension()
    {
        Assert.Equal("{\"flutes\": []}", _store.LoadText("Json/flutes_settings"));
        Assert.Null(_store.LoadText("Json/flutes_settings.json"));
        Assert.Null(_store.LoadText("Json/naming_conventions"));
    }

    [Fact]
    public void Pictures_of_a_folder_come_in_name_order_with_their_sizes_and_are_the_same_records_each_time()
    {
        var pictures = _store.LoadAllPictures("FlutePhotos/");
        Assert.Equal(new[] { "A", "b", "c" }, pictures.Select(p => p.Name));
        Assert.Equal((20, 10), (pictures[1].Width, pictures[1].Height));
        Assert.Equal((0, 0), (pictures[2].Width, pictures[2].Height));
        Assert.Equal(pictures, _store.LoadAllPictures("FlutePhotos"));
        Assert.Empty(_store.LoadAllPictures("NoSuchFolder/"));
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("../Resources2/secret.json")]
    [InlineData("Json/../../outside.json")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("Json")]
    [InlineData("Json/\0.json")]
    public void No_path_leaves_the_resource_folder_or_names_a_folder(string path)
    {
        Assert.Null(_store.ResolveFile(path));
    }

    [Theory]
    [InlineData("../")]
    [InlineData("../Resources2/")]
    [InlineData("/")]
    public void Folder_loads_stay_inside_the_resource_folder(string folder)
    {
        _dir.WriteWave("Resources2/x.wav", 10);
        _dir.Write("Resources2/x.png", PngHeader(1, 1));
        Assert.Empty(_store.LoadAllClips(folder));
        Assert.Empty(_store.LoadAllPictures(folder));
    }

    [Fact]
    public void A_file_inside_is_resolved_to_its_full_path()
    {
        Assert.Equal(_dir.Combine("Resources/Help/help.en.html"), _store.ResolveFile("Help/help.en.html"));
        Assert.Equal(_dir.Combine("Resources/Help/help.en.html"), _store.ResolveFile("Json/../Help/help.en.html"));
    }
}
