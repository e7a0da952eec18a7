using System.Numerics;

namespace Dapplewick.Desktop.Rendering;

/// <summary>Where one vertex of a peeling stencil film ends up, in the film's own space.</summary>
/// <param name="Position">x along the film's u, y along its v, z the height above the sticker.</param>
/// <param name="Normal">The way the film's printed face looks (up while it lies flat).</param>
/// <param name="Visibility">1 while the film is whole, falling to 0 as a removed film shrinks away.</param>
public readonly record struct PeelVertex(Vector3 Position, Vector3 Normal, float Visibility);

/// <summary>
/// The shape of a stencil film as the player peels it off a sticker: the film rolls back from its right edge over a
/// paper-like curl that follows the finger to the left, then the whole rolled film lifts off and flies away up and
/// to the left. This is the arithmetic of assets/shaders/peel.vert, kept here line for line so it can be checked
/// without a window; a change to one must be made to the other (the constants are compared by a test).
/// </summary>
/// <remarks>
/// Film space: the film's mesh lies in its local x-y plane, 4 × 4 units centred on its middle, u along +x (the
/// screen's right on the bench), v along +y; z here is the height above the sticker, which is the mesh's local −z
/// (its printed face looks along −z). The progress is the x of the film material's "_RollPos2".
/// </remarks>
public static class PeelCurl
{
    /// <summary>Side of a film, in its own units (the sticker's painting size).</summary>
    public const float FilmSize = 4f;
    /// <summary>How far the roll line leans off the v axis (the bottom right corner, nearest the player, lifts first).</summary>
    public const float Tilt = 0.35f;
    /// <summary>Progress at which the roll line touches the film's leading corner.</summary>
    public const float PeelFrom = 0.25f;
    /// <summary>Progress at which the roll line has passed the film's far corner: all of it is off.</summary>
    public const float PeelTo = 1.5f;
    /// <summary>Radius of the curl at the first lift and once the film is off; the curl loosens as it grows.</summary>
    public const float RadiusFrom = 0.3f, RadiusTo = 0.44f;
    /// <summary>Angle (radians) at which the rolled-back part leaves the curl, rising, at the first lift and at the end.</summary>
    public const float LiftFrom = 0.12f, LiftTo = 0.42f;
    /// <summary>How far beyond the film the roll line waits before the peel and goes after it.</summary>
    public const float Margin = 0.02f;
    /// <summary>Progress a second while the removed film is driven away (the game's finishing speed).</summary>
    public const float DriftRate = 30f;
    /// <summary>The flight of a removed film: height and leftward slide after g seconds are v·g + a·g².</summary>
    public const float RiseSpeed = 2f, RiseAccel = 2.5f, SlideSpeed = 2.5f, SlideAccel = 9f;
    /// <summary>Turn (radians a second) of the flying film about its curl, tipping its free end up.</summary>
    public const float Tumble = 2.2f;
    /// <summary>Progress over which a flying film shrinks and fades to nothing.</summary>
    public const float FadeFrom = 12f, FadeTo = 28f;

    /// <summary>The peel direction in the film's plane: from the part still down towards the part lifted.</summary>
    public static Vector2 Direction { get; } = Vector2.Normalize(new Vector2(1f, -Tilt));

    /// <summary>How far along the peel the roll line is: 0 before the first lift, 1 once the whole film is off.</summary>
    public static float Fraction(float progress) => Math.Clamp((progress - PeelFrom) / (PeelTo - PeelFrom), 0f, 1f);

    /// <summary>Radius of the curl at this progress.</summary>
    public static float Radius(float progress) => Lerp(RadiusFrom, RadiusTo, Fraction(progress));

    /// <summary>
    /// Where the roll line is, as a distance along <see cref="Direction"/> from the film's middle: beyond the leading
    /// corner before the peel, beyond the far corner once it is done. Film past the line is lifted.
    /// </summary>
    public static float RollLine(float progress)
    {
        var dir = Direction;
        float reach = 0.5f * FilmSize * (MathF.Abs(dir.X) + MathF.Abs(dir.Y));
        return Lerp(reach + Margin, -reach - Margin, Fraction(progress));
    }

    /// <summary>The roll line's u on the film's middle row (v = 0.5): 1 at the right edge, 0 at the left.</summary>
    public static float RollU(float progress) => RollLine(progress) / Direction.X / FilmSize + 0.5f;

    /// <summary>Where the film point at <paramref name="flat"/> (film space, lying flat) is drawn at this progress.</summary>
    public static PeelVertex Displace(Vector2 flat, float progress)
    {
        var dir = Direction;
        float f = Fraction(progress);
        float r = Lerp(RadiusFrom, RadiusTo, f);
        float lift = Lerp(LiftFrom, LiftTo, f);
        float line = RollLine(progress);

        // Wrap the film past the roll line round a cylinder lying on the sticker, up to just short of half a turn,
        // then carry on straight, rising a little, like paper held by its free end.
        float s = MathF.Max(Vector2.Dot(flat, dir) - line, 0f);
        float turn = MathF.Min(s / r, MathF.PI - lift);
        float rest = s - turn * r;
        float along = r * MathF.Sin(turn) + rest * MathF.Cos(turn);
        float up = r * (1f - MathF.Cos(turn)) + rest * MathF.Sin(turn);
        var xy = flat + dir * (along - s);
        var pos = new Vector3(xy, up);
        var normal = new Vector3(-MathF.Sin(turn) * dir, MathF.Cos(turn));

        // Once all of it is off, the rolled film tips about its curl and flies up and to the left, shrinking at the end.
        float g = MathF.Max(progress - PeelTo, 0f) / DriftRate;
        var pivot = new Vector3(dir * line, r);
        float tip = -Tumble * g;
        pos = pivot + Turn(pos - pivot, dir, tip);
        normal = Turn(normal, dir, tip);
        float keep = 1f - SmoothStep(FadeFrom, FadeTo, progress);
        var drift = new Vector3(-(SlideSpeed * g + SlideAccel * g * g), 0f, RiseSpeed * g + RiseAccel * g * g);
        pos = pivot + (pos - pivot) * keep + drift;
        return new PeelVertex(pos, normal, keep);
    }

    /// <summary>Turns <paramref name="v"/> by <paramref name="angle"/> in the plane of the peel direction and the up axis.</summary>
    private static Vector3 Turn(Vector3 v, Vector2 dir, float angle)
    {
        float a = v.X * dir.X + v.Y * dir.Y; // the part along the peel direction
        var side = new Vector2(v.X, v.Y) - dir * a;
        float c = MathF.Cos(angle), sn = MathF.Sin(angle);
        float a2 = a * c - v.Z * sn, z2 = a * sn + v.Z * c;
        return new Vector3(side + dir * a2, z2);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
