using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Content.Models;

/// <summary>
/// The warm, bright workshop the gadgets are decorated in: a wooden bench (18 × 10, its top at y = 0, centred on
/// the room's origin), a peach back wall at z = −8 with a window, a poster, a pegboard of tools and a long shelf
/// where finished gadgets stand, mint side walls, a floorboard floor, a desk lamp, a potted plant, a cup of pencils
/// and the key light. <see cref="Build(World, int)"/> returns the anchors the scene places things by.
/// </summary>
public sealed class WorkshopRoom
{
    public const float BenchWidth = 18f, BenchDepth = 10f, BenchThickness = 1f;
    public const float WallZ = -8f, FloorY = -9f, SideWallX = 13f;
    /// <summary>The shelf board's top (where gadgets stand), its centre line in z, its depth and its ends in x.</summary>
    public const float ShelfTopY = 3.3f, ShelfZ = -7.3f, ShelfDepth = 1.4f, ShelfLeftX = -8.3f, ShelfRightX = 8.3f;
    public const int DefaultShelfSpots = 7;

    private WorkshopRoom(SceneObject root, SceneObject bench, SceneObject shelf, SceneObject keyLight, List<SceneObject> spots)
    {
        Root = root;
        Bench = bench;
        Shelf = shelf;
        KeyLight = keyLight;
        ShelfSpotMarkers = spots;
    }

    /// <summary>The room; everything else is under it.</summary>
    public SceneObject Root { get; }
    /// <summary>The bench top (layer "Default"), with a box collider over its whole top at y = 0.</summary>
    public SceneObject Bench { get; }
    /// <summary>The shelf board on the back wall.</summary>
    public SceneObject Shelf { get; }
    /// <summary>The key light (a <see cref="Light"/> shining down from the upper front left as the camera sees it).</summary>
    public SceneObject KeyLight { get; }
    /// <summary>Empty objects standing on the shelf, evenly spaced from left (−x) to right (+x), facing +z: where finished gadgets go.</summary>
    public IReadOnlyList<SceneObject> ShelfSpotMarkers { get; }

    /// <summary>The centre of the bench's top, in world space.</summary>
    public Vector3 BenchCentre => Bench.Transform.Position;
    /// <summary>The world positions of <see cref="ShelfSpotMarkers"/>.</summary>
    public IReadOnlyList<Vector3> ShelfSpots => ShelfSpotMarkers.Select(s => s.Transform.Position).ToArray();
    /// <summary>Triangles of every mesh in the room.</summary>
    public int TriangleCount => Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Sum(r => r.Mesh?.TriangleCount ?? 0);

    /// <summary>Builds the room at the root of <paramref name="world"/>.</summary>
    public static WorkshopRoom Build(World world, int shelfSpots = DefaultShelfSpots) =>
        Assemble(new SceneObject("WorkshopRoom", world), shelfSpots);

    /// <summary>Builds the room under <paramref name="parent"/> (a live object or a template).</summary>
    public static WorkshopRoom Build(SceneObject parent, int shelfSpots = DefaultShelfSpots) =>
        Assemble(new SceneObject("WorkshopRoom", parent), shelfSpots);

    private static WorkshopRoom Assemble(SceneObject root, int shelfSpots)
    {
        if (shelfSpots < 1) throw new ArgumentOutOfRangeException(nameof(shelfSpots), $"The shelf needs at least one spot, not {shelfSpots}.");
        var bench = BuildBench(root);
        BuildWalls(root);
        var shelf = BuildShelf(root);
        var spots = new List<SceneObject>();
        for (int i = 0; i < shelfSpots; i++)
        {
            float t = shelfSpots == 1 ? 0.5f : i / (float)(shelfSpots - 1);
            var spot = new SceneObject($"ShelfSpot{i}", root);
            spot.Transform.LocalPosition = new Vector3(-7.2f + 14.4f * t, ShelfTopY, ShelfZ);
            spots.Add(spot);
        }
        BuildWindow(root);
        BuildPoster(root);
        BuildPegboard(root);
        BuildLamp(root, new Vector3(-7.5f, 0f, -3.5f));
        BuildPlant(root, new Vector3(7.5f, 0f, -3.7f));
        BuildPencilCup(root, new Vector3(-5.3f, 0f, -4.1f));

        var keyLight = new SceneObject("KeyLight", root);
        keyLight.Transform.LocalEulerAngles = new Vector3(52f, 200f, 0f);
        var light = keyLight.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.87f);
        light.Intensity = 1f;
        return new WorkshopRoom(root, bench, shelf, keyLight, spots);
    }

    // ---- bench ----

    private static SceneObject BuildBench(SceneObject root)
    {
        var bench = new SceneObject("Bench", root) { Layer = Layers.Default };
        var top = ModelMaterials.Textured("BenchWood", ModelTextures.Wood, gloss: 0.15f);
        new MeshAssembly()
            .RoundedBox(new Vector3(0, -BenchThickness / 2f, 0), new Vector3(BenchWidth, BenchThickness, BenchDepth), 0.12f, top)
            .AttachTo(bench, "BenchTop", castsShadow: false);
        var collider = bench.AddComponent<BoxCollider>();
        collider.Size = new Vector3(BenchWidth, BenchThickness, BenchDepth);
        collider.Center = new Vector3(0, -BenchThickness / 2f, 0);

        var frame = new SceneObject("BenchFrame", root);
        var wood = ModelMaterials.Lit("BenchFrame", Palette.Shade(Palette.Honey, 0.7f), 0.1f);
        var asm = new MeshAssembly();
        asm.Box(new Vector3(0, -1.45f, BenchDepth / 2f - 0.5f), new Vector3(BenchWidth - 1f, 0.9f, 0.4f), wood);
        foreach (float x in new[] { -1f, 1f })
            asm.Box(new Vector3(x * (BenchWidth / 2f - 0.5f), -1.45f, 0), new Vector3(0.4f, 0.9f, BenchDepth - 1f), wood);
        float legHeight = -1f - FloorY;
        foreach (float x in new[] { -1f, 1f })
            foreach (float z in new[] { -1f, 1f })
                asm.Box(new Vector3(x * (BenchWidth / 2f - 0.8f), FloorY + legHeight / 2f, z * (BenchDepth / 2f - 0.8f)), new Vector3(0.9f, legHeight, 0.9f), wood);
        asm.AttachTo(frame, "BenchFrame", castsShadow: false);
        return bench;
    }

    // ---- walls, floor, shelf ----

    /// <summary>Adds a quad of <paramref name="size"/> centred on <paramref name="centre"/> whose front faces <paramref name="normal"/>, its image upright along <paramref name="up"/>.</summary>
    private static void AddPanel(MeshAssembly asm, Vector2 size, Vector3 centre, Vector3 normal, Vector3 up, Material m) =>
        asm.Add(MeshGenerators.Quad(size), Matrix4x4.CreateFromQuaternion(Transform.LookRotation(-normal, up)) * Matrix4x4.CreateTranslation(centre), m);

    private static void BuildWalls(SceneObject root)
    {
        var walls = new SceneObject("Walls", root);
        var paper = ModelMaterials.Textured("Wallpaper", ModelTextures.Wallpaper, gloss: 0f);
        var floor = ModelMaterials.Textured("Floor", ModelTextures.Wood, Color.FromHex("#C9A48C"), 0.1f);
        var panelling = ModelMaterials.Lit("Panelling", Palette.WallMint, 0.1f);
        var rail = ModelMaterials.Lit("Rail", Palette.WallCream, 0.2f);
        var asm = new MeshAssembly();

        // The side walls and the floor reach well behind the main-menu camera and the walls are papered like the back
        // one, so a wide window (or full screen) shows more of the room and never an empty edge.
        // They are laid in lengths, so a camera standing among them only ever sees whole pieces in front of it.
        float height = 30f, depth = 44f;
        const int lengths = 4;
        float piece = depth / lengths;
        AddPanel(asm, new Vector2(2 * SideWallX, height), new Vector3(0, FloorY + height / 2f, WallZ), Vector3.UnitZ, Axes.Up, paper);
        for (int i = 0; i < lengths; i++)
        {
            float z = WallZ + piece * (i + 0.5f);
            foreach (float s in new[] { -1f, 1f })
                AddPanel(asm, new Vector2(piece, height), new Vector3(s * SideWallX, FloorY + height / 2f, z), new Vector3(-s, 0, 0), Axes.Up, paper);
            AddPanel(asm, new Vector2(2 * SideWallX, piece), new Vector3(0, FloorY, z), Axes.Up, -Vector3.UnitZ, floor);
        }

        // Mint panelling round the room with a cream rail on top.
        const float RailY = 1.6f;
        asm.Box(new Vector3(0, (FloorY + RailY) / 2f, WallZ + 0.1f), new Vector3(2 * SideWallX, RailY - FloorY, 0.2f), panelling);
        asm.Box(new Vector3(0, RailY, WallZ + 0.18f), new Vector3(2 * SideWallX, 0.25f, 0.36f), rail);
        foreach (float s in new[] { -1f, 1f })
        {
            for (int i = 0; i < lengths; i++)
            {
                float z = WallZ + piece * (i + 0.5f);
                // Standing just off the floor, so its underside is no floor of its own.
                asm.Box(new Vector3(s * (SideWallX - 0.12f), (FloorY + 0.02f + RailY) / 2f, z), new Vector3(0.2f, RailY - FloorY - 0.02f, piece), panelling);
                asm.Box(new Vector3(s * (SideWallX - 0.2f), RailY, z), new Vector3(0.36f, 0.25f, piece), rail);
            }
        }
        asm.AttachTo(walls, "Walls", castsShadow: false);
    }

    private static SceneObject BuildShelf(SceneObject root)
    {
        var shelf = new SceneObject("Shelf", root);
        var board = ModelMaterials.Textured("ShelfWood", ModelTextures.ShelfWood, gloss: 0.15f);
        var bracket = ModelMaterials.Lit("Bracket", Palette.WallCream, 0.25f);
        var asm = new MeshAssembly();
        asm.RoundedBox(new Vector3(0, ShelfTopY - 0.125f, ShelfZ), new Vector3(ShelfRightX - ShelfLeftX, 0.25f, ShelfDepth), 0.05f, board);

        // Triangular brackets under the board: the outline in (out from the wall, up), pushed out along x.
        var triangle = MeshGenerators.Extrude(new Vector2[] { new(0, 0), new(1.1f, 0), new(0, -0.9f) }, 0.16f, name: "Bracket");
        var edgeOn = new Matrix4x4(0, 0, 1, 0, 0, 1, 0, 0, -1, 0, 0, 0, 0, 0, 0, 1);
        foreach (float x in new[] { -7.6f, 0f, 7.6f })
            asm.Add(triangle, edgeOn * Matrix4x4.CreateTranslation(x, ShelfTopY - 0.25f, WallZ), bracket);
        asm.AttachTo(shelf, "Shelf", castsShadow: false);
        return shelf;
    }

    // ---- on the back wall ----

    private static void BuildWindow(SceneObject root)
    {
        var window = new SceneObject("Window", root);
        var centre = new Vector3(-5.5f, 8.6f, WallZ);
        var sky = new Material(Material.Unlit, "WindowSky") { MainTexture = ModelTextures.Sky };
        var frame = ModelMaterials.Lit("WindowFrame", Palette.White, 0.3f);
        var curtain = ModelMaterials.Lit("Curtain", Palette.Rose, 0.05f);
        var rod = ModelMaterials.Metal("CurtainRod", Palette.Walnut);
        var asm = new MeshAssembly();

        AddPanel(asm, new Vector2(4.6f, 4f), centre + new Vector3(0, 0, 0.03f), Vector3.UnitZ, Axes.Up, sky);
        foreach (float s in new[] { -1f, 1f })
        {
            asm.Box(centre + new Vector3(0, s * 2.05f, 0.12f), new Vector3(5f, 0.3f, 0.24f), frame);
            asm.Box(centre + new Vector3(s * 2.35f, 0, 0.12f), new Vector3(0.3f, 4.4f, 0.24f), frame);
        }
        asm.Box(centre + new Vector3(0, 0, 0.1f), new Vector3(0.14f, 4f, 0.15f), frame);
        asm.Box(centre + new Vector3(0, 0.3f, 0.1f), new Vector3(4.6f, 0.14f, 0.15f), frame);
        asm.Box(centre + new Vector3(0, -2.3f, 0.35f), new Vector3(5.6f, 0.2f, 0.7f), frame);

        foreach (float s in new[] { -1f, 1f })
            asm.RoundedBox(centre + new Vector3(s * 2.95f, -0.1f, 0.35f), new Vector3(1f, 5.1f, 0.22f), 0.1f, curtain);
        asm.Rod(centre + new Vector3(-3.7f, 2.65f, 0.4f), centre + new Vector3(3.7f, 2.65f, 0.4f), 0.07f, rod, 8);
        asm.AttachTo(window, "Window", castsShadow: false);
    }

    private static void BuildPoster(SceneObject root)
    {
        var poster = new SceneObject("Poster", root);
        poster.Transform.LocalPosition = new Vector3(0.4f, 8.9f, WallZ + 0.03f);
        poster.Transform.LocalEulerAngles = new Vector3(0, 0, 3f);
        var asm = new MeshAssembly();
        AddPanel(asm, new Vector2(2.6f, 3.4f), Vector3.Zero, Vector3.UnitZ, Axes.Up, ModelMaterials.Textured("Poster", ModelTextures.Poster, gloss: 0.05f));
        asm.AttachTo(poster, "Poster", castsShadow: false);
    }

    private static void BuildPegboard(SceneObject root)
    {
        var board = new SceneObject("Pegboard", root);
        board.Transform.LocalPosition = new Vector3(5.6f, 8.4f, WallZ + 0.08f);
        var wood = ModelMaterials.Textured("Pegboard", ModelTextures.Pegboard, gloss: 0.05f);
        var handle = ModelMaterials.Lit("ToolHandle", Palette.Walnut, 0.2f);
        var steel = ModelMaterials.Metal("ToolSteel", Palette.DarkMetal);
        var chrome = ModelMaterials.Metal();
        var red = ModelMaterials.Lit("ScissorHandles", Palette.Coral, 0.35f);
        var yellow = ModelMaterials.Lit("Ruler", Palette.Butter, 0.3f);
        var tape = ModelMaterials.Lit("Tape", Palette.Sky, 0.3f);
        var asm = new MeshAssembly();
        asm.Box(Vector3.Zero, new Vector3(6f, 4f, 0.12f), wood);

        const float Front = 0.14f;
        // A hammer.
        asm.Box(new Vector3(-2f, -0.3f, Front), new Vector3(0.22f, 1.9f, 0.1f), handle);
        asm.Box(new Vector3(-2f, 0.7f, Front), new Vector3(0.95f, 0.32f, 0.22f), steel);
        // A double-ended spanner.
        asm.Box(new Vector3(-0.9f, -0.2f, Front), new Vector3(0.2f, 1.8f, 0.06f), chrome);
        var disc = MeshGenerators.Cylinder(0.24f, 0.08f, 12);
        var faceOut = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        foreach (float y in new[] { 0.75f, -1.15f })
            asm.Add(disc, faceOut * Matrix4x4.CreateTranslation(-0.9f, y, Front), chrome);
        // Scissors: two rings and two crossed blades.
        var ring = Shapes.Lathe(Ring(0.2f, 0.055f, 8), 14, "ScissorRing");
        foreach (float x in new[] { -0.22f, 0.22f })
            asm.Add(ring, faceOut * Matrix4x4.CreateTranslation(0.35f + x, -1.05f, Front + 0.02f), red);
        foreach (float a in new[] { -10f, 10f })
            asm.Add(MeshGenerators.Box(new Vector3(0.12f, 1.5f, 0.04f)),
                Matrix4x4.CreateTranslation(0, 0.75f, 0) * Matrix4x4.CreateRotationZ(a * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0.35f, -0.8f, Front), chrome);
        // A screwdriver.
        asm.Cylinder(new Vector3(1.35f, 0.35f, Front + 0.05f), 0.15f, 0.75f, yellow, 8);
        asm.Rod(new Vector3(1.35f, 0.35f, Front + 0.05f), new Vector3(1.35f, -0.75f, Front + 0.05f), 0.04f, chrome, 6);
        // A ruler and a roll of tape.
        asm.Box(new Vector3(2.45f, 0.1f, Front), new Vector3(0.36f, 2.8f, 0.05f), yellow);
        var roll = Shapes.Lathe(new Vector2[] { new(0.18f, -0.12f), new(0.36f, -0.12f), new(0.36f, 0.12f), new(0.18f, 0.12f), new(0.18f, -0.12f) }, 16, "TapeRoll");
        asm.Add(roll, faceOut * Matrix4x4.CreateTranslation(1.45f, -1.35f, Front + 0.1f), tape);
        asm.AttachTo(board, "Pegboard", castsShadow: false);
    }

    /// <summary>A small circle profile <paramref name="thickness"/> across, <paramref name="radius"/> from the axis: a ring when turned.</summary>
    private static Vector2[] Ring(float radius, float thickness, int steps)
    {
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = -MathF.PI / 2f + 2f * MathF.PI * i / steps;
            pts[i] = new Vector2(radius + thickness * MathF.Cos(a), thickness * MathF.Sin(a));
        }
        pts[steps] = pts[0];
        return pts;
    }

    // ---- on the bench ----

    /// <summary>A desk lamp at a back corner of the bench, its shade turned towards the middle of the bench.</summary>
    private static void BuildLamp(SceneObject root, Vector3 foot)
    {
        var lamp = new SceneObject("DeskLamp", root);
        lamp.Transform.LocalPosition = foot;
        var paint = ModelMaterials.Lit("LampPaint", Palette.Shade(Palette.Mint, 0.82f), 0.45f);
        var joint = ModelMaterials.Metal();
        var inside = ModelMaterials.Glowing("LampInside", Palette.Cream, Color.FromHex("#FFE9B8"), 0.35f);
        var bulb = ModelMaterials.Glowing("Bulb", Color.FromHex("#FFF6DA"), Color.FromHex("#FFE7A6"), 1f);
        var asm = new MeshAssembly().Reserve(paint, joint, inside, bulb);

        asm.Add(Shapes.Lathe(new Vector2[] { new(0.95f, 0f), new(0.95f, 0.12f), new(0.8f, 0.24f), new(0.22f, 0.3f), new(0f, 0.3f) }, 24, "LampBase"), paint);
        var elbow = new Vector3(0.7f, 2.8f, 0.4f);
        var head = new Vector3(2.2f, 3.7f, 1.5f);
        asm.Rod(new Vector3(0, 0.25f, 0), elbow, 0.09f, paint, 10);
        asm.Rod(elbow, head, 0.08f, paint, 10);
        asm.Add(Shapes.Sphere(0.17f, 6, 10), Matrix4x4.CreateTranslation(0, 0.3f, 0), joint);
        asm.Add(Shapes.Sphere(0.17f, 6, 10), Matrix4x4.CreateTranslation(elbow), joint);
        asm.Add(Shapes.Sphere(0.14f, 6, 10), Matrix4x4.CreateTranslation(head), joint);

        // The shade opens along its −y; turn that towards the bench's middle, a little down.
        var outward = Vector3.Normalize(new Vector3(0.55f, -1f, 0.4f));
        var aim = Matrix4x4.CreateFromQuaternion(Shapes.TurnUpTo(-outward)) * Matrix4x4.CreateTranslation(head + outward * 0.25f);
        var shade = new Vector2[] { new(0.74f, -0.42f), new(0.8f, -0.42f), new(0.62f, -0.1f), new(0.3f, 0.4f), new(0.2f, 0.55f), new(0f, 0.55f) };
        asm.Add(Shapes.Lathe(shade, 20, "LampShade", closeEnds: false), aim, paint);
        var lining = new Vector2[] { new(0f, 0.35f), new(0.24f, 0.35f), new(0.56f, -0.12f), new(0.74f, -0.42f) };
        asm.Add(Shapes.Lathe(lining, 20, "LampShadeLining", closeEnds: false), aim, inside);
        asm.Add(Shapes.Sphere(0.24f, 6, 12), Matrix4x4.CreateTranslation(0, -0.1f, 0) * aim, bulb);
        asm.AttachTo(lamp, "DeskLamp", castsShadow: true);
    }

    /// <summary>A terracotta pot of soil with a fan of leaves.</summary>
    private static void BuildPlant(SceneObject root, Vector3 foot)
    {
        var plant = new SceneObject("Plant", root);
        plant.Transform.LocalPosition = foot;
        var pot = ModelMaterials.Lit("Pot", Palette.Terracotta, 0.15f);
        var soil = ModelMaterials.Lit("Soil", Color.FromHex("#5A4034"), 0f);
        var leaf = ModelMaterials.Lit("Leaf", Palette.Leaf, 0.35f);
        var deep = ModelMaterials.Lit("DeepLeaf", Palette.DeepLeaf, 0.35f);
        var asm = new MeshAssembly().Reserve(pot, soil, leaf, deep);

        asm.Add(Shapes.Lathe(new Vector2[] { new(0.55f, 0f), new(0.75f, 1.05f), new(0.88f, 1.1f), new(0.88f, 1.36f), new(0.8f, 1.36f), new(0.74f, 1.2f), new(0f, 1.2f) }, 22, "Pot"), pot);
        asm.Cylinder(new Vector3(0, 1.16f, 0), 0.75f, 0.08f, soil, 20);

        var blade = MeshGenerators.Extrude(LeafOutline(1.7f, 0.55f), 0.05f, name: "Leaf");
        for (int i = 0; i < 8; i++)
        {
            float turn = i * 360f / 8f + (i % 2) * 12f;
            float lean = 22f + (i % 3) * 14f;
            float grow = 0.8f + 0.12f * ((i * 5) % 3);
            var m = Matrix4x4.CreateScale(grow) * Matrix4x4.CreateRotationX(lean * MathF.PI / 180f)
                  * Matrix4x4.CreateRotationY(turn * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0, 1.2f, 0);
            asm.Add(blade, m, i % 2 == 0 ? leaf : deep);
        }
        asm.AttachTo(plant, "Plant", castsShadow: true);
    }

    /// <summary>A pointed leaf standing on its stalk end at the origin, in the x-y plane.</summary>
    private static Vector2[] LeafOutline(float length, float width)
    {
        const int Steps = 7;
        var right = new List<Vector2>();
        for (int i = 0; i <= Steps; i++)
        {
            float t = i / (float)Steps;
            right.Add(new Vector2(width / 2f * MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * t)), 0.8f), length * t));
        }
        var outline = new List<Vector2>(right);
        for (int i = Steps - 1; i >= 1; i--) outline.Add(new Vector2(-right[i].X, right[i].Y));
        return outline.ToArray();
    }

    /// <summary>A mug full of coloured pencils.</summary>
    private static void BuildPencilCup(SceneObject root, Vector3 foot)
    {
        var cup = new SceneObject("PencilCup", root);
        cup.Transform.LocalPosition = foot;
        var mug = ModelMaterials.Lit("Mug", Palette.Butter, 0.5f);
        var wood = ModelMaterials.Lit("PencilWood", Color.FromHex("#EBC99B"), 0.1f);
        var colours = new[] { Palette.Sky, Palette.Rose, Palette.Mint }.Select((c, i) => ModelMaterials.Lit($"Pencil{i}", Palette.Shade(c, 0.85f), 0.3f)).ToArray();
        var asm = new MeshAssembly().Reserve(mug, wood).Reserve(colours);

        asm.Add(Shapes.Lathe(new Vector2[] { new(0.42f, 0f), new(0.46f, 0.95f), new(0.4f, 0.95f), new(0.37f, 0.1f), new(0f, 0.1f) }, 20, "Mug"), mug);
        var handlePath = Shapes.Arc(new Vector2(0.44f, 0.5f), 0.26f, 90f, -90f, 6).ToList();
        asm.Add(MeshGenerators.Extrude(Shapes.ThickPath(handlePath, 0.1f), 0.12f, 0.03f, 1, "MugHandle"), mug);

        var tips = new[] { new Vector3(-0.35f, 1.75f, 0.15f), new Vector3(0.3f, 1.65f, -0.2f), new Vector3(0.05f, 1.85f, -0.35f) };
        var tipCone = Shapes.Lathe(new Vector2[] { new(0.065f, 0f), new(0.01f, 0.2f), new(0f, 0.2f) }, 6, "PencilTip");
        for (int i = 0; i < tips.Length; i++)
        {
            var from = new Vector3(0, 0.15f, 0);
            asm.Rod(from, tips[i], 0.065f, colours[i], 6);
            var dir = Vector3.Normalize(tips[i] - from);
            asm.Add(tipCone, Matrix4x4.CreateFromQuaternion(Shapes.TurnUpTo(dir)) * Matrix4x4.CreateTranslation(tips[i]), wood);
        }
        asm.AttachTo(cup, "PencilCup", castsShadow: true);
    }
}
