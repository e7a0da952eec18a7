using System.Collections;
using System.Numerics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Device;

namespace Dapplewick.Game.Workshop;

/// <summary>Peeling: a leftward drag rolls the stencil layer back; past 1.4 it is removed and the next stage begins.</summary>
public sealed partial class Painter
{
    /// <summary>Peel progress past which a layer counts as removed.</summary>
    public const float PeelDone = 1.4f;
    /// <summary>How long the tearing sound goes on once the finger stops tearing, so a slow drag does not stutter.</summary>
    public const float TearSoundLinger = 0.15f;

    private float _lastTearTime = float.NegativeInfinity;

    /// <summary>The current stage is a film that can still be peeled: not the backing, which waits for placement.</summary>
    private bool StageIsAFilm => currentStage >= 0 && currentStage < stencils.Length - 1 && currentStage < stencilMaterials.Length;

    public void UnstickingState()
    {
        var input = World.Input;
        float dt = World.Time.FrameTime;
        float t = World.Time.Time;
        var pointer = PointerPosition3;

        if (input.PointerPressed)
        {
            prevPos = pointer;
            // A drag that starts on an overlay control peels nothing.
            _stage = PressOnScene ? currentStage : -1;
        }

        // After the last film no drag has an effect: the backing is not peeled while placement is on its way.
        if (input.PointerHeld && currentStage == _stage && StageIsAFilm)
        {
            float dx = pointer.X - prevPos.X;
            float p = 0.5f * ClampLowFirst(-0.5f * dx, 0f, -dx);
            bool moved = Vector3.Distance(pointer, prevPos) > 5f;
            prevPos = pointer;
            PeelStep(moveSensitivity * p, moved, t);
        }

        // The film is heard only while it is being torn: not once the finger lifts or rests.
        if (tearSound is { IsPlaying: true } && (input.PointerReleased || t - _lastTearTime > TearSoundLinger)) tearSound.Stop();

        if (markerParent != null && dragPoint != null)
        {
            var q = markerParent.Transform.Position;
            var target = MarkerOutOfTheWay;
            markerParent.Transform.Position = q + (target - q) * Math.Clamp(dt * 30f, 0f, 1f);
        }
    }

    /// <summary>Where the marker rises to while a film is peeled, out of view; it stays there while the sticker is placed.</summary>
    private Vector3 MarkerOutOfTheWay => dragPoint!.Transform.Position + new Vector3(0, 10, 0);

    /// <summary>
    /// One step of the peel of the current film by <paramref name="a"/> of progress: the peeling view slides along,
    /// the film rolls back with a tick now and then and, while <paramref name="tearing"/>, the tearing sound; past
    /// <see cref="PeelDone"/> the film is removed and the next stage begins.
    /// </summary>
    private void PeelStep(float a, bool tearing, float t)
    {
        var mat = stencilMaterials[currentStage];
        if (Cam(CameraViews.Peeling) is { } peeling)
        {
            peeling.FollowOffset += new Vector3(a / 5f, 0, 0);
            peeling.TrackedObjectOffset += new Vector3(a / 5f, 0, 0);
        }
        var roll = mat.GetVector(Material.PeelVectorName);
        roll.X += a;
        mat.SetVector(Material.PeelVectorName, roll);

        if (t - tearTime > 0.1f)
        {
            tearTime = t;
            Vibration.Vibrate(5);
        }

        float progress = roll.X;
        if (tearing && progress < PeelDone && tearSound != null)
        {
            if (!tearSound.IsPlaying) tearSound.Play();
            tearSound.Pitch = 1f - 0.3f * Math.Clamp(progress / PeelDone, 0f, 1f);
            _lastTearTime = t;
        }

        if (progress > PeelDone)
        {
            tearSound?.Stop();
            StartRoutine(UnstickingFinished(mat));
            CurrentStage = currentStage + 1;
        }
    }

    /// <summary>
    /// The keyboard peel: the film follows its corner, pulled by <see cref="Unsticker"/>, by <paramref name="a"/> of
    /// progress. Only a film being peeled follows; the stage it began on is <paramref name="stage"/>.
    /// </summary>
    public void PeelByCorner(float a, int stage)
    {
        if (currentAction != ActionType.Unsticking || currentStage != stage || !StageIsAFilm || a <= 0f) return;
        PeelStep(a, tearing: true, World.Time.Time);
    }

    /// <summary>Rolls a removed layer away completely, whatever stage the workshop has moved on to.</summary>
    public IEnumerator UnstickingFinished(Material stencilMat)
    {
        while (stencilMat.GetVector(Material.PeelVectorName).X < 100f)
        {
            var v = stencilMat.GetVector(Material.PeelVectorName);
            v.X += World.Time.FrameTime * 30f;
            stencilMat.SetVector(Material.PeelVectorName, v);
            yield return null;
        }
    }

    /// <summary>Clamps with the lower bound tested first, so an empty range [0, −dx] with dx &gt; 0 gives 0.</summary>
    private static float ClampLowFirst(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;
}
