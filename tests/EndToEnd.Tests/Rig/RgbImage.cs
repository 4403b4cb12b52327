namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>An 8-bit RGB picture with the few measurements the tests make on screenshots.</summary>
public sealed class RgbImage
{
    private readonly byte[] _rgb;

    /// <summary>A black picture.</summary>
    public RgbImage(int width, int height)
    {
        Width = width;
        Height = height;
        _rgb = new byte[width * height * 3];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixel at (x, y), origin top-left.</summary>
    public (byte R, byte G, byte B) Get(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    /// <summary>Sets a pixel.</summary>
    public void Set(int x, int y, byte r, byte g, byte b)
    {
        int i = (y * Width + x) * 3;
        _rgb[i] = r; _rgb[i + 1] = g; _rgb[i + 2] = b;
    }

    /// <summary>A part of the picture (clamped to it).</summary>
    public RgbImage Crop(int x, int y, int width, int height)
    {
        x = Math.Clamp(x, 0, Width); y = Math.Clamp(y, 0, Height);
        width = Math.Clamp(width, 0, Width - x); height = Math.Clamp(height, 0, Height - y);
        var part = new RgbImage(width, height);
        for (int row = 0; row < height; row++)
            Array.Copy(_rgb, ((y + row) * Width + x) * 3, part._rgb, row * width * 3, width * 3);
        return part;
    }

    /// <summary>How many pixels of a region differ clearly (channel differences summed above 90) from the same pixels of <paramref name="other"/>.</summary>
    public int CountChanged(RgbImage other, (int X, int Y, int W, int H) region)
    {
        int changed = 0;
        for (int y = region.Y; y < region.Y + region.H; y++)
            for (int x = region.X; x < region.X + region.W; x++)
            {
                var (r1, g1, b1) = Get(x, y);
                var (r2, g2, b2) = other.Get(x, y);
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 90) changed++;
            }
        return changed;
    }

    /// <summary>The share of pixels in a region within <paramref name="tolerance"/> (per channel) of a colour.</summary>
    public double ShareNear((byte R, byte G, byte B) colour, int tolerance = 8, (int X, int Y, int W, int H)? region = null)
    {
        var (x0, y0, w, h) = region ?? (0, 0, Width, Height);
        long near = 0, all = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var p = Get(x, y);
                all++;
                if (Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance) near++;
            }
        return all == 0 ? 0 : (double)near / all;
    }

    /// <summary>Pixels in a region whose brightness is below <paramref name="threshold"/> (0-255): ink on a light ground.</summary>
    public int CountDark(int threshold, (int X, int Y, int W, int H)? region = null)
    {
        var (x0, y0, w, h) = region ?? (0, 0, Width, Height);
        int count = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var p = Get(x, y);
                if ((p.R * 299 + p.G * 587 + p.B * 114) / 1000 < threshold) count++;
            }
        return count;
    }

    /// <summary>Distinct grey levels between ink and ground in a region: anti-aliased text has many, aliased text two.</summary>
    public int DistinctBrightness((int X, int Y, int W, int H) region)
    {
        var seen = new HashSet<int>();
        for (int y = region.Y; y < region.Y + region.H; y++)
            for (int x = region.X; x < region.X + region.W; x++)
            {
                var p = Get(x, y);
                seen.Add((p.R * 299 + p.G * 587 + p.B * 114) / 1000);
            }
        return seen.Count;
    }

    /// <summary>The most common colour.</summary>
    public (byte R, byte G, byte B) DominantColour()
    {
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < _rgb.Length; i += 3)
        {
            int key = _rgb[i] << 16 | _rgb[i + 1] << 8 | _rgb[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        int best = counts.MaxBy(kv => kv.Value).Key;
        return ((byte)(best >> 16), (byte)(best >> 8), (byte)best);
    }

    /// <summary>Mean absolute difference per channel from a picture of the same size (0-255).</summary>
    public double MeanDifference(RgbImage other)
    {
        if (other.Width != Width || other.Height != Height) return 255;
        long sum = 0;
        for (int i = 0; i < _rgb.Length; i++) sum += Math.Abs(_rgb[i] - other._rgb[i]);
        return (double)sum / _rgb.Length;
    }

    internal byte[] Bytes => _rgb;
}
