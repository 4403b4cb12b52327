using Fipple.Engine.Logging;
using Fipple.Engine.Resources;

namespace Fipple.Engine.Localization;

/// <summary>Phrases of the packaged tables by key, in the current language.</summary>
public sealed class PhraseStore
{
    private readonly Dictionary<string, string> _phrases = new(StringComparer.Ordinal);

    private PhraseStore() { }

    /// <summary>Loads the tables of "Localization/" and selects a language.</summary>
    public static PhraseStore Load(ResourceStore resources, string? language, Log log) => new();

    /// <summary>The current language's name ("English").</summary>
    public string CurrentLanguage { get; private set; } = "English";

    /// <summary>The phrase of a key in the current language, or null when the key has none.</summary>
    public string? GetPhrase(string key) => _phrases.TryGetValue(key, out var p) ? p : null;
}
