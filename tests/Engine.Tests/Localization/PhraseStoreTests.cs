using Fipple.Engine.Localization;
using Fipple.Engine.Logging;
using Fipple.Engine.Resources;
using Fipple.Tests.Engine.Resources;

namespace Fipple.Tests.Engine.Localization;

public sealed class PhraseStoreTests : IDisposable
{
    private static readonly string[] NoSystemLanguage = [];
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();

    public PhraseStoreTests()
    {
        Table("en", "English", """{"Variant": "Variant ", "HelpLink": "Help/help.en.html", "Empty": ""}""");
        Table("de", "German", """{"Variant": "Variante ", "HelpLink": "Help/help.de.html"}""");
        Table("zh", "Chinese", """{"Variant": "指法 "}""");
        Table("pt-BR", "Portuguese (Brazil)", """{"Variant": "Variação "}""");
    }

    public void Dispose() => _dir.Dispose();

    private void Table(string code, string language, string phrases) =>
        _dir.Write($"Localization/{code}.json", $$"""{"language": "{{language}}", "code": "{{code}}", "phrases": {{phrases}}}""");

    private PhraseStore Load(string? language, params string[] system) =>
        PhraseStore.Load(new ResourceStore(_dir.Path, _log), language, _log, system);

    [Fact]
    public void A_phrase_is_the_text_of_the_current_language_and_absent_when_the_key_has_none()
    {
        var store = Load("German");
        Assert.Equal("German", store.CurrentLanguage);
        Assert.Equal("de", store.CurrentCode);
        Assert.Equal("Variante ", store.GetPhrase("Variant"));
        // Keys are exact, and a key the language lacks is absent even when English has it.
        Assert.Null(store.GetPhrase("variant"));
        Assert.Null(store.GetPhrase("Empty"));
        Assert.Null(store.GetPhrase("Kudoscard title"));
        Assert.Null(store.GetPhrase(null));
        Assert.Equal("", Load("en").GetPhrase("Empty"));
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData("german", "German")]
    [InlineData("DE", "German")]
    [InlineData(" Chinese ", "Chinese")]
    [InlineData("pt-br", "Portuguese (Brazil)")]
    public void The_language_asked_for_is_matched_by_name_or_code_in_any_letter_case(string asked, string expected)
    {
        Assert.Equal(expected, Load(asked, "zh-CN").CurrentLanguage);
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData("Klingon")]
    [InlineData("fr")]
    public void An_unknown_language_gives_English_and_one_warning(string asked)
    {
        var store = Load(asked, "de-DE");
        Assert.Equal("English", store.CurrentLanguage);
        Assert.Equal("Variant ", store.GetPhrase("Variant"));
        Assert.Contains(asked, Assert.Single(_log.Lines(LogLevel.Warning)));
    }

    [Theory]
    [InlineData("German", "de-AT")]
    [InlineData("Chinese", "zh-Hans-CN")]
    [InlineData("Chinese", "zh_CN.UTF-8")]
    [InlineData("Portuguese (Brazil)", "pt-BR")]
    [InlineData("German", "fr-FR", "de_DE.UTF-8")]
    [InlineData("English", "fr-FR")]
    [InlineData("English", "pt-PT")]
    [InlineData("English")]
    public void Without_a_choice_the_system_language_is_used_when_it_has_a_table_else_English(string expected, params string[] system)
    {
        Assert.Equal(expected, Load(null, system).CurrentLanguage);
        Assert.Empty(_log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void The_languages_are_listed_and_a_broken_table_is_skipped_with_a_warning()
    {
        _dir.Write("Localization/fr.json", "{\"language\": \"French\", \"code\": \"fr\", \"phrases\": {");
        _dir.Write("Localization/it.json", "{\"phrases\": {}}");
        var store = Load("French");
        Assert.Equal(new[] { "German", "English", "Portuguese (Brazil)", "Chinese" }, store.Languages);
        Assert.Equal("English", store.CurrentLanguage);
        Assert.Equal(3, _log.Lines(LogLevel.Warning).Count);
    }

    [Fact]
    public void Without_any_table_every_phrase_is_absent_and_the_language_is_English()
    {
        using var empty = new TempFolder();
        var store = PhraseStore.Load(new ResourceStore(empty.Path, _log), "German", _log, NoSystemLanguage);
        Assert.Equal("English", store.CurrentLanguage);
        Assert.Null(store.GetPhrase("Variant"));
        Assert.Empty(store.Languages);
        Assert.Empty(_log.Lines(LogLevel.Warning));
    }
}
