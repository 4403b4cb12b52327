using Fipple.Engine.Device;
using Tmds.DBus.Protocol;

namespace Fipple.Engine.Raylib;

/// <summary>
/// The desktop's colour-scheme preference from the settings portal (org.freedesktop.portal.Settings,
/// key org.freedesktop.appearance color-scheme) on the session bus, and its changes while the app runs.
/// Without a session bus or a portal it reports no preference source (null).
/// </summary>
public sealed class PortalAppearance : IDesktopAppearance
{
    private const string PortalName = "org.freedesktop.portal.Desktop";
    private const string PortalPath = "/org/freedesktop/portal/desktop";
    private const string SettingsInterface = "org.freedesktop.portal.Settings";
    private const string AppearanceNamespace = "org.freedesktop.appearance";
    private const string ColorSchemeKey = "color-scheme";

    // The first answer is awaited when the theme is first needed; the window opens meanwhile.
    private static readonly TimeSpan FirstAnswerTimeout = TimeSpan.FromMilliseconds(400);

    private readonly Task<ColorSchemePreference?> _first;
    private DBusConnection? _connection;
    private IDisposable? _watch;
    private volatile bool _disposed;

    /// <summary>Starts connecting to the bus at <paramref name="address"/> (the session bus when null) in the background.</summary>
    public PortalAppearance(string? address = null)
    {
        string? bus = address ?? DBusAddress.Session;
        _first = string.IsNullOrEmpty(bus) ? Task.FromResult<ColorSchemePreference?>(null) : Task.Run(() => ConnectAsync(bus));
    }

    /// <inheritdoc />
    public event Action<ColorSchemePreference>? ColorSchemeChanged;

    /// <inheritdoc />
    public ColorSchemePreference? ReadColorScheme()
    {
        try { return _first.Wait(FirstAnswerTimeout) ? _first.Result : null; }
        catch (AggregateException) { return null; }
    }

    private async Task<ColorSchemePreference?> ConnectAsync(string address)
    {
        try
        {
            var connection = new DBusConnection(address);
            _connection = connection;
            await connection.ConnectAsync().ConfigureAwait(false);
            _watch = await connection.WatchSignalAsync(PortalName, PortalPath, SettingsInterface, "SettingChanged",
                static (Message m, object? _) => ReadSettingChanged(m), OnSettingChanged, ObserverFlags.None,
                emitOnCapturedContext: false).ConfigureAwait(false);
            return await connection.CallMethodAsync(ReadMessage(connection), static (Message m, object? _) => ReadReply(m), null)
                .ConfigureAwait(false);
        }
        catch (Exception)
        {
            // No bus, no portal, or a portal without the appearance namespace: the app keeps its own default.
            return null;
        }
    }

    private static MessageBuffer ReadMessage(DBusConnection connection)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(PortalName, PortalPath, SettingsInterface, "Read", "ss");
        writer.WriteString(AppearanceNamespace);
        writer.WriteString(ColorSchemeKey);
        return writer.CreateMessage();
    }

    private static ColorSchemePreference? ReadReply(Message message)
    {
        var reader = message.GetBodyReader();
        return ToPreference(reader.ReadVariantValue());
    }

    private static (string Namespace, string Key, ColorSchemePreference? Value) ReadSettingChanged(Message message)
    {
        var reader = message.GetBodyReader();
        string ns = reader.ReadString();
        string key = reader.ReadString();
        return (ns, key, ToPreference(reader.ReadVariantValue()));
    }

    private void OnSettingChanged(Notification<(string Namespace, string Key, ColorSchemePreference? Value)> notification)
    {
        if (_disposed || !notification.HasValue) return;
        var change = notification.Value;
        if (change.Namespace == AppearanceNamespace && change.Key == ColorSchemeKey && change.Value is { } value)
            ColorSchemeChanged?.Invoke(value);
    }

    // Older portals answer Read with the value wrapped in one more variant.
    private static ColorSchemePreference? ToPreference(VariantValue value)
    {
        while (value.Type == VariantValueType.Variant) value = value.GetVariantValue();
        if (value.Type != VariantValueType.UInt32) return null;
        return value.GetUInt32() switch
        {
            1 => ColorSchemePreference.Dark,
            2 => ColorSchemePreference.Light,
            _ => ColorSchemePreference.NoPreference,
        };
    }

    /// <summary>Stops watching and closes the connection.</summary>
    public void Dispose()
    {
        _disposed = true;
        _watch?.Dispose();
        _connection?.Dispose();
    }
}
