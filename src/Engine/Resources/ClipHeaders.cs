using Fipple.Engine.Audio;

namespace Fipple.Engine.Resources;

/// <summary>
/// The WAV headers of one resource folder, read on worker threads while the window opens, so that loading
/// the folder's clips later does not read them on the main thread. What a load takes from here is exactly
/// what it would have read itself.
/// </summary>
public sealed class ClipHeaders
{
    private readonly Task<Dictionary<string, (AudioClip? Clip, string? Problem)>> _work;

    private ClipHeaders(string folder, Task<Dictionary<string, (AudioClip? Clip, string? Problem)>> work)
    {
        Folder = folder;
        _work = work;
    }

    /// <summary>The resource folder read ("Sounds/").</summary>
    public string Folder { get; }

    /// <summary>Starts reading the headers of the WAV files directly in <paramref name="folder"/> of the resource folder <paramref name="root"/>.</summary>
    public static ClipHeaders ReadAhead(string root, string folder)
    {
        var listing = new ResourceStore(root, new Logging.Log());
        return new ClipHeaders(folder, Task.Run(() =>
        {
            var files = listing.ListFiles(folder, ".wav");
            var headers = new (AudioClip?, string?)[files.Length];
            Parallel.For(0, files.Length, i =>
            {
                var clip = WaveFile.ReadClip(files[i], out var problem);
                headers[i] = (clip, problem);
            });
            var byFile = new Dictionary<string, (AudioClip?, string?)>(files.Length, StringComparer.Ordinal);
            for (int i = 0; i < files.Length; i++) byFile[files[i]] = headers[i];
            return byFile;
        }));
    }

    /// <summary>Fills in the header (or the problem) of every one of <paramref name="files"/> that was read
    /// ahead, waiting for the workers if they are not done; a file not read ahead is left as it is.</summary>
    internal void FillIn(string[] files, AudioClip?[] headers, string?[] problems)
    {
        var byFile = _work.GetAwaiter().GetResult();
        for (int i = 0; i < files.Length; i++)
            if (byFile.TryGetValue(files[i], out var read)) (headers[i], problems[i]) = read;
    }
}
