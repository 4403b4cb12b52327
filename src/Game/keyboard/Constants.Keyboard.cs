using System.Numerics;

public static partial class Constants
{
    /// <summary>Anchored position of a black key inside the white key a semitone above it.</summary>
    public static readonly Vector2 BLACKKEY_SPAWN_POSITION = new(13f, 100.3f);

    /// <summary>Label height of a white key on 3:4 screens.</summary>
    public const float IPAD_KEY_TEXT_YPOS = -495f;

    /// <summary>Label height of a white key on 2:3 screens.</summary>
    public const float KEY_TEXT_YPOS_2_3 = -510f;

    public const float KEYSIZE_CHANGING_STEP = 20f;
    public const float KEYSIZE_RELATION = 0.69505f;
    public const float MAX_WHITEKEY_WIDTH = 280f;
    public const float MIN_WHITEKEY_WIDTH = 138.34f;
    public const float MAX_BLACKKEY_WIDTH = 194.614f;
    public const float MIN_BLACKKEY_WIDTH = 89.23621f;
    public const float MAX_BLACKKEY_POSITION_X = 23f;
    public const float MIN_BLACKKEY_POSITION_X = 13f;
    public const float NORMAL_WHITEKEY_WIDTH = 172.65f;
    public const float NORMAL_BLACKKEY_WIDTH = 120f;
}
