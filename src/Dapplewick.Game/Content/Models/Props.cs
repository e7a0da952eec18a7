using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Content.Models;

/// <summary>
/// Small scene pieces around the gadgets: the dimming backdrop behind a presented gadget, the fan of light rays
/// that glows behind it, and a 3D speech bubble. Each faces +z (towards the camera, which looks towards −z) and is
/// centred on its object's origin.
/// </summary>
public static class Props
{
    /// <summary>Draw order of the backdrop among see-through surfaces; the rays draw after it.</summary>
    public const int BackdropOrder = 10, RaysOrder = 20;

    /// <summary>
    /// A large dark quad with a "transparent" material whose "_Color" alpha starts at 0 (invisible); fade the alpha
    /// up (to about 0.5) to dim the workshop behind a presented gadget.
    /// </summary>
    public static SceneObject Backdrop(SceneObject parent, Vector2? size = null, string name = "DarkBack")
    {
        var o = new SceneObject(name, parent);
        var m = new Material(Material.Transparent, "DarkBack")
        {
            Color = new Color(0.1f, 0.07f, 0.12f, 0f),
            RenderOrder = BackdropOrder,
            DoubleSided = true,
        };
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshGenerators.Transformed(MeshGenerators.Quad(size ?? new Vector2(80f, 60f)), FacingCamera, "Backdrop");
        r.Material = m;
        return o;
    }

    /// <summary>
    /// A fan of <paramref name="rays"/> soft additive light rays of <paramref name="radius"/> round the origin, in
    /// warm gold; set it behind a presented gadget and turn it slowly for a glow.
    /// </summary>
    public static SceneObject LightRays(SceneObject parent, float radius = 7f, int rays = 12, string name = "Rays")
    {
        if (rays < 1) throw new ArgumentOutOfRangeException(nameof(rays), $"A fan of light rays needs at least one ray, not {rays}.");
        var o = new SceneObject(name, parent);
        var m = new Material(Material.Additive, "Rays")
        {
            Color = new Color(1f, 0.86f, 0.55f, 1f),
            MainTexture = ModelTextures.Ray,
            RenderOrder = RaysOrder,
            DoubleSided = true,
        };
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = RayFan(radius, rays);
        r.Material = m;
        return o;
    }

    /// <summary>The rays as wedges in the x-y plane facing +z: each has its centre at v = 0 and its outer edge at v = 1, u across.</summary>
    internal static Mesh RayFan(float radius, int rays)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        float step = 2f * MathF.PI / rays, width = step * 0.45f;
        for (int i = 0; i < rays; i++)
        {
            float a = i * step;
            int c = positions.Count;
            positions.Add(Vector3.Zero);
            positions.Add(new Vector3(MathF.Cos(a - width / 2f), MathF.Sin(a - width / 2f), 0) * radius);
            positions.Add(new Vector3(MathF.Cos(a + width / 2f), MathF.Sin(a + width / 2f), 0) * radius);
            uvs.Add(new Vector2(0.5f, 0f));
            uvs.Add(new Vector2(0f, 1f));
            uvs.Add(new Vector2(1f, 1f));
            // Counter-clockwise in x-y seen from +z: the cross product points +z, towards the camera.
            indices.Add(c);
            indices.Add(c + 1);
            indices.Add(c + 2);
        }
        var normals = Enumerable.Repeat(Vector3.UnitZ, positions.Count).ToArray();
        return new Mesh(positions.ToArray(), normals, uvs.ToArray(), indices.ToArray(), "LightRays");
    }

    /// <summary>
    /// A white rounded speech bubble 4 wide and 2.4 tall with a tail at its lower left and three dots, facing +z;
    /// it starts hidden (the customer's speech shows it).
    /// </summary>
    public static SceneObject SpeechBubble(SceneObject parent, string name = "SpeechBubble")
    {
        var o = new SceneObject(name, parent);
        var white = ModelMaterials.Glowing("Bubble", Palette.White, Palette.White, 0.25f);
        var dots = ModelMaterials.Lit("BubbleDots", Palette.Ink, 0.3f);
        var asm = new MeshAssembly().Reserve(white, dots);
        asm.Add(MeshGenerators.Extrude(Outlines.RoundedRectangle(new Vector2(4f, 2.4f), 0.9f, 8), 0.3f, 0.1f, 2, "BubblePanel"), FacingCamera, white);
        asm.Add(MeshGenerators.Extrude(new Vector2[] { new(-1.3f, -0.9f), new(-0.5f, -0.9f), new(-1.7f, -1.8f) }, 0.24f, 0.05f, 1, "BubbleTail"), FacingCamera, white);
        var dot = MeshGenerators.Cylinder(0.2f, 0.06f, 14);
        var faceOut = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        foreach (float x in new[] { -0.9f, 0f, 0.9f })
            asm.Add(dot, faceOut * Matrix4x4.CreateTranslation(x, 0, 0.17f), dots);
        asm.AttachTo(o, "SpeechBubble", castsShadow: false);
        o.SetActive(false);
        return o;
    }

    /// <summary>Turns a shape made facing −z (quads, extrusions) round to face +z.</summary>
    private static readonly Matrix4x4 FacingCamera = Matrix4x4.CreateRotationY(MathF.PI);
}
