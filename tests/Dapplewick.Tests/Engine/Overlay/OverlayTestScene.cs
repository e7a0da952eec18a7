/*
 * Builds a world at a chosen screen size holding one canvas with a 1080 × 1920 reference
 * resolution, so overlay tests run from scripted input without a window. The builder methods hang
 * each new object under the given parent or, when that is null, under the canvas's own object.
 * Step advances the world in fixed frames of a sixtieth of a second, and Play repeats it while the
 * scripted input has entries pending.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Tests.Engine.Overlay;

/// <summary>A headless world with one portrait canvas, scripted input and small builders for overlay objects.</summary>
internal sealed class OverlayTestScene
{
    public readonly ScriptedInput Input = new();
    public readonly World World;
    public readonly Canvas Canvas;

    /// <summary>
    /// The default screen is half the reference resolution in both directions, so one canvas unit
    /// is half a pixel whatever the width or height match.
    /// </summary>
    public OverlayTestScene(float width = 540, float height = 960)
    {
        World = new World(Input) { ScreenSize = new Vector2(width, height), ThrowOnComponentException = true };
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
        Canvas.ReferenceResolution = new Vector2(1080, 1920);
    }

    public SceneObject Root => Canvas.Object;

    public SceneObject Rect(string name, SceneObject? parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        (parent ?? Root).AddRect(name, anchor, position, size).Object;

    public OverlayImage Image(string name, SceneObject? parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        (parent ?? Root).AddImage(name, anchor, position, size);

    public OverlayButton Button(string name, SceneObject? parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        (parent ?? Root).AddButton(name, anchor, position, size, Color.White);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    /// <summary>Plays everything queued on the scripted input.</summary>
    public void Play()
    {
        while (Input.Pending > 0) Step();
    }
}
