namespace Fipple.Content.Photos;

/// <summary>The <c>--photos &lt;Resources folder&gt;</c> command: renders the fingering photos.</summary>
public static class PhotoCommand
{
    /// <summary>Renders the photos for the data in the folder; 0 on success, 1 when the data is missing.</summary>
    public static int Run(string resourcesDir)
    {
        var data = Path.Combine(resourcesDir, "Json", "flutes_settings.json");
        if (!File.Exists(data))
        {
            Console.Error.WriteLine($"No generated data at {data}: run the generator with --out first.");
            return 1;
        }
        var (written, removed) = FingeringPhotos.Generate(Path.GetFullPath(resourcesDir), Console.WriteLine);
        Console.WriteLine($"{written} photos rendered, {removed} stale removed.");
        return 0;
    }
}
