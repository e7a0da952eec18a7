using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Tweening;

/// <summary>
/// The world's running tweens, stepped once a frame on game time after delayed calls and routines (they stand still
/// while the time scale is 0). A tween made during a frame starts counting with the next one, so a 1 s tween ends in
/// the same frame as a 1 s delayed call made alongside it. Most code reaches it through the extension methods of
/// <see cref="TweenExtensions"/>.
/// </summary>
public sealed class Tweens : WorldSystem
{
    private readonly List<Tween> _tweens = new();

    public override FrameStage Stage => FrameStage.Tweens;

    /// <summary>Tweens still waiting or playing.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>The tween system of <paramref name="world"/>.</summary>
    public static Tweens Of(World world) => world.System<Tweens>();

    /// <summary>The tween system of the world being stepped (or made last); for targets that do not know their world, such as materials.</summary>
    internal static Tweens OfCurrentWorld() =>
        (World.Current ?? throw new InvalidOperationException("No world exists yet to run the tween; create the world first or pass it explicitly."))
        .System<Tweens>();

    // ---- making tweens ----

    public Tween Move(Transform transform, Vector3 end, float duration) => Add(new VectorTween(transform, VectorChannel.Position, end, duration));
    public Tween LocalMove(Transform transform, Vector3 end, float duration) => Add(new VectorTween(transform, VectorChannel.LocalPosition, end, duration));
    public Tween MoveAxis(Transform transform, Axis axis, float end, float duration) =>
        Add(new VectorTween(transform, VectorChannel.Position, new Vector3(end), duration, axis));
    public Tween LocalMoveAxis(Transform transform, Axis axis, float end, float duration) =>
        Add(new VectorTween(transform, VectorChannel.LocalPosition, new Vector3(end), duration, axis));
    public Tween Scale(Transform transform, Vector3 end, float duration) => Add(new VectorTween(transform, VectorChannel.LocalScale, end, duration));
    public Tween Rotate(Transform transform, Quaternion end, float duration, bool local = false) => Add(new RotationTween(transform, local, end, duration));
    public Tween Rotate(Transform transform, Vector3 eulerDegrees, float duration, TurnMode mode, bool local = false) =>
        Add(new RotationTween(transform, local, eulerDegrees, duration, mode));
    public Tween Color(Material material, Color end, float duration, string property = Material.ColorName) =>
        Add(new ColorTween(material, property, end, duration, alphaOnly: false));
    public Tween Fade(Material material, float alpha, float duration, string property = Material.ColorName) =>
        Add(new ColorTween(material, property, new Color(0, 0, 0, alpha), duration, alphaOnly: true));

    /// <summary>
    /// Tweens a plain value read by <paramref name="get"/> and written by <paramref name="set"/>. <paramref name="target"/>
    /// is what <see cref="CompleteAll(object)"/> and <see cref="KillAll(object)"/> find it by; a scene object or component given as
    /// target also stops the tween when it is destroyed.
    /// </summary>
    public Tween Value(Func<float> get, Action<float> set, float end, float duration, object? target = null) =>
        Add(new FloatTween(target ?? set, get, set, end, duration));

    private Tween Add(Tween t)
    {
        t.Owner = this;
        t.Born(World.Time.FrameCount);
        _tweens.Add(t);
        return t;
    }

    // ---- by target ----

    /// <summary>
    /// Brings every running tween of <paramref name="target"/> (a transform, its scene object, a material, a value
    /// tween's target) to its end at once, without running completion steps. Returns how many there were.
    /// </summary>
    public static int CompleteAll(World world, object target) => Of(world).CompleteAll(target);

    /// <summary>Stops every running tween of <paramref name="target"/> where it is, without completion steps.</summary>
    public static int KillAll(World world, object target) => Of(world).KillAll(target);

    public int CompleteAll(object target)
    {
        target = Normalise(target);
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            t.Complete();
            n++;
        }
        return n;
    }

    public int KillAll(object target)
    {
        target = Normalise(target);
        int n = 0;
        foreach (var t in _tweens)
        {
            if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            t.Kill();
            n++;
        }
        return n;
    }

    /// <summary>True while <paramref name="target"/> has a tween waiting or playing.</summary>
    public bool IsTweening(object target)
    {
        target = Normalise(target);
        foreach (var t in _tweens)
            if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    /// <summary>Stops every tween in the world.</summary>
    public void KillEverything()
    {
        foreach (var t in _tweens) t.Kill();
    }

    private static object Normalise(object target) => target is SceneObject o ? o.Transform : target;

    // ---- the frame ----

    public override void Step()
    {
        if (_tweens.Count == 0) return;
        float dt = World.Time.FrameTime;
        long frame = World.Time.FrameCount;
        int count = _tweens.Count; // tweens made by completion steps wait for the next frame
        for (int i = 0; i < count; i++) _tweens[i].Advance(dt, frame);

        // Drop the ended ones in place, keeping the order of the rest.
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsActive) _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
