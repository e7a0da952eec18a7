using System.Numerics;

namespace Dapplewick.Engine.Overlay;

/// <summary>Nine ways to place text in its rectangle.</summary>
public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>One laid-out line: its text and its box, measured in the text object's own units from its rectangle's lower-left corner.</summary>
public readonly record struct TextLine(string Text, Vector2 Offset, float Width, float Height);

/// <summary>
/// The lines of a text broken to fit its rectangle's width and placed by its alignment. Kept by each text and
/// rebuilt only when the text, its size, its rectangle or the measurer change.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = new();
    private string? _text;
    private float _fontSize, _width, _height, _spacing;
    private bool _bold, _wrap;
    private string _font = "";
    private TextAlignment _alignment;
    private ITextMeasurer? _measurer;

    public IReadOnlyList<TextLine> Lines => _lines;
    public float LineHeight { get; private set; }

    /// <summary>Lays the text out again if anything it depends on has changed.</summary>
    internal void Update(string text, float fontSize, bool bold, string font, TextAlignment alignment, bool wrap,
        float lineSpacing, Vector2 rectSize, ITextMeasurer measurer)
    {
        if (ReferenceEquals(_measurer, measurer) && _fontSize == fontSize && _bold == bold && _wrap == wrap
            && _alignment == alignment && _width == rectSize.X && _height == rectSize.Y && _spacing == lineSpacing
            && _font == font && string.Equals(_text, text, StringComparison.Ordinal))
            return;
        _text = text; _fontSize = fontSize; _bold = bold; _font = font; _alignment = alignment; _wrap = wrap;
        _width = rectSize.X; _height = rectSize.Y; _spacing = lineSpacing; _measurer = measurer;
        Build();
    }

    private void Build()
    {
        _lines.Clear();
        var m = _measurer!;
        LineHeight = m.LineHeight(_fontSize, _bold, _font) * _spacing;
        var raw = new List<(string Text, float Width)>();
        foreach (var paragraph in _text!.Replace("\r\n", "\n").Split('\n'))
            BreakParagraph(paragraph, m, raw);

        int column = (int)_alignment % 3, row = (int)_alignment / 3;
        float total = raw.Count * LineHeight;
        float top = row switch
        {
            0 => _height,
            1 => (_height + total) * 0.5f,
            _ => total,
        };
        for (int i = 0; i < raw.Count; i++)
        {
            var (text, width) = raw[i];
            float x = column switch
            {
                0 => 0f,
                1 => (_width - width) * 0.5f,
                _ => _width - width,
            };
            _lines.Add(new TextLine(text, new Vector2(x, top - (i + 1) * LineHeight), width, LineHeight));
        }
    }

    private delegate float Measure(ReadOnlySpan<char> s);

    private void BreakParagraph(string p, ITextMeasurer m, List<(string, float)> output)
    {
        float Width(ReadOnlySpan<char> s) => m.MeasureWidth(s, _fontSize, _bold, _font);

        if (!_wrap || _width <= 0f || Width(p) <= _width)
        {
            output.Add((p, Width(p)));
            return;
        }

        // Greedy: as many words as fit on a line; a word wider than a whole line is cut between characters.
        int lineStart = -1, lineEnd = 0, i = 0;
        while (i < p.Length)
        {
            if (lineStart < 0)
            {
                while (i < p.Length && p[i] == ' ') i++;
                if (i >= p.Length) break;
                lineStart = lineEnd = i;
            }
            int wordEnd = p.IndexOf(' ', i);
            if (wordEnd < 0) wordEnd = p.Length;
            if (Width(p.AsSpan(lineStart, wordEnd - lineStart)) <= _width)
            {
                lineEnd = wordEnd;
                i = wordEnd + 1;
                continue;
            }
            if (lineEnd > lineStart)
            {
                Emit(p, lineStart, lineEnd, output, Width);
                i = lineEnd;
                lineStart = -1;
                continue;
            }
            int cut = lineStart + 1;
            while (cut < wordEnd && Width(p.AsSpan(lineStart, cut + 1 - lineStart)) <= _width) cut++;
            Emit(p, lineStart, cut, output, Width);
            i = cut;
            lineStart = -1;
        }
        if (lineStart >= 0 && lineEnd > lineStart) Emit(p, lineStart, lineEnd, output, Width);
    }

    private static void Emit(string p, int start, int end, List<(string, float)> output, Measure width)
    {
        var s = p.Substring(start, end - start).TrimEnd(' ');
        output.Add((s, width(s)));
    }
}
