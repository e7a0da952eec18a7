/*
 * Builds a see-through sunburst as a single scene object: Rays sets up the object and its additive
 * material, and RayFan computes the flat mesh it draws.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Content;

/// <summary>Small scene pieces: light rays behind a presented gadget.</summary>
public static class Props
{
    public static SceneObject Rays(World world, Vector3 position)
    {
        var o = world.CreateObject("Rays");
        o.Transform.Position = position;
        // The fan faces −z as built, so the half turn about y makes it face +z.
        o.Transform.EulerAngles = new Vector3(0, 180, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = RayFan(12, 9f);
        r.Material = new Material(Material.Additive, "Rays") { Color = new Color(1f, 0.9f, 0.55f, 0.35f) };
        return o;
    }

    /// <summary>A fan of thin triangles around the origin in the x-y plane, facing −z.</summary>
    internal static Mesh RayFan(int rays, float length)
    {
        var pos = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i < rays; i++)
        {
            // Each ray fills half its share of the circle: 12 rays stand 30° apart, w is 7.5°, so
            // rays and gaps are both 15° wide.
            float a = i * MathF.Tau / rays, w = MathF.PI / rays * 0.5f;
            int b = pos.Count;
            pos.Add(Vector3.Zero);
            pos.Add(new Vector3(MathF.Cos(a - w), MathF.Sin(a - w), 0) * length);
            pos.Add(new Vector3(MathF.Cos(a + w), MathF.Sin(a + w), 0) * length);
            // This order runs counterclockwise seen from −z, matching the normals; swapping two
            // indices would turn the face round.
            idx.AddRange(new[] { b, b + 2, b + 1 });
        }
        var normals = pos.Select(_ => -Vector3.UnitZ).ToArray();
        var uvs = pos.Select(p => new Vector2(0.5f + p.X / (2 * length), 0.5f + p.Y / (2 * length))).ToArray();
        return new Mesh(pos.ToArray(), normals, uvs, idx.ToArray(), "Rays");
    }
}
