using Fipple.Engine.Device;
using Fipple.Engine.Hosting;
using Fipple.Engine.Logging;
using Fipple.Engine.Resources;
using Fipple.Engine.Testing;
using Fipple.Tests.Engine.Resources;

namespace Fipple.Tests.Engine.Device;

public sealed class DeviceServicesTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly TestHost _t;

    public DeviceServicesTests()
    {
        _dir.Write("Resources/Help/help.en.html", "<html>help</html>");
        _dir.Write("Resources/Json/flutes_settings.html", "<html>not help</html>");
        _dir.Write("outside.html", "<html>outside</html>");
        _t = new TestHost(resourceRoot: _dir.Combine("Resources"));
    }

    public void Dispose()
    {
        _t.Dispose();
        _dir.Dispose();
    }

    private DeviceServices Device => _t.Host.Device;
    private HeadlessShell Shell => _t.Backend.HeadlessShell;

    [Theory]
    [InlineData("https://www.youtube.com/results?search_query=recorder+lessons", "https://www.youtube.com/results?search_query=recorder+lessons")]
    [InlineData("http://example.org/a path#part", "http://example.org/a%20path#part")]
    [InlineData("  HTTPS://Example.ORG  ", "https://example.org/")]
    public void Web_addresses_go_to_the_browser_in_their_normal_form(string address, string opened)
    {
        Assert.True(Device.OpenUrl(address));
        Assert.Equal(new[] { opened }, Shell.OpenedTargets);
        Assert.Empty(_t.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void A_packaged_help_page_opens_as_its_file()
    {
        Assert.True(Device.OpenUrl("Help/help.en.html"));
        Assert.Equal(new[] { _dir.Combine("Resources/Help/help.en.html") }, Shell.OpenedTargets);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(document.cookie)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("ftp://example.org/file")]
    [InlineData("https://")]
    [InlineData("//example.org/x")]
    [InlineData("/etc/passwd")]
    [InlineData("../outside.html")]
    [InlineData("Help/../../outside.html")]
    [InlineData("Help/../Json/flutes_settings.html")]
    [InlineData("Help/missing.html")]
    [InlineData("Help")]
    [InlineData("Help/help.en.html\n--new-window")]
    [InlineData("-Help/help.en.html")]
    [InlineData("www.example.org")]
    public void Anything_else_is_refused_with_a_warning_and_nothing_is_started(string? address)
    {
        Assert.False(Device.OpenUrl(address));
        Assert.Empty(Shell.OpenedTargets);
        var warning = Assert.Single(_t.LogLines(LogLevel.Warning));
        Assert.StartsWith("Link refused", warning);
        Assert.DoesNotContain('\n', warning);
    }

    private sealed class BrokenShell : IPlatformShell
    {
        public bool OpenInBrowser(string target) => false;
        public bool SaveScreenshot(string path) => false;
        public void SetKeepScreenOn(bool keepOn) { }
        public void RequestQuit() { }
    }

    [Fact]
    public void A_shell_that_cannot_start_an_opener_or_write_a_picture_costs_a_warning_each()
    {
        var log = new Log();
        var device = new DeviceServices(new BrokenShell(), new ResourceStore(_dir.Path, log), log, _dir.Combine("pictures"));
        Assert.False(device.OpenUrl("https://example.org"));
        Assert.Null(device.CaptureScreenshot("test.png"));
        Assert.Equal(2, log.Lines(LogLevel.Warning).Count);
    }

    [Fact]
    public void A_screenshot_by_bare_name_lands_in_the_pictures_folder_and_replaces_its_own_last_one()
    {
        var first = Device.CaptureScreenshot("test.png");
        var second = Device.CaptureScreenshot("test.png");

        Assert.Equal(Path.Combine(_t.PicturesDirectory, "test.png"), first);
        Assert.Equal(first, second);
        Assert.Equal(new[] { first, first }, Shell.Screenshots);
        Assert.Equal(0x89, File.ReadAllBytes(first!)[0]);
        Assert.Single(Directory.GetFiles(_t.PicturesDirectory));
    }

    [Fact]
    public void A_users_file_under_the_name_is_never_replaced_and_the_apps_own_keeps_its_name_across_runs()
    {
        var settings = _dir.Combine("settings");
        var pictures = _dir.Combine("pictures");
        Directory.CreateDirectory(pictures);
        var users = Path.Combine(pictures, "test.png");
        File.WriteAllText(users, "the user's own picture");
        var beside = Path.Combine(pictures, "test-2.png");
        File.WriteAllText(beside, "another of the user's");
        Directory.CreateDirectory(Path.Combine(pictures, "test-3.png"));
        File.CreateSymbolicLink(Path.Combine(pictures, "test-4.png"), _dir.Write("elsewhere.png", "outside"));

        string? first;
        using (var run = new TestHost(settingsDirectory: settings, picturesDirectory: pictures))
        {
            first = run.Host.Device.CaptureScreenshot("test.png");
            Assert.Equal(Path.Combine(pictures, "test-5.png"), first);
            Assert.Equal(first, run.Host.Device.CaptureScreenshot("test.png"));
        }
        using (var next = new TestHost(settingsDirectory: settings, picturesDirectory: pictures))
            Assert.Equal(first, next.Host.Device.CaptureScreenshot("test.png"));

        Assert.Equal("the user's own picture", File.ReadAllText(users));
        Assert.Equal("another of the user's", File.ReadAllText(beside));
        Assert.Equal("outside", File.ReadAllText(_dir.Combine("elsewhere.png")));
    }

    [Fact]
    public void A_screenshot_to_a_full_path_goes_there_and_a_folder_that_cannot_be_made_gives_a_warning()
    {
        var target = _dir.Combine("shots/deep/frame.png");
        Assert.Equal(target, Device.CaptureScreenshot(target));
        Assert.True(File.Exists(target));

        var blocked = _dir.Write("blocker", "a file, not a folder");
        Assert.Null(Device.CaptureScreenshot(Path.Combine(blocked, "x.png")));
        Assert.Single(_t.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void Keep_screen_on_and_quit_reach_the_platform_and_quitting_ends_the_run()
    {
        Device.KeepScreenOn();
        Assert.True(Shell.KeepScreenOn);
        Device.Quit();
        _t.Host.Run();
        Assert.True(_t.Host.IsQuitting);
    }

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/u/Bilder")]
    [InlineData("# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/data/pics\"", "/data/pics")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"relative\"", null)]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", null)]
    public void The_pictures_folder_is_read_from_the_user_dirs_file(string content, string? expected)
    {
        var file = _dir.Write("user-dirs.dirs", content);
        Assert.Equal(expected, UserFolders.FromUserDirs(file, "XDG_PICTURES_DIR", "/home/u"));
    }
}
