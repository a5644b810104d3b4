/// <summary>Ordinal tests of the start and end of texts.</summary>
public static class StringTools
{
    /// <summary>Whether the first character is <paramref name="value"/>; the text must not be empty.</summary>
    public static bool StartsWith(string text, char value) => text[0] == value;

    /// <summary>Whether the last character is <paramref name="value"/>; the text must not be empty.</summary>
    public static bool EndsWith(string text, char value) => text[^1] == value;

    public static bool OrdinalStartsWith(string text, string other) => text.StartsWith(other, StringComparison.Ordinal);

    public static bool OrdinalEndsWith(string text, string other) => text.EndsWith(other, StringComparison.Ordinal);

    public static bool OrdinalIgnoreCaseStartsWith(string text, string other) =>
        text.StartsWith(other, StringComparison.OrdinalIgnoreCase);

    public static bool OrdinalIgnoreCaseEndsWith(string text, string other) =>
        text.EndsWith(other, StringComparison.OrdinalIgnoreCase);
}
