namespace Dapplewick.Engine.Overlay;

/// <summary>
/// Measures text for line breaking and alignment. The desktop host sets one that measures its real font's glyphs
/// (<see cref="OverlayScreen.SetTextMeasurer"/>); headless worlds use <see cref="ApproximateTextMeasurer"/>. Sizes are in
/// whatever unit the font size is given in (the overlay passes reference units).
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of one line of text.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold, string font);

    /// <summary>The distance from one line to the next.</summary>
    float LineHeight(float fontSize, bool bold, string font);
}

/// <summary>
/// A headless stand-in for a rounded sans font: typical advance widths by character class. Good enough for layout in
/// tests and headless runs; the host's measurer takes over when there is a window.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold, string font)
    {
        float em = 0f;
        foreach (var c in text) em += Advance(c);
        return em * fontSize * (bold ? 1.06f : 1f);
    }

    public float LineHeight(float fontSize, bool bold, string font) => fontSize * 1.2f;

    private static float Advance(char c) => c switch
    {
        ' ' => 0.28f,
        'i' or 'l' or 'j' or 'I' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.27f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.36f,
        'm' or 'w' => 0.84f,
        'M' or 'W' or '@' => 0.92f,
        >= 'A' and <= 'Z' => 0.66f,
        >= '0' and <= '9' => 0.56f,
        _ when char.IsHighSurrogate(c) => 1.0f,
        _ when char.IsLowSurrogate(c) => 0f,
        _ => 0.54f,
    };
}
