using System.Numerics;
using Dapplewick.Engine.Cameras;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Device;

namespace Dapplewick.Game.Workshop;

/// <summary>Painting: the tool follows the finger over the painting plane and the brushes paint through the stencil.</summary>
public sealed partial class Painter
{
    /// <summary>How far the drag point may wander from the centre of the painting plane, in its local units.</summary>
    public const float DragLimit = 5.8f;
    /// <summary>The texture property of a tool model's paint material.</summary>
    public const string BaseMapProperty = "_BaseMap";

    private static readonly Vector4 AllChannels = new(1, 1, 1, 1);

    public void PaintingState()
    {
        var input = World.Input;
        float dt = World.Time.FrameTime;
        var pointer = PointerPosition3;

        // 1. Touch-down: on the overlay, or on the scene?
        if (input.PointerPressed)
        {
            m_PointerEventData = new PointerEventRecord(m_EventSystem ?? World, input.PointerPosition);
            results = new List<Dapplewick.Engine.Overlay.OverlayHit>();
            m_Raycaster.Raycast(m_PointerEventData, results);
            if (results.Count == 0)
            {
                SetBlendTime(0.5f);
                if (CastPointerRay(out var hit)) prevHitPos = hit.Point;
                prevPos = pointer;
            }
        }

        // 2. Drawing or release.
        if (input.PointerHeld && results.Count == 0)
        {
            painter?.PaintStep();
            if (paintDecal != null) paintDecal.Angle = tool == Tool.Spray ? World.Random.Next(-180, 180) : 0f;
            if (CastPointerRay(out var hit) && dragPoint != null)
            {
                var h = hit.Point;
                dragPoint.Transform.Position += new Vector3(h.X - prevHitPos.X, 0f, h.Z - prevHitPos.Z);
                var local = dragPoint.Transform.LocalPosition;
                dragPoint.Transform.LocalPosition = new Vector3(
                    Math.Clamp(local.X, -DragLimit, DragLimit), local.Y, Math.Clamp(local.Z, -DragLimit, DragLimit));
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

        // 3. Arming: an undo state for the stroke to come.
        if (results.Count == 0)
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
                CanvasTexture(stickerCanvases, currentStage)?.StoreState();
                CanvasTexture(stencilCanvases, currentStage)?.StoreState();
            }
        }
        if (markerParent != null && dragPoint != null) markerParent.Transform.Position = dragPoint.Transform.Position;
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
            if (value is Tool.Marker or Tool.Roller or Tool.Spray)
            {
                if (paintSphere != null) paintSphere.LayerMask = value == Tool.Marker && !pattern ? stickerMask : 0;
                if (paintDecal != null)
                {
                    paintDecal.BlendMode = value == Tool.Marker && !pattern ? BlendMode.Flow(1, AllChannels) : BlendMode.AlphaBlend(AllChannels);
                    paintDecal.Scale = value switch
                    {
                        Tool.Roller => new Vector3(3.3f),
                        Tool.Spray => new Vector3(2f),
                        _ => Vector3.One,
                    };
                    paintDecal.Texture = pattern ? decalTexture : value switch
                    {
                        Tool.Roller => rollerTexture,
                        Tool.Spray => sprayTexture,
                        _ => defaultFlowTexture,
                    };
                    paintDecal.Shape = value switch
                    {
                        Tool.Marker => bumpShape,
                        Tool.Roller => pattern ? rollerTexture : null,
                        _ => pattern ? sprayTexture : null,
                    };
                    paintDecal.Color = value == Tool.Marker || pattern ? Color.White : plain;
                    paintDecal.TileTexture = pattern; // a pattern lies in the sticker's own space, not along the stroke
                }
                marker?.SetActive(value == Tool.Marker);
                roller?.SetActive(value == Tool.Roller);
                spray?.SetActive(value == Tool.Spray);
            }
            SetPaintMaterial(marker, 1, pattern, plain);
            SetPaintMaterial(roller, 2, pattern, plain);
            SetPaintMaterial(spray, 0, pattern, plain);
            toolSelected?.Invoke();
        }
    }

    private void SetPaintMaterial(Dapplewick.Engine.Core.SceneObject? model, int slot, bool pattern, Color plain)
    {
        var r = model?.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (r == null || slot >= r.Materials.Length) return;
        var m = r.Materials[slot];
        m.Color = pattern ? Color.White : plain;
        m.SetTexture(BaseMapProperty, pattern ? decalTexture : null);
    }

    public void ChooseRoller() => Tool = Tool.Roller;

    public void ChooseSpray() => Tool = Tool.Spray;

    public void ChooseTool(int _tool)
    {
        if (_tool is >= 0 and <= 2) Tool = (Tool)_tool;
    }

    public void ChooseColor(Color color, CpuTexture? texture)
    {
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
