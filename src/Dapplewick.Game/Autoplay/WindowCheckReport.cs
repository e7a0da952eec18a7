using System.Globalization;
using System.Numerics;
using System.Text;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;

namespace Dapplewick.Game.Autoplay;

/// <summary>
/// Where, in a screenshot of the window, each sticker on the gadget on the bench must show what was painted on it:
/// for every painted layer of every sticker, places where that layer is the top of everything and its colour there;
/// and for every sticker lying over an older one, places where the older one has paint underneath and the newer one
/// must hide it. Worked out from the stickers' own images and poses, the order they were painted and stuck in,
/// and the main camera (never from how the renderer orders them), so it holds for the run that painted them and for
/// a later start alike. Screen places are pixels from the top left of the image.
/// </summary>
public sealed class WindowCheckReport
{
    /// <summary>The most places a check lists.</summary>
    public const int PlacesPerCheck = 12;

    public sealed record Check(string What, string Expect, string? Hides, List<Vector2> Places);

    public string Run { get; init; } = "first";
    public int Width { get; init; }
    public int Height { get; init; }
    public List<Check> Checks { get; } = new();
    /// <summary>The colour of each sticker's paper and of each of its painted layers, by the names the checks use.</summary>
    public Dictionary<string, Color> Colours { get; } = new();
    /// <summary>The stickers found on the gadget, oldest first.</summary>
    public List<string> Stickers { get; } = new();

    private sealed record Part(int Stage, CpuTexture Image, FlatPart Plane);

    private sealed class Sticker
    {
        public required string Name;
        public required List<Part> Parts; // top first
        public int StageCount => Parts.Count;
    }

    private readonly record struct Top(int Sticker, int Stage, Color Colour);

    public static WindowCheckReport Build(World world, string run)
    {
        var size = world.ScreenSize;
        var report = new WindowCheckReport { Run = run, Width = (int)size.X, Height = (int)size.Y };
        var gadget = ItemManager.Instance?.currentGadget;
        var camera = Camera.Main(world);
        if (gadget == null || camera == null) return report;

        var stickers = new List<Sticker>();
        foreach (var child in gadget.Transform.Children)
        {
            var o = child.Object;
            if (!o.ActiveInHierarchy) continue;
            var parts = new List<Part>();
            foreach (var r in o.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.Object.Name.StartsWith("Part", StringComparison.Ordinal) || r.Material?.MainTexture is not { } image || r.Mesh == null) continue;
                if (StageOf(r.Object) is not int stage) continue;
                parts.Add(new Part(stage, image, new FlatPart(r)));
            }
            if (parts.Count == 0) parts = RestoredParts(o);
            // As painted, whatever the renderer makes of it: the base at the bottom, then stage 0, 1, … on top.
            if (parts.Count == 0) continue;
            int baseStage = parts.Max(p => p.Stage);
            parts.Sort((a, b) => PaintedLevel(b.Stage, baseStage).CompareTo(PaintedLevel(a.Stage, baseStage)));
            stickers.Add(new Sticker { Name = o.Name, Parts = parts });
            report.Stickers.Add(o.Name);
            foreach (var p in parts)
                if (Solid(p.Image) is { } colour)
                    report.Colours[NameOf(stickers.Count - 1, p.Stage, parts.Count)] = colour;
        }

        // What is on top at a world point on the gadget: the newest sticker with something solid there, and its top
        // part; nothing for sure at a soft edge (null); Sticker −1 where no sticker lies.
        Top? TopAt(Vector3 w, int below = int.MaxValue)
        {
            for (int i = Math.Min(below, stickers.Count) - 1; i >= 0; i--)
            {
                switch (TopOf(stickers[i], w, out var found))
                {
                    case Cover.Solid: return found with { Sticker = i };
                    case Cover.Soft: return null;
                }
            }
            return new Top(-1, -1, default);
        }

        Vector2? Screen(Vector3 w)
        {
            var p = camera.WorldToScreenPoint(w);
            if (!float.IsFinite(p.X) || p.Z <= 0) return null;
            // Clear of the screen's edges, the bars at the top and the buttons at the bottom.
            if (p.X < size.X * 0.06f || p.X > size.X * 0.94f || p.Y < size.Y * 0.14f || p.Y > size.Y * 0.84f) return null;
            return new Vector2(p.X, size.Y - 1 - p.Y);
        }

        // A place counts only where the same thing is on top a little way round it too.
        bool Steady(Vector3 w, Func<Vector3, Top?> top, Top expected)
        {
            const float d = 0.015f;
            foreach (var o in new[] { Vector3.Zero, new(d, 0, 0), new(-d, 0, 0), new(0, 0, d), new(0, 0, -d) })
                if (top(w + o) is not { } t || t.Sticker != expected.Sticker || t.Stage != expected.Stage) return false;
            return true;
        }

        for (int i = 0; i < stickers.Count; i++)
        {
            var s = stickers[i];
            var grid = Grid(s);
            foreach (var part in s.Parts.Where(p => p.Stage < s.StageCount - 1).OrderBy(p => p.Stage))
            {
                var places = new List<(Vector2 Screen, Color Colour)>();
                foreach (var w in grid)
                {
                    if (TopAt(w) is not { } t || t.Sticker != i || t.Stage != part.Stage || !Steady(w, p => TopAt(p), t)) continue;
                    if (Screen(w) is { } at) places.Add((at, t.Colour));
                }
                report.Add($"sticker {i + 1} ({s.Name}), layer {part.Stage + 1}", NameOf(i, part.Stage, s.StageCount), null, places);
            }
        }

        for (int i = 1; i < stickers.Count; i++)
            for (int j = 0; j < i; j++)
            {
                // Places where the older sticker j has paint and the newer sticker i lies on top with its own paint or paper.
                var byTop = new Dictionary<int, List<(Vector2, Color)>>();
                var hidden = new Dictionary<int, int>();
                foreach (var w in Grid(stickers[j]))
                {
                    if (TopAt(w, i + 1) is not { } t || t.Sticker != i || !Steady(w, p => TopAt(p, i + 1), t)) continue;
                    if (TopAt(w, j + 1) is not { } under || under.Sticker != j || under.Stage >= stickers[j].StageCount - 1) continue;
                    if (Screen(w) is not { } at) continue;
                    if (!byTop.TryGetValue(t.Stage, out var list)) byTop[t.Stage] = list = new();
                    list.Add((at, t.Colour));
                    hidden[t.Stage] = under.Stage;
                }
                if (byTop.Count == 0)
                {
                    report.Add($"sticker {i + 1} ({stickers[i].Name}) over sticker {j + 1} ({stickers[j].Name})", NameOf(i, stickers[i].StageCount - 1, stickers[i].StageCount), null, new());
                    continue;
                }
                var most = byTop.OrderByDescending(kv => kv.Value.Count).First();
                report.Add($"sticker {i + 1} ({stickers[i].Name}) over sticker {j + 1} ({stickers[j].Name})", NameOf(i, most.Key, stickers[i].StageCount),
                    NameOf(j, hidden[most.Key], stickers[j].StageCount), most.Value);
            }
        return report;
    }

    private static int? StageOf(SceneObject part) =>
        int.TryParse(part.Name.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int stage) ? stage : null;

    /// <summary>
    /// The parts of a sticker put back from the saves, as they were saved: each part's image read from its file and
    /// laid where the template's part lies under the sticker's saved pose (not what the restore made of them).
    /// </summary>
    private static List<Part> RestoredParts(SceneObject sticker)
    {
        var parts = new List<Part>();
        if (SaveManager.Instance?.PictureSourceOf(sticker) is not { } plan) return parts;
        var templateParts = SaveManager.PartsOf(plan.Template);
        for (int k = 0; k < templateParts.Count && k < plan.Images.Length; k++)
        {
            var part = templateParts[k].Object;
            if (plan.Images[k] is not { } file || !File.Exists(file) || part.GetComponent<MeshRenderer>()?.Mesh is not { } mesh) continue;
            if (!part.Name.StartsWith("Part", StringComparison.Ordinal) || StageOf(part) is not int stage) continue;
            var inSticker = Matrix4x4.Identity;
            for (var t = part.Transform; t != null && t != plan.Template.Transform; t = t.Parent) inSticker *= StuckStickerSheet.LocalMatrix(t);
            parts.Add(new Part(stage, PngImage.Decode(File.ReadAllBytes(file)), new FlatPart(mesh, inSticker * sticker.Transform.LocalToWorld)));
        }
        return parts;
    }

    private static int PaintedLevel(int stage, int baseStage) => stage == baseStage ? 0 : stage + 1;

    private static string NameOf(int sticker, int stage, int stageCount) =>
        stage == stageCount - 1 ? $"sticker {sticker + 1} paper" : $"sticker {sticker + 1} layer {stage + 1}";

    /// <summary>The mean colour of an image's solid pixels, or null when it has none (a layer left unpainted).</summary>
    private static Color? Solid(CpuTexture image)
    {
        var sum = new Vector3();
        int n = 0;
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var c = image.GetPixel(x, y);
                if (c.A <= 0.92f) continue;
                sum += new Vector3(c.R, c.G, c.B);
                n++;
            }
        return n == 0 ? null : new Color(sum.X / n, sum.Y / n, sum.Z / n, 1f);
    }

    /// <summary>World points spread over a sticker's face.</summary>
    private static List<Vector3> Grid(Sticker s)
    {
        var plane = s.Parts[^1].Plane; // the base
        var points = new List<Vector3>();
        const int n = 96;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                points.Add(plane.WorldAt(new Vector2((x + 0.5f) / n, (y + 0.5f) / n)));
        return points;
    }

    private enum Cover { None, Soft, Solid }

    /// <summary>The top part of a sticker with something solid at a world point (paint, or its paper); a soft edge; or nothing.</summary>
    private static Cover TopOf(Sticker s, Vector3 w, out Top top)
    {
        top = default;
        foreach (var p in s.Parts)
        {
            var uv = p.Plane.UvAt(w);
            if (uv.X < 0 || uv.Y < 0 || uv.X > 1 || uv.Y > 1) return Cover.None;
            var c = p.Image.Sample(uv.X, uv.Y);
            if (c.A > 0.92f) { top = new Top(0, p.Stage, c); return Cover.Solid; }
            if (c.A > 0.08f) return Cover.Soft;
        }
        return Cover.None;
    }

    private void Add(string what, string expect, string? hides, List<(Vector2 Screen, Color Colour)> places)
    {
        // Spread out: each next place is the one farthest from those already picked.
        var picked = new List<Vector2>();
        if (places.Count > 0) picked.Add(places[places.Count / 2].Screen);
        while (picked.Count < PlacesPerCheck && picked.Count < places.Count)
        {
            var far = places.MaxBy(p => picked.Min(q => Vector2.DistanceSquared(p.Screen, q))).Screen;
            if (picked.Contains(far)) break;
            picked.Add(far);
        }
        Checks.Add(new Check(what, expect, hides, picked));
    }

    /// <summary>The report as JSON: the run, the image size, the stickers, and each check with its colour and places.</summary>
    public string ToJson()
    {
        static string Str(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
        static string Num(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
        static string Rgb(Color c) => $"[{c.R8}, {c.G8}, {c.B8}]";
        var sb = new StringBuilder();
        sb.Append("{\n  \"run\": ").Append(Str(Run)).Append(",\n  \"width\": ").Append(Width).Append(", \"height\": ").Append(Height);
        sb.Append(",\n  \"stickers\": [").Append(string.Join(", ", Stickers.Select(Str))).Append("],\n  \"colours\": {");
        // Every colour a place may show, by the name of what shows it.
        sb.Append(string.Join(",", Colours.Select(kv => $"\n    {Str(kv.Key)}: {Rgb(kv.Value)}")));
        sb.Append("\n  },\n  \"checks\": [");
        sb.Append(string.Join(",", Checks.Select(c =>
            $"\n    {{\"what\": {Str(c.What)}, \"expect\": {Str(c.Expect)}, \"hides\": {(c.Hides == null ? "null" : Str(c.Hides))}, " +
            $"\"places\": [{string.Join(", ", c.Places.Select(p => $"[{Num(p.X)}, {Num(p.Y)}]"))}]}}")));
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }
}
