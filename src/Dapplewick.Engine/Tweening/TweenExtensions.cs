using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Tweening;

/// <summary>
/// Tweens started from what they change: <c>transform.MoveTo(p, 1f)</c>, <c>material.FadeTo(0.5f, 1f)</c>,
/// <c>transform.CompleteTweens()</c>. Transform tweens run in the transform's world; material tweens in the world
/// being stepped (or made last).
/// </summary>
public static class TweenExtensions
{
    private static Tweens Of(Transform t) =>
        (t.Object.World ?? throw new InvalidOperationException($"'{t.Object.Name}' is a template; only objects in a world can be tweened."))
        .System<Tweens>();

    /// <summary>Moves the object's world position to <paramref name="position"/>.</summary>
    public static Tween MoveTo(this Transform t, Vector3 position, float duration) => Of(t).Move(t, position, duration);

    public static Tween LocalMoveTo(this Transform t, Vector3 localPosition, float duration) => Of(t).LocalMove(t, localPosition, duration);

    /// <summary>Moves one axis of the world position; the other two are left alone.</summary>
    public static Tween MoveAxisTo(this Transform t, Axis axis, float value, float duration) => Of(t).MoveAxis(t, axis, value, duration);

    public static Tween LocalMoveAxisTo(this Transform t, Axis axis, float value, float duration) => Of(t).LocalMoveAxis(t, axis, value, duration);

    /// <summary>Turns the world rotation to <paramref name="rotation"/> the shortest way.</summary>
    public static Tween RotateTo(this Transform t, Quaternion rotation, float duration) => Of(t).Rotate(t, rotation, duration);

    /// <summary>Turns the world rotation to Euler angles in degrees, the shortest way or through the written angles.</summary>
    public static Tween RotateTo(this Transform t, Vector3 eulerDegrees, float duration, TurnMode mode = TurnMode.Shortest) =>
        Of(t).Rotate(t, eulerDegrees, duration, mode);

    public static Tween LocalRotateTo(this Transform t, Quaternion localRotation, float duration) => Of(t).Rotate(t, localRotation, duration, local: true);

    public static Tween LocalRotateTo(this Transform t, Vector3 localEulerDegrees, float duration, TurnMode mode = TurnMode.Shortest) =>
        Of(t).Rotate(t, localEulerDegrees, duration, mode, local: true);

    /// <summary>Tweens the local scale.</summary>
    public static Tween ScaleTo(this Transform t, Vector3 localScale, float duration) => Of(t).Scale(t, localScale, duration);

    /// <summary>Tweens the local scale to the same value on all three axes.</summary>
    public static Tween ScaleTo(this Transform t, float uniformScale, float duration) => Of(t).Scale(t, new Vector3(uniformScale), duration);

    /// <summary>Brings the object's running tweens to their end at once, without their completion steps.</summary>
    public static int CompleteTweens(this Transform t) => t.Object.World == null ? 0 : Of(t).CompleteAll(t);

    /// <summary>Stops the object's running tweens where they are.</summary>
    public static int KillTweens(this Transform t) => t.Object.World == null ? 0 : Of(t).KillAll(t);

    public static bool IsTweening(this Transform t) => t.Object.World != null && Of(t).IsTweening(t);

    /// <summary>Tweens a named colour of the material (its main colour by default).</summary>
    public static Tween ColorTo(this Material m, Color color, float duration, string property = Material.ColorName) =>
        Tweens.OfCurrentWorld().Color(m, color, duration, property);

    /// <summary>Tweens only the alpha of a named colour; red, green and blue stay as they are.</summary>
    public static Tween FadeTo(this Material m, float alpha, float duration, string property = Material.ColorName) =>
        Tweens.OfCurrentWorld().Fade(m, alpha, duration, property);

    public static int CompleteTweens(this Material m) => World.Current == null ? 0 : Tweens.OfCurrentWorld().CompleteAll(m);

    public static int KillTweens(this Material m) => World.Current == null ? 0 : Tweens.OfCurrentWorld().KillAll(m);

    /// <summary>Tweens a blend-shape weight (0..100) of a renderer; stops with the renderer.</summary>
    public static Tween BlendShapeTo(this MeshRenderer r, int index, float weight, float duration) =>
        Of(r.Transform).Value(() => r.GetBlendShapeWeight(index), w => r.SetBlendShapeWeight(index, w), weight, duration, r);
}
