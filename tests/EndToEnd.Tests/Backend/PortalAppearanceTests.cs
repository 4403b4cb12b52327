using Fipple.Engine.Device;
using Fipple.Engine.Raylib;
using Fipple.Tests.EndToEnd.Rig;
using Tmds.DBus.Protocol;

namespace Fipple.Tests.EndToEnd.Backend;

/// <summary>The colour-scheme reader against a settings portal of the test's own on a private session bus.</summary>
public class PortalAppearanceTests
{
    private const string Path = "/org/freedesktop/portal/desktop";
    private const string Interface = "org.freedesktop.portal.Settings";

    // Answers Read("org.freedesktop.appearance", "color-scheme") as portals before version 2 do: the value
    // wrapped in a second variant.
    private sealed class FakePortal(uint scheme) : IPathMethodHandler
    {
        public uint Scheme = scheme;
        public string Path => PortalAppearanceTests.Path;
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != Interface || request.MemberAsString != "Read")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            var reader = request.GetBodyReader();
            if (reader.ReadString() != "org.freedesktop.appearance" || reader.ReadString() != "color-scheme")
            {
                context.ReplyError("org.freedesktop.portal.Error.NotFound", "Requested setting not found");
                return ValueTask.CompletedTask;
            }
            using var writer = context.CreateReplyWriter("v");
            writer.WriteSignature("v");
            writer.WriteVariantUInt32(Scheme);
            context.Reply(writer.CreateMessage());
            return ValueTask.CompletedTask;
        }
    }

    private static async Task<DBusConnection> ServePortal(SessionBus bus, FakePortal portal)
    {
        var connection = new DBusConnection(bus.Address);
        await connection.ConnectAsync();
        connection.AddMethodHandler(portal);
        await connection.RequestNameAsync("org.freedesktop.portal.Desktop");
        return connection;
    }

    private static void SendChange(DBusConnection connection, uint scheme)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteSignalHeader(null, Path, Interface, "SettingChanged", "ssv");
        writer.WriteString("org.freedesktop.appearance");
        writer.WriteString("color-scheme");
        writer.WriteVariantUInt32(scheme);
        Assert.True(connection.TrySendMessage(writer.CreateMessage()));
    }

    [BusFact]
    public async Task Reads_the_portals_answer_and_hears_its_changes()
    {
        using var bus = SessionBus.Start();
        using var server = await ServePortal(bus, new FakePortal(1));

        using var appearance = new PortalAppearance(bus.Address);
        Assert.Equal(ColorSchemePreference.Dark, appearance.ReadColorScheme());

        var heard = new TaskCompletionSource<ColorSchemePreference>(TaskCreationOptions.RunContinuationsAsynchronously);
        appearance.ColorSchemeChanged += value => heard.TrySetResult(value);
        SendChange(server, 2);
        Assert.Equal(ColorSchemePreference.Light, await heard.Task.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [BusFact]
    public void A_bus_without_a_portal_and_a_bus_that_is_not_there_both_report_no_preference_source()
    {
        using var bus = SessionBus.Start();
        using (var appearance = new PortalAppearance(bus.Address))
            Assert.Null(appearance.ReadColorScheme());
        using (var nowhere = new PortalAppearance("unix:path=/nonexistent/fipple-bus"))
            Assert.Null(nowhere.ReadColorScheme());
    }
}
