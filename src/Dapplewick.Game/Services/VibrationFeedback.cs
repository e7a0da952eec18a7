using System.Numerics;
using Dapplewick.Engine.Audio;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Services;

/// <summary>
/// What a buzz feels like on the desktop: a soft click and a tiny shake of the main camera; nothing at all while the
/// player has the screen shake switched off.
/// </summary>
public sealed class VibrationFeedback : Component
{
    public AudioSource? Click;

    protected override void OnShown() => Vibrator.Of(World).Buzzed += OnBuzz;
    protected override void OnHidden() => Vibrator.Of(World).Buzzed -= OnBuzz;

    private void OnBuzz(long milliseconds)
    {
        if (!PlayerSettings.Of(World).ScreenShake) return;
        if (Click != null)
        {
            Click.Volume = Math.Clamp(0.15f + milliseconds / 80f, 0f, 0.5f);
            Click.Play();
        }
        World.System<CameraShake>().Kick(0.004f * Math.Clamp(milliseconds, 1, 40));
    }
}

/// <summary>Shakes the main camera a little after the virtual cameras have placed it, and takes the shake back next frame.</summary>
public sealed class CameraShake : WorldSystem
{
    private Vector3 _applied;
    private Vector3 _shakenAt;
    private Transform? _on;
    private float _strength;

    public override FrameStage Stage => FrameStage.Cameras;
    public override int Order => 100;

    /// <summary>Shakes asked for since the world started.</summary>
    public int Kicks { get; private set; }

    public void Kick(float strength)
    {
        Kicks++;
        _strength = MathF.Max(_strength, strength);
    }

    public override void Step()
    {
        var cam = Camera.Main(World)?.Transform;
        // Take last frame's shake back, unless the cameras have placed the view anew since.
        if (_on != null && !_on.Object.IsDestroyed && _on.Position == _shakenAt) _on.Position -= _applied;
        _applied = Vector3.Zero;
        _on = cam;
        if (cam == null || _strength <= 1e-4f) { _strength = 0; return; }
        var r = World.Random;
        _applied = new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, 0) * 2f * _strength;
        _applied = cam.TransformDirection(_applied);
        cam.Position += _applied;
        _shakenAt = cam.Position;
        _strength *= MathF.Pow(0.02f, World.Time.UnscaledFrameTime * 10f);
    }

    public override void OnSceneUnloaded()
    {
        _on = null;
        _applied = Vector3.Zero;
        _strength = 0;
    }
}
