using System.Reflection;
using System.Text.Json;

namespace Fipple.Content.Tests;

/// <summary>Paths of the checkout and the committed content, and the content files read once per run.</summary>
internal static class Repository
{
    public static readonly string Root = FindRoot();
    public static readonly string Resources = Path.Combine(Root, "src", "Game", "Resources");
    public static readonly string Tables = Path.Combine(Root, "tools", "Content", "Tables");

    private static readonly Lazy<JsonElement> FlutesJson = new(() => Load("Json/flutes_settings.json"));
    private static readonly Lazy<JsonElement> NamingJson = new(() => Load("Json/naming_conventions.json"));
    private static readonly Lazy<JsonElement> LessonsJson = new(() => Load("Json/lessons.json"));

    public static JsonElement Flutes => FlutesJson.Value;

    public static JsonElement Namings => NamingJson.Value;

    public static JsonElement Lessons => LessonsJson.Value;

    public static string ResourcePath(string relative) => Path.Combine(Resources, relative.Replace('/', Path.DirectorySeparatorChar));

    public static byte[] ReadBytes(string relative) => File.ReadAllBytes(ResourcePath(relative));

    public static JsonElement Load(string relative)
    {
        using var doc = JsonDocument.Parse(ReadBytes(relative));
        return doc.RootElement.Clone();
    }

    public static IEnumerable<string> LocalizationFiles() =>
        Directory.GetFiles(ResourcePath("Localization"), "*.json").Order(StringComparer.Ordinal);

    // The checkout is the folder that holds Directory.Packages.props. Build output can live outside it
    // (FIPPLE_ARTIFACTS), so the path recorded at build time is the fallback.
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Packages.props"))) return dir.FullName;
        }
        string? recorded = typeof(Repository).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "RepositoryRoot")?.Value;
        if (recorded is not null && File.Exists(Path.Combine(recorded, "Directory.Packages.props"))) return recorded;
        throw new InvalidOperationException("No folder with Directory.Packages.props above " + AppContext.BaseDirectory);
    }
}
