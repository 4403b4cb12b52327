namespace Fipple.Content;

/// <summary>
/// Reads the plain-text tables: one record a line, fields separated by '|', surrounding blanks trimmed,
/// blank lines and lines starting with '#' ignored.
/// </summary>
internal static class PipeTable
{
    /// <summary>One record with the place it came from, for error messages.</summary>
    public sealed record Row(string File, int Line, string[] Fields)
    {
        public string this[int i] => i < Fields.Length ? Fields[i] : "";

        public TableException Error(string message) => new(File, Line, message);
    }

    public static List<Row> Read(string path, int minFields, int maxFields)
    {
        if (!File.Exists(path)) throw new TableException($"missing table {path}");
        var rows = new List<Row>();
        string[] lines = File.ReadAllLines(path, System.Text.Encoding.UTF8);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string[] fields = line.Split('|').Select(f => f.Trim()).ToArray();
            var row = new Row(path, i + 1, fields);
            if (fields.Length < minFields || fields.Length > maxFields)
            {
                throw row.Error($"expected {minFields} to {maxFields} fields, found {fields.Length}");
            }
            rows.Add(row);
        }
        return rows;
    }
}
