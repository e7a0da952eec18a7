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

    /// <summary>Space around each glyph in its atlas, in pixels (what the window library leaves itself).</summary>
    private const int GlyphPadding = 4;

    /// <summary>A face laid out in main memory, ready to be handed to the window: its glyphs and its atlas.</summary>
    public sealed class PreparedFace
    {
        internal string Path = "";
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal int Count;
        internal Image Atlas;
        internal bool Found => Glyphs != null && Recs != null && Atlas.Data != null;
    }

    /// <summary>Both faces, laid out.</summary>
    public sealed record Prepared(PreparedFace Regular, PreparedFace Bold);

    /// <summary>
    /// Lays out both faces of the font in <paramref name="folder"/> on another core (reading the files and drawing
    /// every glyph into an atlas need no window); <see cref="Load"/> then hands them to the window.
    /// </summary>
    public static Task<Prepared> Prepare(string folder) => Task.Factory.StartNew(() =>
    {
        var set = CharacterSet();
        return new Prepared(PrepareFace(Path.Combine(folder, RegularFile), set), PrepareFace(Path.Combine(folder, BoldFile), set));
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static PreparedFace PrepareFace(string path, int[] set)
    {
        var face = new PreparedFace { Path = path };
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return face; }
        fixed (byte* d = data)
        fixed (int* codepoints = set)
        {
            face.Glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, codepoints, set.Length, FontType.Default);
            if (face.Glyphs == null) return face;
            face.Count = set.Length;
            Rectangle* recs = null;
            face.Atlas = Raylib.GenImageFontAtlas(face.Glyphs, &recs, set.Length, BaseSize, GlyphPadding, 0);
            face.Recs = recs;
            // Each glyph keeps its own picture cut from the atlas, as the window library's own loading leaves it.
            for (int i = 0; i < set.Length; i++)
            {
                Raylib.UnloadImage(face.Glyphs[i].Image);
                face.Glyphs[i].Image = Raylib.ImageFromImage(face.Atlas, recs[i]);
            }
            // The atlas's smaller sizes too (the text is drawn scaled down), so the window only uploads them.
            Raylib.ImageMipmaps(ref face.Atlas);
        }
        return face;
    }

    /// <summary>Hands the laid-out faces to the window (waiting for them if need be); a missing font file falls back to raylib's built-in font (said in the log).</summary>
    public void Load(Task<Prepared> prepared, GameLog log)
    {
        var faces = prepared.GetAwaiter().GetResult();
        LoadFace(_regular, faces.Regular, log);
        LoadFace(_bold, faces.Bold, log);
    }

    private static int[] CharacterSet()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7 });
        return list.Distinct().ToArray();
    }

    private static void LoadFace(Face face, PreparedFace prepared, GameLog log)
    {
        if (prepared.Found)
        {
            face.Font = new Font
            {
                BaseSize = BaseSize, GlyphCount = prepared.Count, GlyphPadding = GlyphPadding,
                Texture = Raylib.LoadTextureFromImage(prepared.Atlas), Recs = prepared.Recs, Glyphs = prepared.Glyphs,
            };
            Raylib.UnloadImage(prepared.Atlas);
            prepared.Atlas = default;
            face.Owned = Raylib.IsFontValid(face.Font) && face.Font.Texture.Id != 0;
        }
        if (!face.Owned)
        {
            log.Warning($"Overlay: cannot load the font {prepared.Path}; texts use the plain built-in font.");
            face.Font = Raylib.GetFontDefault();
        }
        else
        {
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
