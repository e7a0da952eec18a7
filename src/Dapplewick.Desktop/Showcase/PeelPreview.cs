using System.Globalization;
using System.Numerics;
using Dapplewick.Desktop.Rendering;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Customers;

namespace Dapplewick.Desktop.Showcase;

/// <summary>Which bench the showcase opens: the workbench, a row of peeling films, one film held still, or one peeling on a loop.</summary>
public enum ShowcaseKind { Workbench, PeelRow, PeelStill, PeelLoop }

/// <summary>The showcase's choice of bench, read from DAPPLEWICK_SHOWCASE ("peel", "peel:1.2", "peel:play").</summary>
public readonly record struct ShowcaseChoice(ShowcaseKind Kind, float Progress = 0f, string? Problem = null)
{
    public const string Variable = "DAPPLEWICK_SHOWCASE";

    public static ShowcaseChoice FromEnvironment() => Parse(Environment.GetEnvironmentVariable(Variable));

    /// <summary>What a value of <see cref="Variable"/> asks for; anything unreadable opens the workbench and says why.</summary>
    public static ShowcaseChoice Parse(string? value)
    {
        string v = value?.Trim() ?? "";
        if (v.Length == 0 || v.Equals("workbench", StringComparison.OrdinalIgnoreCase)) return new(ShowcaseKind.Workbench);
        if (v.Equals("peel", StringComparison.OrdinalIgnoreCase)) return new(ShowcaseKind.PeelRow);
        if (v.StartsWith("peel:", StringComparison.OrdinalIgnoreCase))
        {
            string rest = v[5..];
            if (rest.Equals("play", StringComparison.OrdinalIgnoreCase)) return new(ShowcaseKind.PeelLoop);
            if (float.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out float p) && float.IsFinite(p) && p >= 0)
                return new(ShowcaseKind.PeelStill, p);
        }
        return new(ShowcaseKind.Workbench, 0f,
            $"{Variable}='{value}' is not a showcase; use peel, peel:PROGRESS (such as peel:0.8) or peel:play. Showing the workbench.");
    }
}

/// <summary>
/// A bench of stencil films lying on painted stickers, seen from the game's peeling camera: a row of them at set
/// peel progress values side by side, one of them close up, or one peeling over and over as a player would.
/// </summary>
public static class PeelPreview
{
    /// <summary>The progress values of the row, left to right on the screen.</summary>
    public static readonly float[] RowProgress = { 0f, 0.4f, 0.8f, 1.2f, 1.6f, 5f };

    /// <summary>The field of view of the game's peeling camera (its place and angles are the game's peeling view).</summary>
    private const float PeelFieldOfView = 55f;

    public static void Build(World world, ShowcaseChoice choice)
    {
        var plan = GameScenes.Plans[0];
        var ambience = world.Service<Ambience>();
        ambience.Sky = Color.Lerp(plan.Wall, new Color(0.85f, 0.88f, 0.97f), 0.5f);
        ambience.Ground = new Color(0.52f, 0.42f, 0.36f);

        var sun = world.CreateObject("Key Light");
        sun.Transform.EulerAngles = new Vector3(52, 155, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.88f);
        light.Intensity = 1.05f;

        var bench = world.CreateObject("Bench");
        bench.Transform.Position = new Vector3(0, -0.5f, 0);
        var benchRenderer = bench.AddComponent<MeshRenderer>();
        benchRenderer.Mesh = MeshGenerators.Box(new Vector3(80f, 1f, 60f));
        benchRenderer.Material = new Material(Material.Lit, "bench") { Color = Color.Lerp(plan.Bench, Color.White, 0.6f), MainTexture = ShowcaseTextures.Wood() };

        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainTag;
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = PeelFieldOfView;
        cam.NearClip = 0.1f;
        cam.FarClip = 200f;
        cam.Background = Color.Lerp(plan.Wall, Color.White, 0.3f);
        camObj.Transform.EulerAngles = CameraViews.PeelingLook;

        var canvas = OverlayBuilder.CreateCanvas(world, "Labels", new Vector2(1080, 1920), 0.5f);
        var design = StickerDesigns.All[0];
        if (choice.Kind == ShowcaseKind.PeelRow)
        {
            // Two rows of three across the screen, the camera drawn back to see them all: the early ones in front, the
            // later ones behind, where the films have room to fly off up and to the left.
            var right = camObj.Transform.Right;
            var ahead = Vector3.Normalize(new Vector3(camObj.Transform.Forward.X, 0, camObj.Transform.Forward.Z));
            for (int i = 0; i < RowProgress.Length; i++)
            {
                int column = i % 3, row = i / 3;
                var spot = right * ((column - 1) * 9.5f) + ahead * ((row - 0.5f) * 9f);
                var sticker = Sticker(world, design, spot, RowProgress[i]);
                Label(canvas, sticker.Transform, -ahead * 3.3f, $"p = {RowProgress[i].ToString(CultureInfo.InvariantCulture)}");
            }
            camObj.Transform.Position = ahead * 1.2f - camObj.Transform.Forward * 25f;
        }
        else
        {
            var sticker = Sticker(world, design, Vector3.Zero, choice.Progress);
            camObj.Transform.Position = CameraViews.PeelingOffset;
            var toCamera = Vector3.Normalize(new Vector3(CameraViews.PeelingOffset.X, 0, CameraViews.PeelingOffset.Z));
            var label = Label(canvas, sticker.Transform, toCamera * 3.3f, "");
            if (choice.Kind == ShowcaseKind.PeelLoop) sticker.FindChild("Film")!.AddComponent<PeelLoop>().Label = label;
            else label.Text = $"p = {choice.Progress.ToString(CultureInfo.InvariantCulture)}";
        }
    }

    /// <summary>A stencil on the bench as the game lays one: the liner, the painted sticker, and the film on top.</summary>
    private static SceneObject Sticker(World world, StickerDesign design, Vector3 at, float progress)
    {
        var root = world.CreateObject($"Sticker at {progress}");
        root.Transform.Position = at + new Vector3(0, 0.06f, 0); // the liner lies on the bench, the sticker on the liner
        Flat(world, root, "Backing", WorkshopBuilder.BackingQuad, WorkshopBuilder.BackingHeight,
            new Material(Material.Lit, "liner") { MainTexture = design.Backing(WorkshopBuilder.CanvasSize) });
        Flat(world, root, "Sticker", WorkshopBuilder.StickerQuad, 0f,
            new Material(Material.Transparent, "sticker") { MainTexture = design.Preview(WorkshopBuilder.CanvasSize), RenderOrder = 1 });
        var film = new Material(Material.Peel, "film") { MainTexture = design.Layer(0, WorkshopBuilder.CanvasSize), RenderOrder = 10 };
        film.SetVector(Material.PeelVectorName, new Vector4(progress, 0, 0, 0));
        Flat(world, root, "Film", WorkshopBuilder.FilmGrid, WorkshopBuilder.FilmHeight, film);
        return root;
    }

    private static void Flat(World world, SceneObject parent, string name, Mesh mesh, float height, Material material)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0, height, 0);
        o.Transform.LocalEulerAngles = WorkshopBuilder.FaceUp;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    private static OverlayText Label(Canvas canvas, Transform sticker, Vector3 offset, string text)
    {
        var label = canvas.Object.AddText("Label", text, 44, Vector2.Zero, Vector2.Zero, new Vector2(360, 70), Color.FromHex("#5B3A3A"), bold: true);
        var pin = label.Object.AddComponent<PinToWorld>();
        pin.Target = sticker;
        pin.Offset = offset;
        label.Object.GetComponent<OverlayRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        return label;
    }
}

/// <summary>Keeps an overlay label at the screen position of a point in the world.</summary>
public sealed class PinToWorld : Component
{
    public Transform? Target { get; set; }
    public Vector3 Offset { get; set; }

    protected override void OnFrame()
    {
        var camera = Camera.Main(World);
        var rect = GetComponent<OverlayRect>();
        var canvas = Object.GetComponentInParent<Canvas>();
        if (camera == null || rect == null || canvas == null || Target == null) return;
        var screen = camera.WorldToScreenPoint(Target.Position + Offset);
        rect.AnchoredPosition = new Vector2(screen.X, screen.Y) / canvas.ScaleFactor;
    }
}

/// <summary>Peels its film over and over as a player does: the hint, a steady drag to the left, then the game's roll-away.</summary>
public sealed class PeelLoop : Component
{
    /// <summary>Seconds of one round: flat, hint, drag, roll-away, pause.</summary>
    public const float Flat = 0.6f, Hint = 0.8f, Drag = 2.4f, Away = 3.4f;
    public OverlayText? Label { get; set; }
    private float _t;

    /// <summary>The progress <paramref name="t"/> seconds into a round.</summary>
    public static float ProgressAt(float t)
    {
        if (t < Flat) return 0f;
        t -= Flat;
        if (t < Hint) return 0.4f;
        t -= Hint;
        if (t < Drag) return 0.4f + 1.0f * t / Drag + 0.001f;
        t -= Drag;
        return Math.Min(1.401f + PeelCurl.DriftRate * t, 100f);
    }

    protected override void OnFrame()
    {
        _t = (_t + Time.FrameTime) % (Flat + Hint + Drag + Away);
        float p = ProgressAt(_t);
        var material = GetComponent<MeshRenderer>()?.Material;
        material?.SetVector(Material.PeelVectorName, new Vector4(p, 0, 0, 0));
        if (Label != null) Label.Text = $"p = {p:0.00}";
    }
}
