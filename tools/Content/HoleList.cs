using System.Text.RegularExpressions;

namespace Fipple.Content;

/// <summary>Checks the hole list text: hole numbers 0..7 in ascending order, single spaces, "h" for half.</summary>
internal static partial class HoleList
{
    [GeneratedRegex("^[0-7]h?$")]
    private static partial Regex TokenPattern();

    /// <summary>Returns null when valid, else what is wrong.</summary>
    public static string? Problem(string holes)
    {
        if (holes.Length == 0) return null;
        int last = -1;
        foreach (string token in holes.Split(' '))
        {
            if (!TokenPattern().IsMatch(token)) return $"bad token '{token}' in '{holes}'";
            int hole = token[0] - '0';
            if (hole <= last) return $"holes not ascending or repeated in '{holes}'";
            if (token.EndsWith('h') && hole is not (0 or 6 or 7)) return $"only holes 0, 6 and 7 can be half covered: '{holes}'";
            last = hole;
        }
        return null;
    }

    /// <summary>Photo name part: "0-1-2h", or "open" for no covered hole.</summary>
    public static string PhotoPart(string holes) => holes.Length == 0 ? "open" : holes.Replace(' ', '-');
}
