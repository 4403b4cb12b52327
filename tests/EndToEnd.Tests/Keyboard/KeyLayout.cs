using Fipple.Tests.EndToEnd.Rig;

namespace Fipple.Tests.EndToEnd.Keyboard;

/// <summary>
/// Where the keys of an open piano panel are in a screenshot: the band of plain white below the black
/// keys gives the white keys (one run of white each, between their dark edges) and, just above it, the
/// black keys (runs of black).
/// </summary>
internal sealed class KeyLayout
{
    private KeyLayout(List<(int X, int Width)> white, int whiteY, List<(int X, int Width)> black, int blackY)
    {
        White = white;
        WhiteY = whiteY;
        Black = black;
        BlackY = blackY;
    }

    /// <summary>The white keys from left to right: the centre of each and its visible width.</summary>
    public List<(int X, int Width)> White { get; }

    /// <summary>A row through the white keys below the black ones and above the labels.</summary>
    public int WhiteY { get; }

    /// <summary>The black keys from left to right.</summary>
    public List<(int X, int Width)> Black { get; }

    /// <summary>A row through the black keys.</summary>
    public int BlackY { get; }

    public static KeyLayout Find(RgbImage shot)
    {
        int bestTop = 0, bestLength = 0, top = -1;
        for (int y = shot.Height / 2; y <= shot.Height; y++)
        {
            bool white = y < shot.Height && WhiteShare(shot, y) > 0.7;
            if (white && top < 0) top = y;
            if (!white && top >= 0)
            {
                if (y - top > bestLength) (bestTop, bestLength) = (top, y - top);
                top = -1;
            }
        }
        if (bestLength < 10) return new KeyLayout(new(), 0, new(), 0);
        int whiteY = bestTop + bestLength / 4;
        int blackY = bestTop - Math.Max(8, bestLength / 3);
        return new KeyLayout(Runs(shot, whiteY, p => p.R >= 245 && p.G >= 245 && p.B >= 245), whiteY,
            Runs(shot, blackY, p => p.R <= 30 && p.G <= 30 && p.B <= 30), blackY);
    }

    private static double WhiteShare(RgbImage shot, int y)
    {
        int white = 0;
        for (int x = 0; x < shot.Width; x++)
        {
            var p = shot.Get(x, y);
            if (p.R >= 245 && p.G >= 245 && p.B >= 245) white++;
        }
        return (double)white / shot.Width;
    }

    private static List<(int X, int Width)> Runs(RgbImage shot, int y, Func<(byte R, byte G, byte B), bool> inside)
    {
        var runs = new List<(int X, int Width)>();
        int start = -1;
        for (int x = 0; x <= shot.Width; x++)
        {
            bool on = x < shot.Width && y >= 0 && y < shot.Height && inside(shot.Get(x, y));
            if (on && start < 0) start = x;
            if (!on && start >= 0)
            {
                if (x - start >= 15) runs.Add((start + (x - start) / 2, x - start));
                start = -1;
            }
        }
        return runs;
    }
}
