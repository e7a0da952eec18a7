using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Device;
using Dapplewick.Game.Unlocks;

namespace Dapplewick.Game.Workshop;

/// <summary>Painting: the tool follows the finger over the painting plane and the brushes paint through the stencil.</summary>
public sealed partial class Painter
{
    /// <summary>How far the drag point may wander from the centre of the painting plane, in its local units.</summary>
    public const float DragLimit = 5.8f;
    private static readonly Vector4 AllChannels = new(1, 1, 1, 1);

    /// <summary>
    /// With a mouse, each stroke starts with the tool right under the pointer and follows it exactly, and between
    /// strokes the tool hovers where the paint will land. Off, or with a finger, the tool moves by the drag's
    /// movement from wherever it was left, so a finger never hides its tip. The player's choice in the settings
    /// window, followed at once.
    /// </summary>
    public bool brushUnderPointer = true;

    private void FollowSettings() => brushUnderPointer = PlayerSettings.Of(World).BrushUnderPointer;

    /// <summary>The stage a stroke began on; -1 when the latest touch-down began no stroke (on a control, or while not painting).</summary>
    private int _strokeStage = -1;

    private bool PaintsUnderPointer => brushUnderPointer && !World.Input.PointerIsTouch;

    public void PaintingState()
    {
        var input = World.Input;
        float dt = World.Time.FrameTime;
        var pointer = PointerPosition3;
        bool underPointer = PaintsUnderPointer;

        // 1. Touch-down on the scene (the overlay was asked first, in the every-frame step).
        if (input.PointerPressed && PressOnScene)
        {
            SetBlendTime(0.5f);
            if (CastPointerRay(out var hit))
            {
                prevHitPos = hit.Point;
                if (underPointer) PutToolAt(hit.Point);
            }
            prevPos = pointer;
            // The stroke is armed before its first dab, with the undo state of the canvases of the stage it paints,
            // so one undo takes back exactly this stroke (storing twice with nothing painted between keeps one state).
            _strokeStage = currentStage;
            if (!paint)
            {
                Vibration.Vibrate(5);
                paint = true;
            }
            StoreUndoStates();
        }

        // 2. Drawing or release. A stroke paints only on the stage it began on.
        if (input.PointerHeld && PressOnScene && _strokeStage == currentStage)
        {
            painter?.PaintStep();
            if (paintDecal != null) paintDecal.Angle = PaintingTools.Find(tool) is { TurnsEveryStep: true } ? World.Random.Next(-180, 180) : 0f;
            if (CastPointerRay(out var hit) && dragPoint != null)
            {
                var h = hit.Point;
                if (underPointer) PutDragPointAt(h);
                else
                {
                    dragPoint.Transform.Position += new Vector3(h.X - prevHitPos.X, 0f, h.Z - prevHitPos.Z);
                    ClampDragPoint();
                }
                if (paintSphere != null)
                {
                    float r = paintSphere.Radius;
                    float s = Vector3.Distance(h, prevHitPos);
                    float target = Math.Clamp(r + dt - 0.3f * s, 0.2f, 0.3f);
                    paintSphere.Radius = r + (target - r) * Math.Clamp(dt * 30f, 0f, 1f);
                }
                prevHitPos = h;
            }
            if (markerSound != null)
            {
                float v = markerSound.Volume;
                float q = Vector3.Distance(pointer, prevPos);
                markerSound.Volume = v + (q * volume - v) * Math.Clamp(dt * 30f, 0f, 1f);
            }
            prevPos = pointer;
        }
        else if (input.PointerReleased)
        {
            if (markerSound != null) markerSound.Volume = 0f;
            if (paint)
            {
                Vibration.Vibrate(5);
                paint = false;
                painter?.BreakStroke();
            }
        }
        else if (!input.PointerHeld && underPointer && input.PointerDelta != Vector2.Zero
                 && !OverlayInput.PressIsOnOverlay(World) && CastPointerRay(out var hover))
            PutDragPointAt(hover.Point); // the tool hovers where the paint will land

        // 3. Arming: an undo state for the stroke to come.
        if (PressOnScene)
        {
            if (dragPoint != null)
            {
                var local = dragPoint.Transform.LocalPosition;
                dragPoint.Transform.LocalPosition = local with { Y = 0f };
            }
            if (!paint)
            {
                Vibration.Vibrate(5);
                paint = true;
                StoreUndoStates();
            }
        }
        if (markerParent != null && dragPoint != null) markerParent.Transform.Position = dragPoint.Transform.Position;
    }

    private void StoreUndoStates()
    {
        CanvasTexture(stickerCanvases, currentStage)?.StoreState();
        CanvasTexture(stencilCanvases, currentStage)?.StoreState();
    }

    /// <summary>Moves the drag point over a world point of the painting plane (its height kept), within its limits.</summary>
    private void PutDragPointAt(Vector3 point)
    {
        if (dragPoint == null) return;
        var p = dragPoint.Transform.Position;
        dragPoint.Transform.Position = new Vector3(point.X, p.Y, point.Z);
        ClampDragPoint();
    }

    /// <summary>Puts the drag point and the tool on it over a world point at once, so the next dab lands there.</summary>
    private void PutToolAt(Vector3 point)
    {
        PutDragPointAt(point);
        if (markerParent != null && dragPoint != null)
        {
            var local = dragPoint.Transform.LocalPosition;
            dragPoint.Transform.LocalPosition = local with { Y = 0f };
            markerParent.Transform.Position = dragPoint.Transform.Position;
        }
    }

    private void ClampDragPoint()
    {
        if (dragPoint == null) return;
        var local = dragPoint.Transform.LocalPosition;
        dragPoint.Transform.LocalPosition = new Vector3(
            Math.Clamp(local.X, -DragLimit, DragLimit), local.Y, Math.Clamp(local.Z, -DragLimit, DragLimit));
    }

    /// <summary>The ray from the main camera through the pointer, at most 100 units, on the default ray layers.</summary>
    private bool CastPointerRay(out RayHit hit)
    {
        hit = default;
        var cam = Camera.Main(World);
        if (cam == null) return false;
        return World.Raycast(cam.ScreenPointToRay(World.Input.PointerPosition), out hit, 100f);
    }

    // ---------------- tools and paint ----------------

    public Tool Tool
    {
        get => tool;
        set
        {
            tool = value;
            bool pattern = decalTexture != null;
            var plain = paintSphere?.Color ?? Color.White;
            int stickerMask = Layers.Mask("Sticker");
            // A value that is no tool only tints the paint and tells the listeners.
            if (PaintingTools.Find(value) is { } described)
            {
                bool softTip = described.Plain == PlainPaint.SoftTip;
                var stamp = ToolStamp(value);
                if (paintSphere != null) paintSphere.LayerMask = softTip && !pattern ? stickerMask : 0;
                if (paintDecal != null)
                {
                    paintDecal.BlendMode = softTip && !pattern ? BlendMode.Flow(1, AllChannels) : BlendMode.AlphaBlend(AllChannels);
                    paintDecal.Scale = new Vector3(described.DecalScale);
                    paintDecal.Texture = pattern ? decalTexture : stamp;
                    paintDecal.Shape = softTip ? bumpShape : pattern ? stamp : null;
                    paintDecal.Color = softTip || pattern ? Color.White : plain;
                    paintDecal.TileTexture = pattern; // a pattern lies in the sticker's own space, not along the stroke
                }
                foreach (var t in PaintingTools.All) ToolModel(t.Tool)?.SetActive(t.Tool == value);
            }
            foreach (var t in PaintingTools.All) SetPaintMaterial(ToolModel(t.Tool), t.PaintSlot, pattern, plain);
            toolSelected?.Invoke();
        }
    }

    private void SetPaintMaterial(SceneObject? model, int slot, bool pattern, Color plain)
    {
        var r = model?.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (r == null || slot >= r.Materials.Length) return;
        var m = r.Materials[slot];
        m.Color = pattern ? Color.White : plain;
        m.SetTexture(PaintingTools.PatternProperty, pattern ? decalTexture : null);
    }

    [KeptFor("an operation a scene binds to a control")]
    public void ChooseRoller() => Tool = Tool.Roller;

    [KeptFor("an operation a scene binds to a control")]
    public void ChooseSpray() => Tool = Tool.Spray;

    /// <summary>Takes the tool of value <paramref name="_tool"/> in hand, locked or not; a value that is no tool is ignored.</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The documented parameter name.")]
    public void ChooseTool(int _tool)
    {
        if (PaintingTools.Has(_tool)) Tool = (Tool)_tool;
    }

    /// <summary>The name of the palette's swatch last chosen; null while the paint the workshop starts with is in use.</summary>
    public string? chosenSwatch;
    /// <summary>The palette's swatches in the strip's order (the first is the paint the workshop starts with), and the strip.</summary>
    public ColorSelector[] swatches = Array.Empty<ColorSelector>();
    public ColorsScroller? colorStrip;

    /// <summary>The name of the swatch painting now.</summary>
    public string SwatchInUse => chosenSwatch ?? (swatches.Length > 0 ? NameOf(swatches[0]) : "");

    private static string NameOf(ColorSelector swatch) => swatch.GetComponent<SwatchName>()?.colourName ?? swatch.Name;

    /// <summary>Paints in <paramref name="color"/>, or in the pattern <paramref name="texture"/>, of the swatch named <paramref name="swatch"/>.</summary>
    public void ChooseColor(Color color, CpuTexture? texture, string? swatch = null)
    {
        chosenSwatch = swatch;
        if (texture != null) decalTexture = texture;
        else
        {
            decalTexture = null;
            if (paintSphere != null) paintSphere.Color = color;
        }
        Tool = tool;
    }

    /// <summary>The workshop's own subscriber to <see cref="toolSelected"/>, so the event always has one.</summary>
    public void ToolSelected() { }
}
