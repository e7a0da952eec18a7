using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Tweening;

namespace Dapplewick.Engine.Animation;

/// <summary>One key of a pose clip: at normalised time <see cref="Time"/> (0..1), the local values given (null: not keyed).</summary>
public readonly record struct PoseKey(float Time, Vector3? Position = null, Vector3? EulerAngles = null, Vector3? Scale = null);

/// <summary>
/// A small animation defined in code: a length in seconds, whether it loops, and a function that puts an object into
/// its state at a normalised time 0..1. Helpers make the usual ones: a pose (keyed local position, rotation, scale),
/// a fade (an alpha through a callback or a material colour) and a slide.
/// </summary>
public sealed class AnimationClip
{
    private readonly Action<SceneObject, float> _apply;

    public AnimationClip(string name, float duration, bool loop, Action<SceneObject, float> apply)
    {
        Name = name;
        Duration = MathF.Max(0f, duration);
        Loop = loop;
        _apply = apply;
    }

    public string Name { get; }
    public float Duration { get; }
    public bool Loop { get; }

    /// <summary>Puts <paramref name="target"/> into the clip's state at <paramref name="normalizedTime"/> (0..1).</summary>
    public void Sample(SceneObject target, float normalizedTime) => _apply(target, Math.Clamp(normalizedTime, 0f, 1f));

    /// <summary>The same clip acting on the descendant at <paramref name="path"/> (names joined by '/'); nothing happens if it is missing.</summary>
    public AnimationClip OnChild(string path) => new(Name, Duration, Loop, (o, t) =>
    {
        var child = o.FindPath(path);
        if (child != null) _apply(child, t);
    });

    /// <summary>Several clips played together; as long as the longest, each sampled at its own pace.</summary>
    public static AnimationClip Together(string name, bool loop, params AnimationClip[] parts)
    {
        float duration = parts.Length == 0 ? 0f : parts.Max(p => p.Duration);
        return new AnimationClip(name, duration, loop, (o, t) =>
        {
            float seconds = t * duration;
            foreach (var p in parts) p.Sample(o, p.Duration <= 0f ? 1f : seconds / p.Duration);
        });
    }

    /// <summary>A clip that changes nothing: a resting state.</summary>
    public static AnimationClip Still(string name) => new(name, 0f, false, (_, _) => { });

    /// <summary>Local position, Euler angles (counted through, so a key of 360 turns fully) and scale, each linear between the keys that give it.</summary>
    public static AnimationClip Pose(string name, float duration, bool loop, params PoseKey[] keys)
    {
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        var positions = Channel(sorted, k => k.Position);
        var angles = Channel(sorted, k => k.EulerAngles);
        var scales = Channel(sorted, k => k.Scale);
        return new AnimationClip(name, duration, loop, (o, t) =>
        {
            var tr = o.Transform;
            if (positions.Length > 0) tr.LocalPosition = Sample(positions, t);
            if (angles.Length > 0) tr.LocalRotation = Euler.ToQuaternion(Sample(angles, t));
            if (scales.Length > 0) tr.LocalScale = Sample(scales, t);
        });
    }

    /// <summary>A slide of the local position from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static AnimationClip Slide(string name, float duration, Vector3 from, Vector3 to, Ease ease = Ease.InOutSine, bool loop = false) =>
        new(name, duration, loop, (o, t) => o.Transform.LocalPosition = Vector3.Lerp(from, to, Easing.Evaluate(ease, t)));

    /// <summary>An alpha from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="setAlpha"/> (an overlay image, say).</summary>
    public static AnimationClip Fade(string name, float duration, float from, float to, Action<SceneObject, float> setAlpha, Ease ease = Ease.Linear, bool loop = false) =>
        new(name, duration, loop, (o, t) => setAlpha(o, from + (to - from) * Easing.Evaluate(ease, t)));

    /// <summary>A fade of the alpha of a named colour of the object's renderer material (slot 0).</summary>
    public static AnimationClip FadeMaterial(string name, float duration, float from, float to, string colorProperty = Material.ColorName, Ease ease = Ease.Linear, bool loop = false) =>
        Fade(name, duration, from, to, (o, a) =>
        {
            var m = o.GetComponent<MeshRenderer>()?.Material;
            if (m != null) m.SetColor(colorProperty, m.GetColor(colorProperty) with { A = a });
        }, ease, loop);

    private static (float Time, Vector3 Value)[] Channel(PoseKey[] keys, Func<PoseKey, Vector3?> pick) =>
        keys.Where(k => pick(k).HasValue).Select(k => (k.Time, pick(k)!.Value)).ToArray();

    private static Vector3 Sample((float Time, Vector3 Value)[] keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        int last = keys.Length - 1;
        if (t >= keys[last].Time) return keys[last].Value;
        int i = 1;
        while (keys[i].Time < t) i++;
        float span = keys[i].Time - keys[i - 1].Time;
        return Vector3.Lerp(keys[i - 1].Value, keys[i].Value, span <= 0f ? 1f : (t - keys[i - 1].Time) / span);
    }

    public override string ToString() => Name;
}
