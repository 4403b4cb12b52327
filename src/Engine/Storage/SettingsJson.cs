using System.Text.Json;

namespace Fipple.Engine.Storage;

/// <summary>The settings file's format: one JSON object, integers as numbers and strings as strings.
/// Values of other kinds (written by another version of the app) are kept as they stand.</summary>
internal static class SettingsJson
{
    public static byte[] Write(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings, IReadOnlyDictionary<string, string>? others = null)
    {
        var keys = new List<string>(ints.Count + strings.Count + (others?.Count ?? 0));
        keys.AddRange(ints.Keys);
        keys.AddRange(strings.Keys);
        if (others != null) keys.AddRange(others.Keys);
        keys.Sort(StringComparer.Ordinal);

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
            {
                if (ints.TryGetValue(key, out int i)) writer.WriteNumber(key, i);
                else if (strings.TryGetValue(key, out var text)) writer.WriteString(key, text);
                else
                {
                    writer.WritePropertyName(key);
                    writer.WriteRawValue(others![key], skipInputValidation: true);
                }
            }
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Fills the maps from the file's bytes (a UTF-8 byte order mark is allowed; values that are
    /// neither whole numbers nor strings go to <paramref name="others"/> as their JSON text); false when the
    /// bytes are not one JSON object.</summary>
    public static bool TryRead(byte[] content, Dictionary<string, int> ints, Dictionary<string, string> strings, Dictionary<string, string>? others = null)
    {
        try
        {
            ReadOnlyMemory<byte> json = content;
            if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.Number when property.Value.TryGetInt32(out int i):
                        strings.Remove(property.Name);
                        others?.Remove(property.Name);
                        ints[property.Name] = i;
                        break;
                    case JsonValueKind.String:
                        ints.Remove(property.Name);
                        others?.Remove(property.Name);
                        strings[property.Name] = property.Value.GetString()!;
                        break;
                    default:
                        if (others == null) return false;
                        ints.Remove(property.Name);
                        strings.Remove(property.Name);
                        others[property.Name] = property.Value.GetRawText();
                        break;
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }
}
