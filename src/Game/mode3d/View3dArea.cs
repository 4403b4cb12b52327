using Fipple.Engine.Objects;

/// <summary>Where the 3D view goes on the main screen: the instrument's column, between the elements beside
/// it and from under the elements above it to over those below it.</summary>
internal static class View3dArea
{
    /// <summary>
    /// The largest rectangle of <paramref name="bounds"/> around the instrument's place that none of the
    /// <paramref name="obstacles"/> covers (all rectangles on the canvas, y up). An obstacle across the
    /// instrument's width limits the column from above or below; one beside it, within the column's
    /// height, limits it from that side.
    /// </summary>
    public static RectF Between(RectF instrument, RectF bounds, ReadOnlySpan<RectF> obstacles)
    {
        var centre = instrument.Center;
        float left = bounds.XMin, right = bounds.XMax, bottom = bounds.YMin, top = bounds.YMax;
        foreach (var o in obstacles)
        {
            if (o.Width <= 0 || o.Height <= 0 || !Overlaps(o.XMin, o.XMax, instrument.XMin, instrument.XMax)) continue;
            if (o.Center.Y > centre.Y) top = MathF.Min(top, o.YMin);
            else bottom = MathF.Max(bottom, o.YMax);
        }
        foreach (var o in obstacles)
        {
            if (o.Width <= 0 || o.Height <= 0 || Overlaps(o.XMin, o.XMax, instrument.XMin, instrument.XMax)) continue;
            if (!Overlaps(o.YMin, o.YMax, bottom, top)) continue;
            if (o.Center.X < centre.X) left = MathF.Max(left, o.XMax);
            else right = MathF.Min(right, o.XMin);
        }
        return new RectF(left, bottom, MathF.Max(0, right - left), MathF.Max(0, top - bottom));
    }

    private static bool Overlaps(float a0, float a1, float b0, float b1) => a0 < b1 && b0 < a1;
}
