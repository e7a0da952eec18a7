/*
 * Assembles the opening 3D scene out of meshes, materials, lights, cameras, sounds and particles
 * made in code. Build reads the choice and either hands over to the peel preview or runs
 * BuildWorkbench, which sets up light and cameras, then calls the room, lamp, shelf and turntable
 * builders. Those go through Solid and Lit for their objects. The last steps hand the phone,
 * platter spin, start button, close shot, confetti and sounds to a ShowcaseDirector, which runs
 * the show from there. Spin turns the platter once the director enables it.
 */
using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Audio;
using Dapplewick.Engine.Cameras;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Desktop.Showcase;

/// <summary>
/// The workbench the game opens on until its own scenes take over: a warm lit bench against a pastel wall, a lamp, a
/// shelf of jars and books, and a phone on a turntable.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Workbench";

    // Palette: warm wood, peach wall, mint phone, mustard lamp.
    private static readonly Color Peach = Color.FromHex("#F7C9B6");
    private static readonly Color PeachStripe = Color.FromHex("#F2B7A3");
    private static readonly Color Skirting = Color.FromHex("#E9A98F");
    private static readonly Color Mint = Color.FromHex("#8FD8C4");
    private static readonly Color Glass = Color.FromHex("#1C2230");
    private static readonly Color Mustard = Color.FromHex("#F2B84B");
    private static readonly Color Cream = Color.FromHex("#FFF4E4");

    /// <summary>
    /// Shared anchor for the turntable, camera focus, confetti, lamp aim and light pool, so
    /// changing it moves them together; the cameras and the lamp itself stand at fixed places.
    /// </summary>
    internal static readonly Vector3 TurntableCentre = new(0.05f, 0f, 0.35f);

    /// <summary>Builds the bench DAPPLEWICK_SHOWCASE asks for (the workbench unless it names the peel preview).</summary>
    public static void Build(World world)
    {
        var choice = ShowcaseChoice.FromEnvironment();
        // A problem with the choice is only logged; Kind still decides what is built.
        if (choice.Problem != null) world.Log.Warning(choice.Problem);
        if (choice.Kind == ShowcaseKind.Workbench) BuildWorkbench(world);
        else PeelPreview.Build(world, choice);
    }

    private static void BuildWorkbench(World world)
    {
        var ambience = world.Service<Ambience>();
        ambience.Sky = new Color(0.74f, 0.70f, 0.70f);
        ambience.Ground = new Color(0.46f, 0.34f, 0.27f);
        ambience.Rim = new Color(1f, 0.90f, 0.78f);
        ambience.RimStrength = 0.35f;
        ambience.ShadowStrength = 0.45f;

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 52f;
        camera.NearClip = 0.1f;
        camera.FarClip = 60f;
        camera.Background = Color.FromHex("#F6E3D3");
        cameraObject.Transform.Position = new Vector3(0.35f, 2.0f, -3.9f);
        cameraObject.Transform.LookAt(new Vector3(-0.05f, 1.05f, 0.6f));
        cameraObject.AddComponent<CameraBlender>().DefaultBlendTime = 1.8f;

        // Two shots: the wide one the game opens on, and a closer one it eases into once the phone has landed.
        var focus = world.CreateObject("Camera Focus");
        focus.Transform.Position = TurntableCentre + new Vector3(-0.05f, 0.95f, 0.1f);
        var wide = world.CreateObject("Wide Shot").AddComponent<VirtualCamera>();
        // The wide shot leads with 10 against 5 until the director raises the close shot to 20 on
        // landing. Keep this value between those two, or the change of view is lost.
        wide.Priority = 10;
        wide.FieldOfView = 56f;
        wide.Transform.Position = new Vector3(0.55f, 2.45f, -4.6f);
        wide.LookAt = focus.Transform;
        wide.TrackedObjectOffset = new Vector3(0, 0.25f, 0);
        var close = world.CreateObject("Close Shot").AddComponent<VirtualCamera>();
        close.Priority = 5;
        close.FieldOfView = 50f;
        close.Transform.Position = new Vector3(0.1f, 1.75f, -3.55f);
        close.LookAt = focus.Transform;

        var sun = world.CreateObject("Key Light");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.93f, 0.82f);
        light.Intensity = 0.85f;
        sun.Transform.EulerAngles = new Vector3(42f, 62f, 0f);

        BuildRoom(world);
        BuildLamp(world);
        BuildShelf(world);
        var (phone, spin) = BuildTurntableAndPhone(world);
        var start = ShowcaseOverlay.Build(world);

        var show = world.CreateObject("Show").AddComponent<ShowcaseDirector>();
        show.Phone = phone.Transform;
        // The resting pose is read from the finished phone and is local to the platter: (0, 0.07,
        // 0) with a yaw of 165. The director lifts the phone 2.6 above it on its first frame, so
        // the pose must be handed over before then.
        show.RestPosition = phone.Transform.LocalPosition;
        show.RestAngles = phone.Transform.LocalEulerAngles;
        show.Confetti = BuildConfetti(world);
        show.CloseShot = close;
        show.Turntable = spin;
        show.StartButton = start;
        show.Chime = Sound(world, "Landing Chime", Synth.Chime("landing chime", 988f, 1.4f, 0.3f));
        show.Click = Sound(world, "Button Click", Synth.Click("button click", 0.45f));
        var music = Sound(world, "Music", Synth.MusicLoop("workbench music", 96f, 4, 0.12f));
        music.Loop = true;
        music.PlayOnShow = true;
    }

    private static AudioSource Sound(World world, string name, AudioClip clip)
    {
        var source = world.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>Pastel paper scraps that burst up from the turntable and flutter down.</summary>
    private static ParticleEffect BuildConfetti(World world)
    {
        var o = world.CreateObject("Confetti");
        o.Transform.Position = TurntableCentre + new Vector3(0, 0.25f, 0);
        var fx = o.AddComponent<ParticleEffect>();
        fx.PlayOnShow = false;
        fx.Looping = false;
        fx.Space = SimulationSpace.World;
        // Leaves room for the landing burst of 110 and four button bursts of 70 at once, 390 in
        // all; a scrap can live up to 2.8 seconds. The bursts come from the director's Emit calls,
        // as the effect neither starts nor loops by itself.
        fx.MaxParticles = 400;
        fx.Direction = Axes.Up;
        fx.Spread = 42f;
        fx.EmitRadius = 0.35f;
        fx.StartSpeed = new FloatRange(2.6f, 4.6f);
        fx.Gravity = new Vector3(0, -4.2f, 0);
        fx.Drag = 1.1f;
        fx.Lifetime = new FloatRange(1.8f, 2.8f);
        fx.StartSize = new FloatRange(0.07f, 0.12f);
        fx.StartColors = new[] { "#FF7A6B", "#FFC94D", "#8FD8C4", "#9ED2F0", "#C7B4F0", "#F5A3B5", "#FFFFFF" }.Select(Color.FromHex).ToArray();
        fx.ColorOverLife = new Gradient((0f, Color.White), (0.8f, Color.White), (1f, Color.White.WithAlpha(0f)));
        return fx;
    }

    private static MeshRenderer Solid(World world, string name, Mesh mesh, Material material, Vector3 position, SceneObject? parent = null, bool shadow = false)
    {
        var o = world.CreateObject(name, parent);
        // The same numbers mean a world position without a parent and an offset in the parent's
        // space with one.
        if (parent == null) o.Transform.Position = position; else o.Transform.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastsShadow = shadow;
        return r;
    }

    private static Material Lit(string name, Color color, float gloss = 0f, CpuTexture? texture = null)
    {
        var m = new Material(Material.Lit, name) { Color = color };
        if (gloss > 0) m.SetFloat("_Glossiness", gloss);
        if (texture != null) m.MainTexture = texture;
        return m;
    }

    private static void BuildRoom(World world)
    {
        var wood = ShowcaseTextures.Wood();
        // The slab is 0.3 thick and centred at y −0.15, which puts its surface at y 0, the level
        // the lamp and turntable stand on. Its back edge, 0.4 + 2.1, meets the wall's front face
        // at z 2.5.
        var benchTop = Solid(world, "Bench Top", Shapes.RoundedBox(new Vector3(11f, 0.3f, 4.2f), 0.06f, 3),
            Lit("bench wood", Color.White, 0.12f, wood), new Vector3(0, -0.15f, 0.4f));
        AddBoxCollider(benchTop);
        Solid(world, "Back Wall", Shapes.Box(new Vector3(24f, 12f, 0.2f)),
            Lit("wall", Color.White, 0f, ShowcaseTextures.Wallpaper(Peach, PeachStripe)), new Vector3(0, 4.6f, 2.6f));
        Solid(world, "Skirting", Shapes.RoundedBox(new Vector3(24f, 0.5f, 0.12f), 0.03f, 2), Lit("skirting", Skirting), new Vector3(0, 0.25f, 2.46f));
    }

    private static void BuildLamp(World world)
    {
        var metal = Lit("lamp paint", Mustard, 0.45f);
        var lamp = world.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(-1.05f, 0f, 1.55f);
        Solid(world, "Base", Shapes.Cylinder(0.32f, 0.28f, 0.08f, 40), metal, Vector3.Zero, lamp, shadow: true);
        var hip = new Vector3(0, 0.12f, 0);
        var elbow = new Vector3(0.22f, 1.45f, 0.12f);
        var wrist = new Vector3(0.78f, 1.78f, -0.32f);
        Solid(world, "Hip", Shapes.Sphere(0.07f, 10, 14), metal, hip, lamp);
        Segment(world, "Lower Arm", lamp, hip, elbow, 0.035f, metal);
        Solid(world, "Elbow", Shapes.Sphere(0.07f, 10, 14), metal, elbow, lamp);
        Segment(world, "Upper Arm", lamp, elbow, wrist, 0.03f, metal);

        // The shade opens toward the phone on the turntable.
        var head = world.CreateObject("Head", lamp);
        head.Transform.LocalPosition = wrist;
        // The wrist is local to the lamp, so it is first taken to world space, (−0.27, 1.78,
        // 1.23), which needs the lamp's position to be set already. The direction to a point 0.9
        // above the turntable is then (0.32, −0.88, −0.88). The head turns its own down axis onto
        // it, the way the shade's wide end faces.
        var target = TurntableCentre + new Vector3(0, 0.9f, 0) - lamp.Transform.TransformPoint(wrist);
        head.Transform.Rotation = FromTo(-Axes.Up, Vector3.Normalize(target));
        // Without caps the inside of the shade shows, hence the double-sided material, made
        // separately so that the paint shared by base, arms and joints keeps its own setting.
        Solid(world, "Shade", Shapes.Cylinder(0.30f, 0.12f, 0.36f, 40, caps: false), new Material(metal) { DoubleSided = true }, new Vector3(0, -0.2f, 0), head);
        Solid(world, "Cap", Shapes.Sphere(0.12f, 10, 16), metal, new Vector3(0, 0.16f, 0), head);
        Solid(world, "Bulb", Shapes.Sphere(0.12f, 12, 18), new Material(Material.Unlit, "bulb") { Color = Cream }, new Vector3(0, -0.12f, 0), head);

        // A warm pool of lamp light on the bench.
        Solid(world, "Light Pool", Shapes.Box(new Vector3(3.4f, 0.001f, 3.0f)),
            new Material(Material.Additive, "lamp glow") { Color = new Color(0.36f, 0.25f, 0.10f, 1f), MainTexture = ShowcaseTextures.Glow() },
            new Vector3(TurntableCentre.X - 0.3f, 0.004f, TurntableCentre.Z - 0.35f));
    }

    /// <summary>A rod from <paramref name="from"/> to <paramref name="to"/> (local to <paramref name="parent"/>).</summary>
    private static void Segment(World world, string name, SceneObject parent, Vector3 from, Vector3 to, float radius, Material material)
    {
        // The cylinder stands on its own origin, so placing it at the start point, making it as
        // long as d and turning up onto d brings its far end to the other point. The lower arm's d
        // of (0.22, 1.33, 0.12) gives a length of about 1.35. The two points must differ, or there
        // is no direction to normalize.
        var d = to - from;
        var r = Solid(world, name, Shapes.Cylinder(radius, radius, d.Length(), 16), material, from, parent);
        r.Transform.LocalRotation = FromTo(Axes.Up, Vector3.Normalize(d));
    }

    /// <summary>The shortest turn taking direction <paramref name="a"/> to <paramref name="b"/>.</summary>
    internal static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        // Both directions must have unit length for the dot product to be the cosine of the angle.
        // Clamping keeps a rounding error such as 1.0000001 from making Acos return NaN.
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var axis = Vector3.Cross(a, b);
        // Parallel directions leave no axis to turn about: pointing the same way gives no turn,
        // and up onto straight down gives a half turn about X.
        if (axis.LengthSquared() < 1e-10f)
            return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    private static void BuildShelf(World world)
    {
        var plankWood = Lit("shelf wood", Color.FromHex("#D9A774"), 0.1f);
        var shelf = world.CreateObject("Shelf");
        shelf.Transform.Position = new Vector3(0.2f, 2.75f, 2.25f);
        Solid(world, "Plank", Shapes.RoundedBox(new Vector3(3.4f, 0.12f, 0.55f), 0.04f, 3), plankWood, Vector3.Zero, shelf).Object.AddComponent<MeshCollider>();
        // Each bracket reaches up to y −0.055, just inside the plank's underside at −0.06, and
        // back to world z 2.5, where the wall begins.
        foreach (float x in new[] { -1.3f, 1.3f })
            Solid(world, "Bracket", Shapes.RoundedBox(new Vector3(0.08f, 0.35f, 0.4f), 0.02f, 2), plankWood, new Vector3(x, -0.23f, 0.05f), shelf);

        var jarColours = new[] { "#9ED2F0", "#F5A3B5", "#C7B4F0" };
        for (int i = 0; i < 3; i++)
        {
            // The jars are 0.42, 0.36 and 0.30 tall. A cylinder's origin is at its foot, so y 0.06
            // stands them on the plank's upper face, and the lid, a child of the jar, sits at the
            // jar's own height.
            var jar = Solid(world, "Jar", Shapes.Cylinder(0.17f, 0.17f, 0.42f - i * 0.06f, 28), Lit("jar", Color.FromHex(jarColours[i]), 0.6f),
                new Vector3(-1.35f + i * 0.42f, 0.06f, 0f), shelf, shadow: true);
            Solid(world, "Lid", Shapes.Cylinder(0.18f, 0.18f, 0.06f, 28), Lit("lid", Color.FromHex("#FFFFFF"), 0.3f),
                new Vector3(0, 0.42f - i * 0.06f, 0), jar.Object);
        }
        var bookColours = new[] { "#E86F5C", "#F2B84B", "#6CB8A8", "#7C8FD6", "#F29CB2" };
        float bx = 0.35f;
        for (int i = 0; i < bookColours.Length; i++)
        {
            // Sizes vary but are the same on every run: i * 37 % 5 goes 0, 2, 4, 1, 3, giving
            // heights of 0.55, 0.65, 0.75, 0.60 and 0.70, while widths alternate between 0.12 and
            // 0.16.
            float h = 0.55f + (i * 37 % 5) * 0.05f, w = 0.12f + (i % 2) * 0.04f;
            var book = Solid(world, "Book", Shapes.RoundedBox(new Vector3(w, h, 0.42f), 0.015f, 2), Lit("book", Color.FromHex(bookColours[i]), 0.15f),
                new Vector3(bx, 0.06f + h / 2, 0), shelf);
            if (i == bookColours.Length - 1) book.Transform.LocalEulerAngles = new Vector3(0, 0, -12f);
            bx += w + 0.01f;
        }
        var pot = Solid(world, "Pot", Shapes.Cylinder(0.16f, 0.21f, 0.3f, 28), Lit("pot", Color.FromHex("#E58E67"), 0.2f), new Vector3(1.35f, 0.36f, 0f), shelf);
        pot.Transform.LocalEulerAngles = new Vector3(180f, 0, 0); // wider at the top
        var leaves = Lit("leaves", Color.FromHex("#7CC48A"), 0.25f);
        foreach (var (p, s) in new[] { (new Vector3(1.35f, 0.52f, 0f), 0.2f), (new Vector3(1.22f, 0.62f, -0.02f), 0.15f), (new Vector3(1.47f, 0.64f, 0.03f), 0.14f) })
            Solid(world, "Leaves", Shapes.Sphere(s, 12, 16), leaves, p, shelf);
    }

    private static (SceneObject Phone, Spin Spin) BuildTurntableAndPhone(World world)
    {
        var table = world.CreateObject("Turntable");
        table.Transform.Position = TurntableCentre;
        var plinth = Solid(world, "Plinth", Shapes.Cylinder(0.74f, 0.70f, 0.1f, 56), Lit("plinth", Color.FromHex("#F3E6D6"), 0.25f), Vector3.Zero, table, shadow: true);
        plinth.Object.AddComponent<MeshCollider>();
        var top = Solid(world, "Platter", Shapes.Cylinder(0.66f, 0.66f, 0.05f, 56), Lit("platter", Color.FromHex("#F4A7A0"), 0.3f), new Vector3(0, 0.1f, 0), table);
        top.Object.AddComponent<MeshCollider>();
        // The spin sits on the platter and the phone is parented to it, so both turn while the
        // plinth stays still; a full round takes about 26 seconds.
        var spin = top.Object.AddComponent<Spin>();
        spin.DegreesPerSecond = 14f;
        spin.Enabled = false; // starts turning once the phone has landed

        var phone = BuildPhone(world);
        phone.Transform.SetParent(top.Transform, keepWorldPose: false);
        // The platter is 0.05 thick. The extra 0.02 clears the lower edge of the leaning body,
        // which dips about 0.009 below the phone's origin.
        phone.Transform.LocalPosition = new Vector3(0, 0.05f + 0.02f, 0);
        // At this yaw the phone's own +z side, with the camera bump, points roughly toward the
        // viewer until the platter turns.
        phone.Transform.LocalEulerAngles = new Vector3(0, 165f, 0);
        return (phone, spin);
    }

    /// <summary>A phone standing on its edge, leaning back a little on a small stand: mint body, dark glass, camera bump.</summary>
    internal static SceneObject BuildPhone(World world)
    {
        const float w = 0.78f, h = 1.6f, d = 0.1f;
        var root = world.CreateObject("Phone");
        var lean = world.CreateObject("Lean", root);
        // The body is raised by h / 2 inside this object, so the lean pivots at its bottom; the
        // stand hangs off root and stays level.
        lean.Transform.LocalEulerAngles = new Vector3(-10f, 0, 0);
        var body = Solid(world, "Body", Shapes.RoundedBox(new Vector3(w, h, d), 0.045f, 5), Lit("phone body", Mint, 0.5f), new Vector3(0, h / 2, 0), lean, shadow: true);
        body.Object.Layer = Layers.NameToLayer("Gadget");
        // The screen faces the viewer (−z); the camera bump sits on the back (+z).
        Solid(world, "Screen", Shapes.RoundedBox(new Vector3(w - 0.07f, h - 0.07f, 0.012f), 0.03f, 3), Lit("glass", Glass, 0.9f), new Vector3(0, 0, -d / 2), body.Object);
        // Parts under the body count from its centre, so ±h / 2 and ±d / 2 are its faces. The
        // speaker's front at z −0.062 stands just proud of the screen's at −0.056; level faces
        // would flicker.
        Solid(world, "Speaker", Shapes.RoundedBox(new Vector3(0.14f, 0.018f, 0.01f), 0.008f, 2), Lit("speaker", Color.FromHex("#3A4252")), new Vector3(0, h / 2 - 0.09f, -d / 2 - 0.007f), body.Object);
        var bump = Solid(world, "Camera Bump", Shapes.RoundedBox(new Vector3(0.3f, 0.3f, 0.04f), 0.07f, 4), Lit("bump", Color.FromHex("#7BC3AF"), 0.6f),
            new Vector3(-w / 2 + 0.21f, h / 2 - 0.21f, d / 2 + 0.012f), body.Object);
        var lens = Lit("lens", Glass, 1f);
        foreach (var p in new[] { new Vector3(-0.065f, 0.065f, 0), new Vector3(0.065f, -0.065f, 0), new Vector3(-0.065f, -0.065f, 0) })
        {
            // The cylinder stands along y, and the quarter turn about x points it along +z. It
            // then runs from 0.01 to 0.04, rising out of the bump's face at 0.02.
            var l = Solid(world, "Lens", Shapes.Cylinder(0.045f, 0.04f, 0.03f, 24), lens, p + new Vector3(0, 0, 0.01f), bump.Object);
            l.Transform.LocalEulerAngles = new Vector3(90f, 0, 0);
        }
        Solid(world, "Flash", Shapes.Sphere(0.022f, 8, 12), new Material(Material.Unlit, "flash") { Color = Cream }, new Vector3(0.07f, 0.07f, 0.02f), bump.Object);
        Solid(world, "Stand", Shapes.RoundedBox(new Vector3(0.5f, 0.1f, 0.34f), 0.03f, 2), Lit("stand", Color.FromHex("#D9A774"), 0.1f), new Vector3(0, 0.05f, 0.05f), root);
        return root;
    }

    /// <summary>
    /// The collider is a MeshCollider, whatever the method's name says.
    /// </summary>
    private static void AddBoxCollider(MeshRenderer r) => r.Object.AddComponent<MeshCollider>();
}

/// <summary>Turns its object steadily about the vertical axis (the turntable).</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond { get; set; } = 20f;

    /// <summary>
    /// Multiplying on the left turns about the parent's vertical axis, not the object's own. The
    /// frame time keeps the speed independent of the frame rate: 14 degrees a second is about 0.23
    /// degrees in 1/60 second.
    /// </summary>
    protected override void OnFrame() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, DegreesPerSecond * Euler.Deg2Rad * Time.FrameTime) * Transform.LocalRotation;
}
