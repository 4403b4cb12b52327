namespace Fipple.Content;

/// <summary>Command line entry: regenerates the packaged content from the tables.</summary>
public static class Program
{
    /// <summary>Runs the generator; returns 0 on success, 1 on bad tables, 2 on bad arguments.</summary>
    public static int Main(string[] args)
    {
        string? outDir = null;
        string? tablesDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                case "--tables" when i + 1 < args.Length:
                    tablesDir = args[++i];
                    break;
                case "--photos" when i + 1 < args.Length:
                    return Photos.PhotoCommand.Run(args[++i]);
                default:
                    Console.Error.WriteLine("usage: Fipple.Content --out <Resources folder> [--tables <Tables folder>]");
                    return 2;
            }
        }
        if (outDir is null)
        {
            Console.Error.WriteLine("usage: Fipple.Content --out <Resources folder> [--tables <Tables folder>]");
            return 2;
        }

        tablesDir ??= ContentGenerator.FindTablesFolder(Directory.GetCurrentDirectory())
            ?? ContentGenerator.FindTablesFolder(AppContext.BaseDirectory);
        if (tablesDir is null)
        {
            Console.Error.WriteLine("Cannot find tools/Content/Tables above the current folder; pass --tables.");
            return 2;
        }

        try
        {
            var files = ContentGenerator.Generate(tablesDir);
            var (written, removed) = ContentGenerator.WriteTo(Path.GetFullPath(outDir), files);
            Console.WriteLine($"{files.Count} files generated, {written} written, {removed} stale removed.");
            return 0;
        }
        catch (TableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
