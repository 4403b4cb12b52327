using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Fipple.Bench;

/// <summary>
/// A resource folder ten times the packaged content: the packaged files, with the instrument data repeated
/// ten times (50 instruments, each copy with its own photo and clip names), 2,000 short WAV clips and
/// 2,000 small PNG photos, every name the data refers to among them. Made once per process in a temporary
/// folder and removed when the process ends.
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
        var wav = TinyWav();
        for (int i = 0; clipNames.Count < Clips; i++) clipNames.Add("extra_clip_" + i.ToString(CultureInfo.InvariantCulture));
        foreach (var name in clipNames) File.WriteAllBytes(Path.Combine(sounds, name + ".wav"), wav);

        var photos = Path.Combine(root, "FlutePhotos");
        Directory.CreateDirectory(photos);
        var png = File.ReadAllBytes(Path.Combine(root, "UI", "play.png"));
        for (int i = 0; photoNames.Count < Photos; i++) photoNames.Add("extra_photo_" + i.ToString(CultureInfo.InvariantCulture));
        foreach (var name in photoNames) File.WriteAllBytes(Path.Combine(photos, name + ".png"), png);
    }

    private static void AddOnce(List<string> list, string name)
    {
        if (!list.Contains(name)) list.Add(name);
    }

    // 50 ms of silence, 16-bit mono at 44.1 kHz.
    private static byte[] TinyWav()
    {
        const int rate = 44100, frames = rate / 20, dataBytes = frames * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        return bytes;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
