using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Raylib_cs;

namespace Dapplewick.Desktop.Overlay;

/// <summary>
/// The overlay's rounded font (Quicksand, regular and bold) loaded once at a large size and drawn scaled, with its
/// glyph advances kept in managed arrays so that measuring a line allocates nothing. It measures exactly as it draws,
/// which makes it the overlay's text measurer while there is a window.
/// </summary>
public sealed unsafe class FontBook : ITextMeasurer, IDisposable
{
    public const int BaseSize = 96;
    public const string RegularFile = "Quicksand-Medium.ttf";
    public const string BoldFile = "Quicksand-Bold.ttf";
    /// <summary>Distance from one line to the next, in font sizes (the same the overlay lays text out with).</summary>
    public const float LineSpacing = 1.2f;

    private sealed class Face
    {
        public Font Font;
        public bool Owned;
        public float[] Advance = Array.Empty<float>(); // by code point below 0x2200, in base-size pixels
        public int[] GlyphIndex = Array.Empty<int>();
        public float Fallback;
    }

    private readonly Face _regular = new(), _bold = new();
    private int[] _codepoints = new int[256];

    /// <summary>Loads the fonts from <paramref name="folder"/>; a missing file falls back to raylib's built-in font (said in the log).</summary>
    public void Load(string folder, GameLog log)
    {
        var set = CharacterSet();
        LoadFace(_regular, Path.Combine(folder, RegularFile), set, log);
        LoadFace(_bold, Path.Combine(folder, BoldFile), set, log);
    }

    private static int[] CharacterSet()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7 });
        return list.Distinct().ToArray();
    }

    private static void LoadFace(Face face, string path, int[] set, GameLog log)
    {
        if (File.Exists(path))
        {
            face.Font = Raylib.LoadFontEx(path, BaseSize, set, set.Length);
            face.Owned = Raylib.IsFontValid(face.Font) && face.Font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        }
        if (!face.Owned)
        {
            log.Warning($"Overlay: cannot load the font {path}; texts use the plain built-in font.");
            face.Font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.GenTextureMipmaps(ref face.Font.Texture);
            Raylib.SetTextureFilter(face.Font.Texture, TextureFilter.Trilinear);
        }
        const int table = 0x2200;
        face.Advance = new float[table];
        face.GlyphIndex = new int[table];
        float scale = BaseSize / (float)face.Font.BaseSize;
        for (int c = 0; c < table; c++)
        {
            int i = Raylib.GetGlyphIndex(face.Font, c);
            face.GlyphIndex[c] = i;
            var g = face.Font.Glyphs[i];
            face.Advance[c] = (g.AdvanceX != 0 ? g.AdvanceX : face.Font.Recs[i].Width) * scale;
        }
        face.Fallback = face.Advance['?'];
    }

    private Face FaceFor(bool bold) => bold ? _bold : _regular;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold, string font)
    {
        var face = FaceFor(bold);
        if (face.Advance.Length == 0) return ApproximateTextMeasurer.Instance.MeasureWidth(text, fontSize, bold, font);
        float width = 0;
        foreach (char c in text)
        {
            if (char.IsLowSurrogate(c)) continue;
            width += c < face.Advance.Length ? face.Advance[c] : face.Fallback;
        }
        return width * fontSize / BaseSize;
    }

    public float LineHeight(float fontSize, bool bold, string font) => fontSize * LineSpacing;

    /// <summary>Draws one line with its top-left corner at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public void DrawLine(string text, Vector2 topLeft, float fontSize, bool bold, Raylib_cs.Color color)
    {
        var face = FaceFor(bold);
        if (_codepoints.Length < text.Length) _codepoints = new int[text.Length * 2];
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length) { _codepoints[n++] = char.ConvertToUtf32(c, text[++i]); continue; }
            _codepoints[n++] = c;
        }
        // The glyphs sit in the middle of the taller line box the layout gives each line.
        var pos = topLeft + new Vector2(0, fontSize * (LineSpacing - 1f) * 0.5f);
        fixed (int* p = _codepoints)
            Raylib.DrawTextCodepoints(face.Font, p, n, pos, fontSize, 0f, color);
    }

    public void Dispose()
    {
        foreach (var f in new[] { _regular, _bold })
        {
            if (f.Owned) Raylib.UnloadFont(f.Font);
            f.Owned = false;
        }
    }
}
