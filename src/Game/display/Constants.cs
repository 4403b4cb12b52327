using System.Numerics;

/// <summary>Fixed layout values of the main screen.</summary>
public static partial class Constants
{
    public static readonly Vector2 CURRENT_NOTE_IPAD_POS = new(46, -513);
}
