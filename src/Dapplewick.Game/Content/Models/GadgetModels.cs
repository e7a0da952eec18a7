using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Content.Models;

/// <summary>
/// The customers' gadgets, built in code: phones, the retro candy-bar phone, a tablet, a laptop with a lid that
/// opens, a hard case and a guitar. Each is built under a parent (a live object or a template) and comes with its
/// sticker surface. Units: a phone is 3 wide (x), 0.35 thick (y) and 6 long (z).
/// </summary>
public static class GadgetModels
{
    /// <summary>Blend shape 0 of the laptop's body: 0 closed, 100 open.</summary>
    public const string LidBlendShape = "LidOpen";
    /// <summary>How far the laptop's lid turns about its hinge at full weight, in degrees.</summary>
    public const float LidOpenDegrees = 100f;

    /// <summary>
    /// Phones are drawn here top end towards +z, then turned half round so their top end lies away from the player
    /// (−z, the top of the screen under the painting camera) with the camera bump at the top left as seen from above.
    /// </summary>
    private static readonly Matrix4x4 TopAway = Matrix4x4.CreateRotationY(MathF.PI);

    // ---- phones and tablet ----

    /// <summary>
    /// A modern phone, 3 × 0.35 × 6: rounded body, glass screen on the underside, a camera bump with two lenses and
    /// a flash at the top end of the back (towards −z and +x: top left under the painting camera), a power button
    /// on the −x side and volume buttons on the +x side. The sticker surface is the back cover (2.9 × 5.9 at height
    /// 0.35); the camera bump stands 0.13 above it over x 0.1 .. 1.3, z −2.8 .. −1.4.
    /// </summary>
    public static GadgetModel Phone(SceneObject parent, string name, Color bodyColor)
    {
        const float W = 3f, L = 6f, T = 0.35f;
        var root = new SceneObject(name, parent);
        var m = new SlabMaterials(name, bodyColor);
        var asm = new MeshAssembly().Reserve(m.Body, m.Glass, m.Trim, m.Metal, m.Lens, m.Flash);

        asm.Add(Shapes.RoundedSlab(new(W, L), 0.5f, 0.03f, T, 0.1f, name: "PhoneBody"), m.Body);
        asm.Add(Shapes.RoundedSlab(new(W - 0.1f, L - 0.1f), 0.46f, 0f, 0.06f, 0.02f, name: "PhoneScreen"), m.Glass);

        // The bump's outer corner is concentric with the body's corner, as on the real thing.
        asm.Add(Shapes.RoundedSlab(new(1.2f, 1.4f), 0.3f, T - 0.02f, T + 0.08f, 0.035f, new Vector2(-0.7f, 2.1f), name: "CameraBump"), m.Trim);
        foreach (float z in new[] { 2.45f, 1.75f })
        {
            asm.Cylinder(new Vector3(-0.95f, T + 0.07f, z), 0.26f, 0.04f, m.Metal);
            asm.Cylinder(new Vector3(-0.95f, T + 0.08f, z), 0.2f, 0.05f, m.Lens);
        }
        asm.Cylinder(new Vector3(-0.45f, T + 0.07f, 2.45f), 0.1f, 0.03f, m.Flash, 12);
        asm.Cylinder(new Vector3(-0.45f, T + 0.07f, 1.75f), 0.06f, 0.03f, m.Lens, 10);

        asm.RoundedBox(new Vector3(W / 2f, 0.19f, 1.2f), new Vector3(0.1f, 0.12f, 0.7f), 0.04f, m.Trim);
        asm.RoundedBox(new Vector3(-W / 2f, 0.19f, 1.6f), new Vector3(0.1f, 0.12f, 0.5f), 0.04f, m.Trim);
        asm.RoundedBox(new Vector3(-W / 2f, 0.19f, 0.9f), new Vector3(0.1f, 0.12f, 0.5f), 0.04f, m.Trim);

        var body = AddBody(root, asm.TransformAll(TopAway), name);
        var surface = GadgetModel.AddSurface(root, new Vector2(W - 0.1f, L - 0.1f), T);
        return new GadgetModel(root, surface, new Vector2(W - 0.1f, L - 0.1f), body, new Vector3(W, T + 0.13f, L));
    }

    /// <summary>
    /// A tablet, 7 × 0.3 × 10: a big thin rounded slab with the screen underneath, a small camera bump in the back's
    /// top corner (−z, +x), a round emblem in the middle of the back and edge buttons. The sticker surface is the
    /// back (6.9 × 9.9 at height 0.3). The scene tags this one "Ipad" for the idle camera.
    /// </summary>
    public static GadgetModel Tablet(SceneObject parent, string name, Color bodyColor)
    {
        const float W = 7f, L = 10f, T = 0.3f;
        var root = new SceneObject(name, parent);
        var m = new SlabMaterials(name, bodyColor);
        var asm = new MeshAssembly().Reserve(m.Body, m.Glass, m.Trim, m.Metal, m.Lens, m.Flash);

        asm.Add(Shapes.RoundedSlab(new(W, L), 0.75f, 0.03f, T, 0.09f, name: "TabletBody"), m.Body);
        asm.Add(Shapes.RoundedSlab(new(W - 0.1f, L - 0.1f), 0.71f, 0f, 0.06f, 0.02f, name: "TabletScreen"), m.Glass);

        asm.Add(Shapes.RoundedSlab(new(1.1f, 1.1f), 0.35f, T - 0.02f, T + 0.06f, 0.03f, new Vector2(-2.55f, 4.05f), name: "CameraBump"), m.Trim);
        asm.Cylinder(new Vector3(-2.75f, T + 0.05f, 4.25f), 0.26f, 0.04f, m.Metal);
        asm.Cylinder(new Vector3(-2.75f, T + 0.06f, 4.25f), 0.19f, 0.05f, m.Lens);
        asm.Cylinder(new Vector3(-2.3f, T + 0.05f, 3.8f), 0.08f, 0.03f, m.Flash, 12);

        asm.Cylinder(new Vector3(0f, T - 0.005f, 0f), 0.45f, 0.015f, m.Metal, 24);

        asm.RoundedBox(new Vector3(2.4f, 0.165f, L / 2f), new Vector3(0.8f, 0.1f, 0.1f), 0.04f, m.Trim);
        asm.RoundedBox(new Vector3(W / 2f, 0.165f, 3.3f), new Vector3(0.1f, 0.1f, 0.6f), 0.04f, m.Trim);
        asm.RoundedBox(new Vector3(W / 2f, 0.165f, 2.5f), new Vector3(0.1f, 0.1f, 0.6f), 0.04f, m.Trim);

        var body = AddBody(root, asm.TransformAll(TopAway), name);
        var size = new Vector2(W - 0.1f, L - 0.1f);
        var surface = GadgetModel.AddSurface(root, size, T);
        return new GadgetModel(root, surface, size, body, new Vector3(W, T + 0.11f, L));
    }

    /// <summary>
    /// The special phone: a chunky retro candy bar, 2.4 × 0.76 × 5.6 with a gentle waist, a stubby antenna poking 0.56 out of the
    /// top end (−z), and underneath a small green-grey screen, a round navigation key and a keypad. Its back carries
    /// a raised battery cover, which is the sticker surface (1.7 × 3.6 at height 0.76, centred 0.6 towards +z),
    /// and a little speaker grille.
    /// </summary>
    public static GadgetModel RetroPhone(SceneObject parent, string name, Color bodyColor)
    {
        const float W = 2.4f, L = 5.6f, T = 0.72f, Cover = 0.76f;
        var root = new SceneObject(name, parent);
        var body = ModelMaterials.Body(name + " body", bodyColor);
        var face = ModelMaterials.Lit(name + " faceplate", Palette.Shade(bodyColor, 0.72f), 0.35f);
        var cover = ModelMaterials.Body(name + " cover", Palette.Shade(bodyColor, 1.18f));
        var keys = ModelMaterials.Lit("Keys", Palette.White, 0.4f);
        var screen = ModelMaterials.Glowing("RetroScreen", Color.FromHex("#A8C49A"), Color.FromHex("#B9DDA6"), 0.35f);
        var dark = ModelMaterials.Lit("Rubber", Palette.Rubber, 0.15f);
        var metal = ModelMaterials.Metal();
        var asm = new MeshAssembly().Reserve(body, face, cover, keys, screen, dark, metal);

        // A rounded bar pinched a little below the middle, like the phones everyone once had.
        var outline = Shapes.Subdivide(Outlines.RoundedRectangle(new(W, L), 0.62f, 5), 0.5f);
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            float pinch = 1f - 0.075f * MathF.Exp(-MathF.Pow((p.Y + 0.4f) / 1.3f, 2f));
            outline[i] = new Vector2(p.X * pinch, p.Y);
        }
        asm.Add(Shapes.Slab(outline, 0.06f, T, 0.2f, 2, "RetroBody"), body);

        // Underneath: faceplate, screen, earpiece, navigation key, soft keys and the keypad.
        asm.Add(Shapes.RoundedSlab(new(1.7f, 4.9f), 0.45f, 0.03f, 0.1f, 0.02f, new Vector2(0, -0.1f), name: "Faceplate"), face);
        asm.Add(Shapes.RoundedSlab(new(1.3f, 1.05f), 0.12f, 0.01f, 0.05f, 0.01f, new Vector2(0, 1.45f), name: "RetroScreen"), screen);
        asm.Box(new Vector3(0, 0.035f, 2.3f), new Vector3(0.5f, 0.05f, 0.08f), dark);
        asm.Cylinder(new Vector3(0, 0f, 0.42f), 0.27f, 0.06f, metal, 20);
        foreach (float x in new[] { -0.6f, 0.6f })
            asm.RoundedBox(new Vector3(x, 0.03f, 0.5f), new Vector3(0.36f, 0.06f, 0.2f), 0.03f, keys, 2);
        var key = MeshGenerators.Cylinder(0.19f, 0.06f, 10);
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 3; col++)
                asm.Add(key, Matrix4x4.CreateScale(1f, 1f, 0.72f) * Matrix4x4.CreateTranslation((col - 1) * 0.5f, 0.03f, -0.15f - row * 0.44f), keys);

        // On top: the battery cover, the speaker grille and the antenna.
        asm.Add(Shapes.RoundedSlab(new(1.7f, 3.6f), 0.35f, T - 0.02f, Cover, 0.025f, new Vector2(0, -0.6f), name: "BatteryCover"), cover);
        for (int i = 0; i < 3; i++)
            asm.Box(new Vector3(0, T + 0.005f, 1.95f + i * 0.16f), new Vector3(0.6f, 0.03f, 0.06f), dark);
        asm.Rod(new Vector3(0.62f, 0.45f, 2.55f), new Vector3(0.62f, 0.45f, 3.15f), 0.15f, dark, 12);
        asm.Add(Shapes.Sphere(0.18f, 6, 12), Matrix4x4.CreateTranslation(0.62f, 0.45f, 3.18f), dark);

        var renderer = AddBody(root, asm.TransformAll(TopAway), name);
        var size = new Vector2(1.7f, 3.6f);
        var surface = GadgetModel.AddSurface(root, size, Cover, new Vector2(0, 0.6f));
        return new GadgetModel(root, surface, size, renderer, new Vector3(W, Cover, L + 0.56f));
    }

    // ---- laptop ----

    /// <summary>
    /// A laptop, 5.6 × 0.47 × 8, lying with its long side along z and its hinge along the +x edge (turn it by
    /// +90° about y to put the hinge at the back). The base carries a keyboard and a touchpad; the lid carries the
    /// screen underneath and an emblem on top. Blend shape 0 of <see cref="GadgetModel.Body"/> ("LidOpen") turns
    /// the lid about the hinge: weight 0 closed, 100 open by <see cref="LidOpenDegrees"/>°. The sticker surface is
    /// the closed lid's top (5.5 × 7.9 at height 0.46); it stays where the closed lid is.
    /// </summary>
    public static GadgetModel Laptop(SceneObject parent, string name, Color bodyColor)
    {
        const float W = 5.6f, L = 8f, BaseTop = 0.28f, LidBottom = 0.3f, LidTop = 0.46f;
        var root = new SceneObject(name, parent);
        var body = ModelMaterials.Body(name + " body", bodyColor);
        var trim = ModelMaterials.Lit(name + " trim", Palette.Shade(bodyColor, 0.9f), 0.5f);
        var glass = ModelMaterials.Glass();
        var metal = ModelMaterials.Metal();
        var keyboard = ModelMaterials.Textured("Keyboard", ModelTextures.Keyboard, gloss: 0.2f);
        var hinge = ModelMaterials.Metal("Hinge", Palette.DarkMetal);
        var asm = new MeshAssembly().Reserve(body, trim, glass, metal, keyboard, hinge);

        asm.Add(Shapes.RoundedSlab(new(W, L), 0.35f, 0f, BaseTop, 0.06f, name: "LaptopBase"), body);
        asm.Box(new Vector3(0.55f, BaseTop + 0.005f, 0f), new Vector3(2.9f, 0.012f, 7.0f), keyboard);
        asm.Add(Shapes.RoundedSlab(new(1.4f, 2.6f), 0.15f, BaseTop - 0.01f, BaseTop + 0.004f, 0f, new Vector2(-1.75f, 0f), name: "Touchpad"), trim);
        var hingeAxis = new Vector3(2.65f, 0.3f, 0f);
        asm.Rod(hingeAxis - new Vector3(0, 0, 3f), hingeAxis + new Vector3(0, 0, 3f), 0.12f, hinge, 12);

        int lidStart = asm.VertexCount;
        asm.Add(Shapes.RoundedSlab(new(W, L), 0.35f, LidBottom, LidTop, 0.05f, name: "LaptopLid"), body);
        asm.Add(Shapes.RoundedSlab(new(W - 0.4f, L - 0.4f), 0.2f, LidBottom - 0.005f, LidBottom + 0.01f, 0f, name: "LaptopScreen"), glass);
        asm.Cylinder(new Vector3(0f, LidTop - 0.005f, 0f), 0.4f, 0.015f, metal, 24);

        var mesh = asm.Build(name);
        mesh.BlendShapes.Add(LidTurn(mesh, lidStart, hingeAxis));
        var bodyObject = new SceneObject(GadgetModel.BodyName, root);
        var renderer = bodyObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = asm.Materials.ToArray();
        renderer.CastsShadow = true;
        renderer.BlendShapeWeights = new float[1];

        var size = new Vector2(W - 0.1f, L - 0.1f);
        var surface = GadgetModel.AddSurface(root, size, LidTop);
        return new GadgetModel(root, surface, size, renderer, new Vector3(W, LidTop + 0.01f, L));
    }

    /// <summary>The lid's vertices (from <paramref name="lidStart"/> on) turned about the hinge line along z through <paramref name="hinge"/>.</summary>
    private static BlendShape LidTurn(Mesh mesh, int lidStart, Vector3 hinge)
    {
        var turn = Matrix4x4.CreateRotationZ(-LidOpenDegrees * MathF.PI / 180f, hinge);
        var dp = new Vector3[mesh.Positions.Length];
        var dn = new Vector3[mesh.Positions.Length];
        for (int i = lidStart; i < dp.Length; i++)
        {
            dp[i] = Vector3.Transform(mesh.Positions[i], turn) - mesh.Positions[i];
            dn[i] = Vector3.TransformNormal(mesh.Normals[i], turn) - mesh.Normals[i];
        }
        return new BlendShape(LidBlendShape, dp, dn);
    }

    // ---- case ----

    /// <summary>
    /// A hard case, 5 × 1.8 × 7: a rounded shell with a metal seam round the middle, two latches and a carrying
    /// handle on the +x side, hinges on the −x side. The sticker surface is the lid's top (4.4 × 6.4 at height 1.8).
    /// </summary>
    public static GadgetModel Case(SceneObject parent, string name, Color bodyColor)
    {
        const float W = 5f, L = 7f, H = 1.8f, Mid = 0.9f;
        var root = new SceneObject(name, parent);
        var shell = ModelMaterials.Body(name + " shell", bodyColor);
        var seam = ModelMaterials.Metal("Seam", Palette.DarkMetal);
        var metal = ModelMaterials.Metal();
        var grip = ModelMaterials.Lit("Grip", Palette.Walnut, 0.3f);
        var asm = new MeshAssembly().Reserve(shell, seam, metal, grip);

        asm.Add(Shapes.RoundedSlab(new(W, L), 0.7f, 0f, H, 0.3f, bevelSegments: 3, name: "CaseShell"), shell);
        asm.Add(Shapes.RoundedSlab(new(W + 0.05f, L + 0.05f), 0.72f, Mid - 0.07f, Mid + 0.07f, 0.02f, name: "CaseSeam"), seam);

        foreach (float z in new[] { -1.9f, 1.9f })
            asm.RoundedBox(new Vector3(W / 2f + 0.03f, Mid, z), new Vector3(0.12f, 0.5f, 0.55f), 0.04f, metal);

        var path = new List<Vector2> { new(W / 2f - 0.05f, -0.95f) };
        path.AddRange(Shapes.Arc(new Vector2(2.85f, -0.65f), 0.3f, -90f, 0f, 4));
        path.AddRange(Shapes.Arc(new Vector2(2.85f, 0.65f), 0.3f, 0f, 90f, 4));
        path.Add(new Vector2(W / 2f - 0.05f, 0.95f));
        asm.Add(Shapes.Slab(Shapes.ThickPath(path, 0.22f), Mid - 0.15f, Mid + 0.15f, 0.06f, 2, "CaseHandle"), grip);
        foreach (float z in new[] { -0.95f, 0.95f })
            asm.Box(new Vector3(W / 2f + 0.05f, Mid, z), new Vector3(0.2f, 0.36f, 0.34f), metal);

        foreach (float z in new[] { -2f, 2f })
            asm.Rod(new Vector3(-W / 2f - 0.02f, Mid, z - 0.4f), new Vector3(-W / 2f - 0.02f, Mid, z + 0.4f), 0.09f, metal, 10);

        var body = AddBody(root, asm, name);
        var size = new Vector2(W - 0.6f, L - 0.6f);
        var surface = GadgetModel.AddSurface(root, size, H);
        return new GadgetModel(root, surface, size, body, new Vector3(W + 0.7f, H, L));
    }

    // ---- guitar ----

    /// <summary>
    /// An acoustic guitar, 3.5 × 1.15 × 9.5, lying on its back with the body towards +z and the head towards −z: a
    /// body with a waist, a sound hole with a rosette, a bridge, a neck with a fretboard and frets, a head with six
    /// tuning pegs, and six strings. The sticker surface is the top of the wide lower bout (2.3 × 2.1 at height
    /// 1.0, centred 3.25 towards +z), round the bridge and under the strings.
    /// </summary>
    public static GadgetModel Guitar(SceneObject parent, string name, Color bodyColor)
    {
        const float Top = 1f, Nut = -3.28f, Saddle = 3.37f;
        var root = new SceneObject(name, parent);
        var body = ModelMaterials.Body(name + " body", bodyColor);
        var wood = ModelMaterials.Lit("Rosewood", Palette.Rosewood, 0.25f);
        var neckWood = ModelMaterials.Lit("Neck", Palette.Walnut, 0.25f);
        var bone = ModelMaterials.Lit("Bone", Palette.Cream, 0.3f);
        var metal = ModelMaterials.Metal();
        var hole = ModelMaterials.Lit("SoundHole", Color.FromHex("#1C1412"), 0f);
        var asm = new MeshAssembly().Reserve(body, wood, neckWood, bone, metal, hole);

        asm.Add(Shapes.Slab(GuitarBodyOutline(), 0f, Top, 0.12f, 2, "GuitarBody"), body);
        asm.Cylinder(new Vector3(0, Top - 0.005f, 1.65f), 0.68f, 0.011f, bone, 28);
        asm.Cylinder(new Vector3(0, Top - 0.004f, 1.65f), 0.55f, 0.016f, hole, 28);
        asm.Box(new Vector3(0, Top + 0.04f, 3.45f), new Vector3(1.2f, 0.08f, 0.32f), wood);
        asm.Box(new Vector3(0, Top + 0.11f, Saddle), new Vector3(0.8f, 0.06f, 0.05f), bone);

        asm.RoundedBox(new Vector3(0, 0.8f, -1.4f), new Vector3(0.72f, 0.4f, 3.9f), 0.15f, neckWood);
        asm.Box(new Vector3(0, Top + 0.04f, -1.2f), new Vector3(0.78f, 0.08f, 4.2f), wood);
        asm.Box(new Vector3(0, Top + 0.11f, Nut), new Vector3(0.78f, 0.06f, 0.08f), bone);
        float scale = Saddle - Nut;
        for (int fret = 1; fret <= 16; fret++)
        {
            float z = Nut + scale * (1f - MathF.Pow(2f, -fret / 12f));
            asm.Box(new Vector3(0, Top + 0.09f, z), new Vector3(0.76f, 0.025f, 0.03f), metal);
        }

        asm.Add(Shapes.RoundedSlab(new(1f, 1.5f), 0.22f, 0.8f, 1.02f, 0.04f, new Vector2(0, -4f), name: "GuitarHead"), neckWood);
        var peg = MeshGenerators.Cylinder(0.08f, 0.1f, 8);
        foreach (float z in new[] { -3.6f, -4f, -4.4f })
            foreach (float side in new[] { -1f, 1f })
            {
                asm.Rod(new Vector3(side * 0.45f, 0.92f, z), new Vector3(side * 0.8f, 0.92f, z), 0.045f, metal, 8);
                asm.Add(peg, Matrix4x4.CreateScale(1f, 1f, 1.4f) * Matrix4x4.CreateTranslation(side * 0.88f, 0.87f, z), bone);
            }

        for (int s = 0; s < 6; s++)
        {
            float x = -0.25f + 0.1f * s;
            float thick = 0.014f + 0.002f * (5 - s);
            asm.Box(new Vector3(x, Top + 0.15f, (Nut + Saddle) / 2f), new Vector3(thick, thick, Saddle - Nut), metal);
        }

        var renderer = AddBody(root, asm, name);
        // Stickers go on the wide lower bout, round the bridge and under the strings; the box stays inside the body.
        var size = new Vector2(2.3f, 2.1f);
        var surface = GadgetModel.AddSurface(root, size, Top, new Vector2(0, 3.25f));
        return new GadgetModel(root, surface, size, renderer, new Vector3(3.5f, Top + 0.16f, 9.5f));
    }

    /// <summary>The guitar body seen from above: a small upper bout by the neck and a wide lower bout, joined at a smooth waist.</summary>
    internal static Vector2[] GuitarBodyOutline()
    {
        // Each bout is an ellipse: centre along z, half-width, half-length.
        (float C, float X, float Z) upper = (1.35f, 1.35f, 1.2f), lower = (3.25f, 1.75f, 1.5f);
        static float Half((float C, float X, float Z) e, float z)
        {
            float t = (z - e.C) / e.Z;
            return MathF.Abs(t) >= 1f ? 0f : e.X * MathF.Sqrt(1f - t * t);
        }
        float lo = lower.C - lower.Z, hi = upper.C + upper.Z;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Half(lower, mid) < Half(upper, mid)) lo = mid; else hi = mid;
        }
        float waist = (lo + hi) / 2f;

        var right = new List<Vector2>();
        float lowerFrom = 90f, lowerTo = MathF.Asin((waist - lower.C) / lower.Z) * 180f / MathF.PI;
        for (int i = 0; i <= 7; i++)
        {
            float a = (lowerFrom + (lowerTo - lowerFrom) * i / 7f) * MathF.PI / 180f;
            right.Add(new Vector2(lower.X * MathF.Cos(a), lower.C + lower.Z * MathF.Sin(a)));
        }
        float upperFrom = MathF.Asin((waist - upper.C) / upper.Z) * 180f / MathF.PI, upperTo = -90f;
        for (int i = 1; i <= 5; i++)
        {
            float a = (upperFrom + (upperTo - upperFrom) * i / 5f) * MathF.PI / 180f;
            right.Add(new Vector2(upper.X * MathF.Cos(a), upper.C + upper.Z * MathF.Sin(a)));
        }
        // Right side from the bottom end down to the neck end, then the left side back; the ends lie on the axis once.
        var outline = new List<Vector2>(right);
        for (int i = right.Count - 2; i >= 1; i--) outline.Add(new Vector2(-right[i].X, right[i].Y));
        return Shapes.Smooth(outline, 2);
    }

    // ---- shared ----

    private static MeshRenderer AddBody(SceneObject root, MeshAssembly asm, string name)
    {
        var body = new SceneObject(GadgetModel.BodyName, root);
        return asm.AttachTo(body, name, castsShadow: true);
    }

    /// <summary>The materials of a slab gadget (phone, tablet): body, screen glass, a trim shade of the body, metal, lenses, flash.</summary>
    private sealed class SlabMaterials
    {
        public SlabMaterials(string name, Color bodyColor)
        {
            Body = ModelMaterials.Body(name + " body", bodyColor);
            Trim = ModelMaterials.Lit(name + " trim", Palette.Shade(bodyColor, 0.9f), 0.55f);
        }

        public Material Body { get; }
        public Material Trim { get; }
        public Material Glass { get; } = ModelMaterials.Glass();
        public Material Metal { get; } = ModelMaterials.Metal();
        public Material Lens { get; } = ModelMaterials.Lit("Lens", Palette.Lens, 0.95f);
        public Material Flash { get; } = ModelMaterials.Glowing("Flash", Palette.Cream, Color.FromHex("#FFF3D6"), 0.25f);
    }
}
