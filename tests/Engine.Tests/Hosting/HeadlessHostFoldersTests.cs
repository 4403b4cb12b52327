using Fipple.Engine.Hosting;
using Fipple.Engine.Storage;

namespace Fipple.Tests.Engine.Hosting;

public class HeadlessHostFoldersTests
{
    [Fact]
    public void A_headless_host_given_no_folders_keeps_its_settings_and_pictures_in_a_throwaway_folder()
    {
        string settings, pictures;
        using (var host = new GameHost(new HeadlessBackend(), new HostOptions()))
        {
            settings = host.Settings.Directory;
            pictures = host.Device.PicturesDirectory;
            host.Settings.SetInt("k", 1);
            Assert.True(host.Settings.Save());
            Assert.NotEqual(Path.GetFullPath(SettingsStore.DefaultDirectory()), settings);
            Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), settings);
            Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), pictures);
        }
        Assert.False(Directory.Exists(settings), "the throwaway settings folder outlived its host");
        Assert.False(Directory.Exists(pictures), "the throwaway pictures folder outlived its host");
    }
}
