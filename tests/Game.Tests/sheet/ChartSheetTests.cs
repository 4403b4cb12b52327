using System.Diagnostics;
using Fipple.Engine.Hosting;
using Fipple.Sheet;
using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.Sheet;

public class ChartSheetTests
{
    private static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "Resources");

    public static TheoryData<int, int, string> Charts()
    {
        var data = new TheoryData<int, int, string>();
        for (int flute = 0; flute < 5; flute++)
            foreach (var (naming, language) in new[] { (0, "English"), (6, "Japanese"), (3, "German"), (1, "English") })
                data.Add(flute, naming, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Charts))]
    public void Each_sheet_prints_every_note_name_of_the_chosen_convention_and_every_trill(int flutePosition, int namingPosition, string language)
    {
        using var app = AppRun.WithPackagedContent();
        app.Host.MakeCurrent();
        var flutes = ResourcesLoader.LoadFlutes();
        var namings = ResourcesLoader.LoadNamingConventions();
        var trills = TrillsLoader.LoadTrills(app.Host);
        using var phrases = HostIn(language, app);
        var content = ChartSheet.Build(phrases, flutes[flutePosition], namings[namingPosition], trills);
        using var renderer = ChartSheet.Renderer(app.Host, flutes[flutePosition]);
        using var pdf = new MemoryStream();
        renderer.Write(pdf, content, Paper.A4, SheetFormat.Pdf);

        var runs = renderer.TextRuns;
        foreach (var note in flutes[flutePosition].notes!)
            foreach (var name in namings[namingPosition].GetNoteName(note.name!).Split(" / "))
                Assert.Contains(name, runs);
        Assert.Contains(content.Title, runs);
        Assert.Contains(content.Naming, runs);
        Assert.NotEmpty(content.Trills);
        // The trills are on the page after the notes, with every shaken hole in the shaken colour.
        Assert.Equal(2, renderer.PageCount(content, Paper.A4));
        // A single hole is one shaken disc; a double hole two, or one where a half cover is shaken.
        var geometry = DiagramLook.Geometry(RecorderBody.Find(RecorderBody.Load(app.Host), flutes[flutePosition].name));
        int expected = content.Trills.Sum(t => t.Shaken.Split(' ').Sum(token =>
        {
            int hole = int.Parse(token.TrimEnd('h'));
            bool heldHalf = t.Holes.Split(' ').Contains(hole + "h");
            return !geometry.Holes[hole].IsDouble || token.EndsWith('h') || heldHalf ? 1 : 2;
        }));
        Assert.Equal(expected, renderer.ShakenHolesDrawn.Count);
        Assert.All(renderer.ShakenHolesDrawn, d => Assert.Equal(DiagramLook.PrintPalette().Shaken, d.Color));
        Assert.NotEqual(DiagramLook.PrintPalette().Covered, DiagramLook.PrintPalette().Shaken);
    }

    [Fact]
    public void The_pdf_reads_back_with_every_name_and_png_and_svg_are_written_too()
    {
        var dir = TempDir();
        try
        {
            string pdf = Path.Combine(dir, "alto.pdf");
            var (code, stdout, _) = Export(pdf, "--instrument", "2", "--naming", "6", "--language", "Japanese");
            Assert.Equal(0, code);
            Assert.Equal(pdf, stdout.Trim());
            var text = PdfText(pdf);
            foreach (var name in new[] { "ヘ", "嬰ヘ", "変ト", "ト", "イ", "ロ", "ハ", "ニ", "ホ", "トリル" })
                Assert.Contains(name, text);
            foreach (var (file, magic) in new[] { ("alto.png", "\u0089PNG"), ("alto.svg", "<?xml") })
            {
                string path = Path.Combine(dir, file);
                Assert.Equal(0, Export(path, "--instrument", "2", "--paper", "letter").Code);
                Assert.StartsWith(magic, System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(path), 0, magic.Length));
            }
            Assert.Equal(3, Directory.GetFiles(dir).Length);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("chart.doc", new string[0], "'--export-chart' needs a file ending in .pdf")]
    [InlineData("chart.pdf", new[] { "--instrument", "9" }, "'--instrument' must be 0 to 4")]
    [InlineData("chart.pdf", new[] { "--naming", "99" }, "'--naming' must be 0 to 6")]
    [InlineData("chart.pdf", new[] { "--language", "Klingon" }, "'--language' names no language")]
    public void A_bad_value_is_exit_2_and_writes_nothing(string file, string[] more, string message)
    {
        var dir = TempDir();
        try
        {
            var (code, _, stderr) = Export(Path.Combine(dir, file), more);
            Assert.Equal(2, code);
            Assert.Contains(message, stderr);
            Assert.Empty(Directory.GetFiles(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_unwritable_path_is_one_line_and_exit_1_and_leaves_nothing_behind()
    {
        var dir = TempDir();
        try
        {
            // A file where a folder should be: not writable even for root.
            string blocker = Path.Combine(dir, "not-a-folder");
            File.WriteAllText(blocker, "x");
            var (code, stdout, stderr) = Export(Path.Combine(blocker, "chart.pdf"));
            Assert.Equal(1, code);
            Assert.Equal("", stdout);
            Assert.Single(stderr.Trim().Split('\n'));
            Assert.StartsWith("Cannot write the chart to", stderr);
            Assert.Equal(new[] { blocker }, Directory.GetFiles(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_and_no_temporary_one()
    {
        var dir = TempDir();
        try
        {
            string path = Path.Combine(dir, "chart.pdf");
            File.WriteAllText(path, "the old chart");
            Assert.Throws<IOException>(() => ChartFile.Write(path, stream =>
            {
                stream.Write(new byte[4096]);
                throw new IOException("disk full");
            }));
            Assert.Equal("the old chart", File.ReadAllText(path));
            Assert.Equal(new[] { path }, Directory.GetFiles(dir));

            ChartFile.Write(path, stream => stream.Write("%PDF new"u8));
            Assert.Equal("%PDF new", File.ReadAllText(path));
            Assert.Equal(new[] { path }, Directory.GetFiles(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    private static GameHost HostIn(string language, AppRun app)
    {
        // The phrases of another language come from a host started in it; the records stay those of the app.
        var host = new GameHost(new HeadlessBackend(540, 960), new HostOptions { ResourceRoot = Resources, SettingsDirectory = app.SettingsDirectory, Language = language });
        app.Host.MakeCurrent();
        return host;
    }

    private static (int Code, string Out, string Err) Export(string path, params string[] more)
    {
        var settings = TempDir();
        try
        {
            var args = new List<string> { "--export-chart", path };
            args.AddRange(more);
            int? instrument = null, naming = null;
            string? language = null;
            var paper = Paper.A4;
            for (int i = 0; i < more.Length; i += 2)
            {
                switch (more[i])
                {
                    case "--instrument": instrument = int.Parse(more[i + 1]); break;
                    case "--naming": naming = int.Parse(more[i + 1]); break;
                    case "--language": language = more[i + 1]; break;
                    case "--paper": paper = more[i + 1] == "letter" ? Paper.Letter : Paper.A4; break;
                }
            }
            var output = new StringWriter();
            var error = new StringWriter();
            int code = ChartExport.Run(new ChartExport.Request(path, instrument, naming, paper),
                new HostOptions { ResourceRoot = Resources, SettingsDirectory = settings, Language = language }, language, output, error);
            return (code, output.ToString(), error.ToString());
        }
        finally { Directory.Delete(settings, true); }
    }

    // pdftotext (poppler-utils, in .ci/run's packages) reads the PDF back as a reader would.
    private static string PdfText(string pdf)
    {
        Assert.True(File.Exists("/usr/bin/pdftotext"), "pdftotext is needed: apt-get install poppler-utils");
        var start = new ProcessStartInfo("/usr/bin/pdftotext") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(pdf);
        start.ArgumentList.Add("-");
        using var process = Process.Start(start)!;
        string text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return text;
    }

    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fipple-chart-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
