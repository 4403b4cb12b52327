namespace Fipple.Content.Photos;

/// <summary>Reduces an RGB picture to at most 256 colours by median cut over a 5-bit-a-channel histogram
/// (no dithering, so that flat areas stay flat and compress well).</summary>
public static class Quantiser
{
    /// <summary>Replaces every pixel of <paramref name="rgb"/> by its palette colour.</summary>
    public static void Reduce(byte[] rgb, int colours = 256)
    {
        var histogram = new int[32768];
        for (int i = 0; i < rgb.Length; i += 3) histogram[Key(rgb, i)]++;
        var used = new List<int>();
        for (int k = 0; k < histogram.Length; k++) if (histogram[k] > 0) used.Add(k);

        var boxes = new List<List<int>> { used };
        while (boxes.Count < colours)
        {
            // Split the box with the widest channel range (weighted by its pixel count).
            int best = -1;
            long bestScore = 0;
            for (int b = 0; b < boxes.Count; b++)
            {
                if (boxes[b].Count < 2) continue;
                var (_, range) = WidestChannel(boxes[b]);
                long count = 0;
                foreach (var k in boxes[b]) count += histogram[k];
                long score = range * (long)Math.Sqrt(count);
                if (score > bestScore) { bestScore = score; best = b; }
            }
            if (best < 0) break;
            var box = boxes[best];
            var (channel, _) = WidestChannel(box);
            box.Sort((a, c) => Channel(a, channel).CompareTo(Channel(c, channel)));
            long total = 0, half = 0;
            foreach (var k in box) total += histogram[k];
            int split = 0;
            for (; split < box.Count - 1; split++)
            {
                half += histogram[box[split]];
                if (half * 2 >= total) break;
            }
            split = Math.Min(split, box.Count - 2);
            boxes[best] = box.GetRange(0, split + 1);
            boxes.Add(box.GetRange(split + 1, box.Count - split - 1));
        }

        var palette = new List<(int R, int G, int B)>();
        var map = new int[32768];
        foreach (var box in boxes)
        {
            long r = 0, g = 0, bl = 0, n = 0;
            foreach (var k in box)
            {
                long c = histogram[k];
                r += ((k >> 10) & 31) * c; g += ((k >> 5) & 31) * c; bl += (k & 31) * c; n += c;
            }
            palette.Add(((int)(r * 255 / (31 * n)), (int)(g * 255 / (31 * n)), (int)(bl * 255 / (31 * n))));
            foreach (var k in box) map[k] = palette.Count - 1;
        }
        // Pixels keep their exact colour where it is a palette colour's own; otherwise they take the box's mean.
        for (int i = 0; i < rgb.Length; i += 3)
        {
            var (r, g, b) = palette[map[Key(rgb, i)]];
            rgb[i] = (byte)r; rgb[i + 1] = (byte)g; rgb[i + 2] = (byte)b;
        }
    }

    private static int Key(byte[] rgb, int i) => (rgb[i] >> 3) << 10 | (rgb[i + 1] >> 3) << 5 | (rgb[i + 2] >> 3);

    private static int Channel(int key, int channel) => (key >> (10 - 5 * channel)) & 31;

    private static (int Channel, int Range) WidestChannel(List<int> box)
    {
        int bestChannel = 0, bestRange = -1;
        for (int c = 0; c < 3; c++)
        {
            int lo = 31, hi = 0;
            foreach (var k in box) { int v = Channel(k, c); lo = Math.Min(lo, v); hi = Math.Max(hi, v); }
            if (hi - lo > bestRange) { bestRange = hi - lo; bestChannel = c; }
        }
        return (bestChannel, bestRange);
    }
}
