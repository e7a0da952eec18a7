using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Physics;

namespace Dapplewick.Engine.Painting;

/// <summary>
/// One stamp of a brush: the world point, the direction paint travels (unit; the stroke painter's end point 0
/// towards end point 1) and the stamp's "up" across that direction (unit, perpendicular to it), which orients decals.
/// </summary>
public readonly record struct PaintStamp(Vector3 Position, Vector3 Direction, Vector3 Up)
{
    /// <summary>A stamp at <paramref name="position"/> travelling along <paramref name="direction"/>, its up taken from <paramref name="upHint"/> (made perpendicular).</summary>
    public static PaintStamp Create(Vector3 position, Vector3 direction, Vector3 upHint)
    {
        var d = Vector3.Normalize(direction);
        var up = upHint - d * Vector3.Dot(upHint, d);
        if (up.LengthSquared() < 1e-8f)
        {
            var other = MathF.Abs(d.Y) < 0.9f ? Axes.Up : Vector3.UnitZ;
            up = other - d * Vector3.Dot(other, d);
        }
        return new PaintStamp(position, d, Vector3.Normalize(up));
    }
}

/// <summary>A brush of the stroke painter: paints the parts on its layer mask where a stamp lands.</summary>
public abstract class Brush : Component
{
    /// <summary>Layers whose paintable parts this brush paints (a bit set of layer indices, as <see cref="Layers.Mask"/> makes). 0 paints nothing.</summary>
    public int LayerMask { get; set; } = Layers.AllMask;

    /// <summary>Paints one stamp now onto every part on the mask that it reaches.</summary>
    public void Stamp(in PaintStamp stamp)
    {
        if (LayerMask == 0) return;
        var registry = World.Service<PaintRegistry>();
        var models = registry.Models;
        for (int i = 0; i < models.Count; i++)
        {
            var m = models[i];
            if (!Layers.InMask(m.Object.Layer, LayerMask)) continue;
            PaintModel(stamp, m, registry);
        }
    }

    /// <summary>Paints one stamp onto one part (all its canvases).</summary>
    internal abstract void PaintModel(in PaintStamp stamp, PaintableModel model, PaintRegistry registry);
}
