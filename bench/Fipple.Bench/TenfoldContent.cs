using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Fipple.Bench;

/// <summary>
/// A resource folder ten times the packaged content: the packaged files, with the instrument data repeated
/// ten times (50 instruments, each copy with its own photo and clip names), 2,000 real-length WAV clips
/// (copies of the packaged recordings, each note's copies from its own clip) and 2,000 photo-sized PNG
/// pictures (400x600, every one different), every name the data refers to among them. Made once per
/// process in a temporary folder and removed when the process ends.
/// </summary>
public static class TenfoldContent
{
    public const int Copies = 10;
    public const int Clips = 2000;
    public const int Photos = 2000;

    private static readonly Lazy<string> s_root = new(Write);

    /// <summary>The folder, written on first use.</summary>
    public static string Root => s_root.Value;

    /// <summary>The resource folder of a content set.</summary>
    public static string RootOf(ContentSet set) => set == ContentSet.Tenfold ? Root : PackagedRoot;

    /// <summary>The packaged resources as copied beside the benchmarks.</summary>
    public static string PackagedRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    private static string Write()
    {
        var root = Path.Combine(Path.GetTempPath(), "fipple-bench-tenfold-" + Environment.ProcessId);
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        };
        WriteTo(root);
        return root;
    }

    /// <summary>Writes the set into <paramref name="root"/> (which must not exist yet).</summary>
    public static void WriteTo(string root)
    {
        if (Directory.Exists(root)) throw new IOException($"'{root}' exists already.");
        CopyFolder(PackagedRoot, root);

        var flutesPath = Path.Combine(root, "Json", "flutes_settings.json");
        var original = JsonNode.Parse(File.ReadAllText(flutesPath))!.AsArray();
        var flutes = new JsonArray();
        var clipNames = new List<string>();
        var photoNames = new List<string>();
        for (int copy = 0; copy < Copies; copy++)
        {
            foreach (var flute in original)
            {
                var made = flute!.DeepClone();
                if (copy > 0)
                {
                    made["name"] = $"{made["name"]}_{copy}";
                    made["fullName"] = $"{made["fullName"]}_{copy}";
                }
                foreach (var note in made["notes"]!.AsArray())
                {
                    var clip = $"{note!["audioClipName"]}_x{copy}";
                    note["audioClipName"] = clip;
                    AddOnce(clipNames, clip);
                    foreach (var variant in note["noteVariants"]!.AsArray())
                    {
                        var photo = $"x{copy}_{variant!["photoName"]}";
                        variant["photoName"] = photo;
                        AddOnce(photoNames, photo);
                    }
                }
                flutes.Add(made);
            }
        }
        File.WriteAllText(flutesPath, flutes.ToJsonString());

        var sounds = Path.Combine(root, "Sounds");
        Directory.Delete(sounds, recursive: true);
        Directory.CreateDirectory(sounds);
        // Each copy sounds like the note it stands for; the extra clips cycle through the packaged ones.
        var packaged = Directory.GetFiles(Path.Combine(PackagedRoot, "Sounds"), "*.wav").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        var byName = packaged.ToDictionary(f => Path.GetFileNameWithoutExtension(f), f => f, StringComparer.OrdinalIgnoreCase);
        for (int i = 0; clipNames.Count < Clips; i++) clipNames.Add("extra_clip_" + i.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < clipNames.Count; i++)
        {
            var name = clipNames[i];
            int cut = name.LastIndexOf("_x", StringComparison.Ordinal);
            var from = cut > 0 && byName.TryGetValue(name[..cut], out var own) ? own : packaged[i % packaged.Length];
            File.Copy(from, Path.Combine(sounds, name + ".wav"));
        }

        var photos = Path.Combine(root, "FlutePhotos");
        Directory.CreateDirectory(photos);
        for (int i = 0; photoNames.Count < Photos; i++) photoNames.Add("extra_photo_" + i.ToString(CultureInfo.InvariantCulture));
        Parallel.For(0, photoNames.Count, i => File.WriteAllBytes(Path.Combine(photos, photoNames[i] + ".png"), Photo(i)));
    }

    private static void AddOnce(List<string> list, string name)
    {
        if (!list.Contains(name)) list.Add(name);
    }

    /// <summary>A photo-sized picture (400x600 RGB): a lit wooden body on a soft background with film grain,
    /// different for every index, so that it compresses like a photograph (some 200 KB) rather than a flat icon.</summary>
    internal static byte[] Photo(int index)
    {
        const int width = 400, height = 600;
        var rows = new byte[height * (1 + width * 3)];
        uint noise = (uint)index * 2654435761u + 12345u;
        float tilt = (index % 17 - 8) / 40f;
        int o = 0;
        for (int y = 0; y < height; y++)
        {
            rows[o++] = 0; // no filter
            for (int x = 0; x < width; x++)
            {
                noise = noise * 1664525u + 1013904223u;
                int grain = (int)(noise >> 30) - 2;
                float centre = width / 2f + (y - height / 2f) * tilt;
                bool body = Math.Abs(x - centre) < 70 + y / 30;
                float light = 0.75f + 0.25f * MathF.Cos((x - centre) / 90f);
                int r = body ? (int)(200 * light) : 232 - y / 12;
                int g = body ? (int)(146 * light) : 226 - y / 14;
                int b = body ? (int)(90 * light) : 214 - y / 16;
                rows[o++] = (byte)Math.Clamp(r + grain, 0, 255);
                rows[o++] = (byte)Math.Clamp(g + grain, 0, 255);
                rows[o++] = (byte)Math.Clamp(b + grain, 0, 255);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(png, "IHDR"u8, header);
        using (var packed = new MemoryStream())
        {
            using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(rows);
            Chunk(png, "IDAT"u8, packed.ToArray());
        }
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    // PNG's CRC-32 (polynomial 0xEDB88320), continued from a running value.
    private static uint Crc32(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return crc;
    }

    private static void Chunk(Stream png, ReadOnlySpan<byte> type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        png.Write(type);
        png.Write(data);
        uint crc = Crc32(Crc32(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
