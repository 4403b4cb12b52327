namespace Fipple.Tests.Engine.Storage;

/// <summary>A test that fills a small file system of its own (a tmpfs it mounts): skipped, with the reason,
/// where the test does not run as root on Linux with mount available.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    /// <summary>Checks the machine when the tests are discovered.</summary>
    public FullDiskFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "No full disk here: a tmpfs is mounted on Linux only.";
        else if (Environment.UserName != "root") Skip = "No full disk here: mounting a small tmpfs needs root.";
        else if (!File.Exists("/bin/mount") && !File.Exists("/usr/bin/mount")) Skip = "No full disk here: mount is not installed.";
    }
}
