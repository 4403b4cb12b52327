using System.Runtime.CompilerServices;

namespace Fipple.Tests.Engine.Storage;

/// <summary>Points the default settings folder of this test process at a temporary folder, so that a host
/// made without a settings folder never reads or moves the user's real settings.</summary>
internal static class IsolatedSettingsFolder
{
#pragma warning disable CA2255 // a module initializer is the one hook that runs before every test of the assembly
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Apply() =>
        Environment.SetEnvironmentVariable("FIPPLE_SETTINGS_DIR", Path.Combine(Path.GetTempPath(), "fipple-engine-tests-settings-" + Environment.ProcessId));
}
