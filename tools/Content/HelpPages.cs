using System.Text;

namespace Fipple.Content;

/// <summary>
/// Turns Help/&lt;page&gt;.&lt;code&gt;.txt into self-contained HTML (no scripts, no remote resources).
/// Markup: "# " title, "## " heading, "- " list item, blank line between paragraphs, "[Esc]" a key.
/// </summary>
internal static class HelpPages
{
    public static readonly string[] Pages = ["help", "help3d", "about"];

    public static Dictionary<string, byte[]> Build(string tablesDir, IReadOnlyList<PhraseData.Language> languages)
    {
        var sources = new Dictionary<(string Page, string Code), string[]>();
        foreach (string page in Pages)
        {
            foreach (var language in languages)
            {
                string path = Path.Combine(tablesDir, "Help", $"{page}.{language.Code}.txt");
                if (!File.Exists(path)) throw new TableException($"missing Help/{page}.{language.Code}.txt");
                string[] lines = File.ReadAllLines(path, Encoding.UTF8);
                if (lines.Length == 0 || !lines[0].StartsWith("# ", StringComparison.Ordinal))
                {
                    throw new TableException(path, 1, "a help page starts with '# Title'");
                }
                sources[(page, language.Code)] = lines;
            }
        }

        var result = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var ((page, code), lines) in sources)
        {
            string other = page == "help" ? "help3d" : "help";
            string otherTitle = sources[(other, code)][0][2..].Trim();
            var html = new StringBuilder();
            html.Append("<!DOCTYPE html>\n");
            html.Append($"<html lang=\"{code}\">\n<head>\n<meta charset=\"utf-8\">\n");
            html.Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n");
            html.Append($"<title>{Escape(lines[0][2..].Trim())}</title>\n");
            html.Append("<style>\n")
                .Append("body { font-family: sans-serif; max-width: 44em; margin: 0 auto; padding: 1em 1.2em 3em; line-height: 1.5; color: #222; background: #fdfcf8; }\n")
                .Append("h1 { color: #6b3d12; } h2 { color: #6b3d12; margin-top: 1.6em; font-size: 1.2em; }\n")
                .Append("kbd { border: 1px solid #999; border-radius: 3px; padding: 0 .3em; background: #fff; font-family: monospace; }\n")
                .Append("nav { margin-top: 2.5em; border-top: 1px solid #ccc; padding-top: .8em; font-size: .95em; }\n")
                .Append("nav a { margin-right: .8em; }\n")
                .Append("</style>\n</head>\n<body>\n");
            AppendBody(html, lines);
            html.Append("<nav>\n");
            html.Append($"<p><a href=\"{other}.{code}.html\">{Escape(otherTitle)}</a></p>\n<p>");
            foreach (var language in languages)
            {
                if (language.Code == code) html.Append($"<strong>{Escape(language.NativeName)}</strong> ");
                else html.Append($"<a href=\"{page}.{language.Code}.html\" hreflang=\"{language.Code}\">{Escape(language.NativeName)}</a> ");
            }
            html.Append("</p>\n</nav>\n</body>\n</html>\n");
            result[$"Help/{page}.{code}.html"] = Encoding.UTF8.GetBytes(html.ToString());
        }
        return result;
    }

    private static void AppendBody(StringBuilder html, string[] lines)
    {
        var paragraph = new List<string>();
        bool inList = false;

        void FlushParagraph()
        {
            if (paragraph.Count > 0) html.Append("<p>").Append(Inline(string.Join(" ", paragraph))).Append("</p>\n");
            paragraph.Clear();
        }

        void CloseList()
        {
            if (inList) html.Append("</ul>\n");
            inList = false;
        }

        foreach (string raw in lines)
        {
            string line = raw.Trim();
            if (line.Length == 0)
            {
                FlushParagraph();
                CloseList();
            }
            else if (line.StartsWith("## ", StringComparison.Ordinal))
            {
                FlushParagraph();
                CloseList();
                html.Append("<h2>").Append(Inline(line[3..])).Append("</h2>\n");
            }
            else if (line.StartsWith("# ", StringComparison.Ordinal))
            {
                FlushParagraph();
                CloseList();
                html.Append("<h1>").Append(Inline(line[2..])).Append("</h1>\n");
            }
            else if (line.StartsWith("- ", StringComparison.Ordinal))
            {
                FlushParagraph();
                if (!inList) html.Append("<ul>\n");
                inList = true;
                html.Append("<li>").Append(Inline(line[2..])).Append("</li>\n");
            }
            else
            {
                // A plain line after a list starts a new paragraph.
                CloseList();
                paragraph.Add(line);
            }
        }
        FlushParagraph();
        CloseList();
    }

    private static string Inline(string text)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            int close = text[i] == '[' ? text.IndexOf(']', i + 1) : -1;
            if (close > i + 1 && close - i <= 9 && !text.AsSpan(i + 1, close - i - 1).Contains(' '))
            {
                sb.Append("<kbd>").Append(Escape(text[(i + 1)..close])).Append("</kbd>");
                i = close;
            }
            else
            {
                sb.Append(Escape(text[i].ToString()));
            }
        }
        return sb.ToString();
    }

    private static string Escape(string text) => text
        .Replace("&", "&amp;", StringComparison.Ordinal)
        .Replace("<", "&lt;", StringComparison.Ordinal)
        .Replace(">", "&gt;", StringComparison.Ordinal)
        .Replace("\"", "&quot;", StringComparison.Ordinal);
}
