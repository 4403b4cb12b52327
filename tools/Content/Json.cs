using System.Text.Encodings.Web;
using System.Text.Json;

namespace Fipple.Content;

/// <summary>Writes indented UTF-8 JSON without a byte-order mark, with "\n" line ends on every machine.</summary>
internal static class Json
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        NewLine = "\n",
        // Keep ♯, ♭ and non-Latin scripts readable in the files; these are data files, not HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, Options))
        {
            body(writer);
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
