using System.Text.Json;

namespace Fipple.Engine.Localization;

/// <summary>One language's phrases: "Localization/&lt;code&gt;.json" = {"language": name, "code": code,
/// "phrases": {key: text}}.</summary>
public sealed class PhraseTable
{
    private PhraseTable(string language, string code, Dictionary<string, string> phrases)
    {
        Language = language;
        Code = code;
        Phrases = phrases;
    }

    /// <summary>The language's name in English ("English", "Chinese").</summary>
    public string Language { get; }

    /// <summary>The language's code ("en", "zh").</summary>
    public string Code { get; }

    /// <summary>The phrases by key.</summary>
    public IReadOnlyDictionary<string, string> Phrases { get; }

    /// <summary>Reads a table; null with a reason when the text is not one. Phrases whose value is not a
    /// text are left out.</summary>
    public static PhraseTable? Parse(string json, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "it is not a JSON object"; return null; }
            string? language = root.TryGetProperty("language", out var l) && l.ValueKind == JsonValueKind.String ? l.GetString() : null;
            string? code = root.TryGetProperty("code", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
            if (string.IsNullOrWhiteSpace(language) || string.IsNullOrWhiteSpace(code)) { problem = "it has no \"language\" or \"code\""; return null; }
            var phrases = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("phrases", out var p) && p.ValueKind == JsonValueKind.Object)
                foreach (var entry in p.EnumerateObject())
                    if (entry.Value.ValueKind == JsonValueKind.String) phrases[entry.Name] = entry.Value.GetString()!;
            return new PhraseTable(language.Trim(), code.Trim(), phrases);
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }
}
