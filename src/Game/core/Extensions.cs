/// <summary>Parsing routines for the texts inside the data records.</summary>
public static class Extensions
{
    /// <summary>Reads every text as a signed 32-bit decimal integer (an absent text gives 0): optional white
    /// space around it, an optional sign, then decimal digits, nothing else. A text that breaks the rule
    /// raises <see cref="FormatException"/>, one out of range <see cref="OverflowException"/>.</summary>
    public static int[] ToIntArray(this IEnumerable<string?> list)
    {
        var result = new List<int>();
        foreach (var text in list) result.Add(text == null ? 0 : ParseInt(text));
        return result.ToArray();
    }

    /// <summary>The value of <typeparamref name="T"/> whose name equals <paramref name="text"/>, letter case
    /// ignored; a text that names no value raises <see cref="ArgumentException"/>.</summary>
    public static T ToEnum<T>(string text) where T : struct, Enum
    {
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<T>(name);
        throw new ArgumentException($"'{text}' is not a value of {typeof(T).Name}.", nameof(text));
    }

    // Written out rather than int.Parse, which also lets trailing NUL characters through.
    private static int ParseInt(string text)
    {
        int start = 0, end = text.Length;
        while (start < end && IsSpace(text[start])) start++;
        while (end > start && IsSpace(text[end - 1])) end--;
        bool negative = false;
        if (start < end && (text[start] == '+' || text[start] == '-'))
        {
            negative = text[start] == '-';
            start++;
        }
        if (start == end) throw new FormatException($"'{text}' is not a whole number.");
        long value = 0;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (c < '0' || c > '9') throw new FormatException($"'{text}' is not a whole number.");
            value = value * 10 + (c - '0');
            if (value > (long)int.MaxValue + 1) throw new OverflowException($"'{text}' is outside the range of a 32-bit integer.");
        }
        if (negative) value = -value;
        if (value > int.MaxValue) throw new OverflowException($"'{text}' is outside the range of a 32-bit integer.");
        return (int)value;
    }

    // The white space that .NET's integer parsing allows around a number: tab, line feed, vertical tab,
    // form feed, carriage return and space.
    private static bool IsSpace(char c) => c == ' ' || (c >= '\t' && c <= '\r');
}
