using System.Globalization;

namespace Fipple.Content;

/// <summary>Builds Json/bodies.json: per instrument, the hole sizes its diagram draws and how its notes are written.</summary>
internal static class BodyData
{
    /// <summary>One hole of a body: its diameter and, for a double hole, the smaller one's (0 for a single hole).</summary>
    public sealed record Hole(int Number, double Diameter, double SmallDiameter, string[] Sources);

    public const int HoleCount = 8;

    public static Dictionary<string, List<Hole>> Read(string tablesDir, IReadOnlyList<Instrument> instruments, IReadOnlyDictionary<string, string> sources)
    {
        var bodies = new Dictionary<string, List<Hole>>(StringComparer.Ordinal);
        foreach (var row in PipeTable.Read(Path.Combine(tablesDir, "bodies.txt"), 5, 5))
        {
            if (instruments.All(i => i.Name != row[0])) throw row.Error($"unknown instrument '{row[0]}' (see instruments.txt)");
            if (!bodies.TryGetValue(row[0], out var holes)) bodies[row[0]] = holes = new List<Hole>();
            if (!int.TryParse(row[1], NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number != holes.Count || number >= HoleCount)
            {
                throw row.Error($"expected hole {holes.Count} of {row[0]}, found '{row[1]}'");
            }
            double diameter = Millimetres(row, row[2]);
            double small = row[3] == "-" ? 0 : Millimetres(row, row[3]);
            if (small >= diameter) throw row.Error("the smaller hole of a double hole must be smaller than the larger");
            string[] tags = row[4].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            if (tags.Length == 0) throw row.Error("every hole names at least one source");
            foreach (string tag in tags)
            {
                if (!sources.ContainsKey(tag)) throw row.Error($"unknown chart '{tag}' (see sources.txt)");
            }
            holes.Add(new Hole(number, diameter, small, tags));
        }
        foreach (var instrument in instruments)
        {
            if (!bodies.TryGetValue(instrument.Name, out var holes) || holes.Count != HoleCount)
            {
                throw new TableException($"bodies.txt: {instrument.Name} needs holes 0 to {HoleCount - 1}");
            }
        }
        return bodies;
    }

    private static double Millimetres(PipeTable.Row row, string text)
    {
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double mm) || mm <= 0 || mm > 30)
        {
            throw row.Error($"bad diameter '{text}' (millimetres)");
        }
        return mm;
    }

    public static byte[] Serialize(IReadOnlyList<Instrument> instruments, IReadOnlyDictionary<string, List<Hole>> bodies) => Json.Write(w =>
    {
        w.WriteStartArray();
        foreach (var instrument in instruments)
        {
            w.WriteStartObject();
            w.WriteString("name", instrument.Name);
            w.WriteNumber("writtenOffset", instrument.WrittenOffset);
            w.WriteStartArray("holes");
            foreach (var hole in bodies[instrument.Name])
            {
                w.WriteStartObject();
                w.WriteNumber("number", hole.Number);
                w.WriteNumber("diameter", hole.Diameter);
                w.WriteNumber("smallDiameter", hole.SmallDiameter);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });
}
