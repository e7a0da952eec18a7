using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Physics;

namespace Dapplewick.Engine.Painting;

/// <summary>
/// The painting tool's tip. It sits on the tool holder with two end points above and below the painting plane, and
/// paints only when asked: each <see cref="PaintStep"/> casts from end point 0 to end point 1 against the paintable
/// parts on its brushes' masks and stamps every brush where it hits. A step joins the previous step's hit with stamps
/// every <see cref="Interval"/> world units along the segment, so a fast stroke leaves no gaps, and always stamps
/// at its own hit (so a resting tool keeps painting). <see cref="BreakStroke"/>, or a step that hits nothing, makes
/// the next step start a new stroke.
/// </summary>
/// <remarks>
/// Stamps travel from end point 0 towards end point 1; their up (which orients decals) is this object's forward
/// axis, made perpendicular to that direction.
/// </remarks>
public sealed class StrokePainter : Component
{
    private Vector3 _last;
    private bool _hasLast;

    /// <summary>The end points the cast runs between (from 0 to 1).</summary>
    public Transform? EndPoint0 { get; set; }
    public Transform? EndPoint1 { get; set; }

    /// <summary>World distance between stamps along a joined stroke.</summary>
    public float Interval { get; set; } = 0.05f;

    /// <summary>The most stamps one step lays down; a longer jump spaces them wider.</summary>
    public int MaxStampsPerStep { get; set; } = 64;

    /// <summary>The brushes it paints with, in order; when empty at creation, those on this object and its children.</summary>
    public List<Brush> Brushes { get; set; } = new();

    /// <summary>True when the next step joins the last stamp.</summary>
    public bool InStroke => _hasLast;

    /// <summary>The last point stamped in the current stroke.</summary>
    public Vector3 LastPoint => _last;

    /// <summary>The next step starts a new stroke instead of joining the last point of this one.</summary>
    public void BreakStroke() => _hasLast = false;

    /// <summary>Paints one step. Returns true when the cast hit a part.</summary>
    public bool PaintStep()
    {
        if (EndPoint0 == null || EndPoint1 == null) return false;
        var from = EndPoint0.Position;
        var along = EndPoint1.Position - from;
        float length = along.Length();
        if (length < 1e-6f) return false;
        var dir = along / length;

        int mask = 0;
        foreach (var b in Brushes)
            if (b.IsActiveAndEnabled) mask |= b.LayerMask;
        if (mask == 0 || !Cast(from, dir, length, mask, out var hit))
        {
            BreakStroke();
            return false;
        }

        var upHint = Transform.Forward;
        if (!_hasLast)
        {
            StampAll(PaintStamp.Create(hit, dir, upHint));
        }
        else
        {
            var gap = hit - _last;
            float dist = gap.Length();
            float spacing = Interval > 0f ? MathF.Max(Interval, dist / Math.Max(1, MaxStampsPerStep)) : float.PositiveInfinity;
            for (float s = spacing; s < dist - 1e-6f; s += spacing)
                StampAll(PaintStamp.Create(_last + gap * (s / dist), dir, upHint));
            StampAll(PaintStamp.Create(hit, dir, upHint));
        }
        _last = hit;
        _hasLast = true;
        return true;
    }

    private void StampAll(in PaintStamp stamp)
    {
        foreach (var b in Brushes)
            if (b.IsActiveAndEnabled) b.Stamp(stamp);
    }

    private bool Cast(Vector3 from, Vector3 dir, float length, int mask, out Vector3 point)
    {
        point = default;
        float best = length;
        bool found = false;
        var models = World.Service<PaintRegistry>().Models;
        for (int i = 0; i < models.Count; i++)
        {
            var m = models[i];
            if (!Layers.InMask(m.Object.Layer, mask)) continue;
            if (m.Raycast(from, dir, best, out var p, out _, out float d) && d <= best)
            {
                best = d;
                point = p;
                found = true;
            }
        }
        return found;
    }

    protected internal override void OnCreated()
    {
        if (Brushes.Count == 0) Brushes.AddRange(Object.GetComponentsInChildren<Brush>(includeInactive: true));
    }

    protected internal override void OnCopied(Component original) => _hasLast = false;
}
