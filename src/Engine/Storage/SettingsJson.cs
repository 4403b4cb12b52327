using System.Text.Json;

namespace Fipple.Engine.Storage;

/// <summary>The settings file's format: one JSON object, integers as numbers and strings as strings.</summary>
internal static class SettingsJson
{
    public static byte[] Write(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings)
    {
        var keys = new List<string>(ints.Count + strings.Count);
        keys.AddRange(ints.Keys);
        keys.AddRange(strings.Keys);
        keys.Sort(StringComparer.Ordinal);

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
            {
                if (ints.TryGetValue(key, out int i)) writer.WriteNumber(key, i);
                else writer.WriteString(key, strings[key]);
            }
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Fills the two maps from the file's bytes; false when they are not a settings file.</summary>
    public static bool TryRead(byte[] content, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        try
        {
            using var doc = JsonDocument.Parse(content);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.Number when property.Value.TryGetInt32(out int i):
                        strings.Remove(property.Name);
                        ints[property.Name] = i;
                        break;
                    case JsonValueKind.String:
                        ints.Remove(property.Name);
                        strings[property.Name] = property.Value.GetString()!;
                        break;
                    default:
                        return false;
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
