namespace Qim.Engine.UI;

/// <summary>Steps through UTF-16 text by whole characters, so that an edit never leaves half a surrogate pair behind.</summary>
internal static class TextUnits
{
    /// <summary>Whether the two code units from <paramref name="index"/> are one character.</summary>
    public static bool PairAt(string text, int index) =>
        index >= 0 && index + 1 < text.Length && char.IsHighSurrogate(text[index]) && char.IsLowSurrogate(text[index + 1]);

    /// <summary>Code units of the character that ends at <paramref name="index"/> (1 or 2).</summary>
    public static int Before(string text, int index) => PairAt(text, index - 2) ? 2 : 1;

    /// <summary>Code units of the character that starts at <paramref name="index"/> (1 or 2).</summary>
    public static int After(string text, int index) => PairAt(text, index) ? 2 : 1;

    /// <summary>The text cut to at most <paramref name="limit"/> code units (0 for none), never inside a pair.</summary>
    public static string Cut(string text, int limit)
    {
        if (limit <= 0 || text.Length <= limit) return text;
        return text[..(PairAt(text, limit - 1) ? limit - 1 : limit)];
    }
}
