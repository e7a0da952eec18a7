using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Store;

/// <summary>
/// A sticker stuck on while the workshop is open keeps what it was painted with (its canvases, their undo states,
/// its parts' surfaces) only until its images are on the disk. Then it becomes what a saved sticker is when the
/// workshop opens again: one picture on its gadget's sheet (<see cref="StuckStickerSheet"/>), drawn with the gadget's
/// other stickers where it was drawn before, and its painted parts go. Nothing shows: the picture is made on another
/// core while the sticker is still drawn as painted, and the frame that puts it on the sheet is the frame its parts
/// leave. A sticker waits until it rests in its saved pose (its slide onto the gadget has ended); stickers settle one
/// at a time, in the order they were stuck. A sticker whose images the disk has not taken yet keeps its paint, and
/// the images keep being saved; a quit or a crash at any moment finds everything on the disk or still on its way.
/// </summary>
public sealed class StuckStickerSettler : Component
{
    private sealed class Waiting
    {
        public required SceneObject Sticker;
        public required StuckStickerRestore.Planned Plan;
        public Task<byte[]>? Picture;
    }

    private readonly Queue<Waiting> _waiting = new();
    private readonly Dictionary<SceneObject, StuckStickerRestore.Planned> _settled = new(ReferenceEqualityComparer.Instance);

    /// <summary>Stickers stuck on and not yet on their gadget's sheet.</summary>
    public int WaitingCount => _waiting.Count;

    /// <summary>The settler of <paramref name="store"/>'s workshop, made on first use.</summary>
    public static StuckStickerSettler Of(SaveManager store) =>
        store.GetComponent<StuckStickerSettler>() ?? store.Object.AddComponent<StuckStickerSettler>();

    /// <summary>
    /// <paramref name="sticker"/>, just stuck on (a child of <paramref name="plan"/>'s gadget, its record and the
    /// files of its images in the plan), settles once those files are written.
    /// </summary>
    public void Add(SceneObject sticker, StuckStickerRestore.Planned plan) =>
        _waiting.Enqueue(new Waiting { Sticker = sticker, Plan = plan });

    /// <summary>What a settled sticker's picture was made from (its record, template, gadget and images), or null.</summary>
    public StuckStickerRestore.Planned? PlanOf(SceneObject sticker) => _settled.TryGetValue(sticker, out var p) ? p : null;

    protected override void OnFrame()
    {
        while (_waiting.TryPeek(out var next))
        {
            var sticker = next.Sticker;
            if (sticker.IsDestroyed || next.Plan.Gadget.IsDestroyed || sticker.Parent != next.Plan.Gadget)
            {
                _waiting.Dequeue(); // gone with its workshop, or taken off its gadget: nothing to settle
                continue;
            }
            if (next.Picture == null)
            {
                if (!Saved(next.Plan) || !AtRest(sticker, next.Plan.Record)) return;
                var parts = SaveManager.PartsOf(sticker);
                var pictures = parts.Select(p => SaveManager.MainTexture(p.Object) is { } t ? (t.Pixels, t.Width, t.Height) : ((byte[], int, int)?)null).ToList();
                var bottomFirst = StuckStickerRestore.BottomFirst(parts, pictures);
                // On a thread of its own: the shared pool may be busy with the workshop's pictures for a while.
                next.Picture = Task.Factory.StartNew(() => StickerTile.FromParts(bottomFirst), CancellationToken.None,
                    TaskCreationOptions.LongRunning, TaskScheduler.Default);
                return;
            }
            if (!next.Picture.IsCompleted) return;
            _waiting.Dequeue();
            if (next.Picture.IsFaulted)
            {
                World.Log.Warning($"The picture of the sticker {sticker.Name} just stuck on could not be made ({next.Picture.Exception?.GetBaseException().Message}); it stays as it was painted.");
                continue;
            }
            SettleNow(next, next.Picture.Result);
            return; // one a frame
        }
    }

    private void SettleNow(Waiting w, byte[] picture)
    {
        var sticker = w.Sticker;
        var (surface, inSticker) = StuckStickerRestore.TopSurface(w.Plan.Template);
        if (surface == null) return;
        StuckStickerSheet.Of(w.Plan.Gadget).Settle(sticker, sticker.GetComponent<DrawStack>(), picture, surface, inSticker);
        // From this frame on the sheet draws it: the painted parts, their canvases and undo states go.
        foreach (var part in SaveManager.PartsOf(sticker))
            if (part.Object != sticker) World.Destroy(part.Object);
        if (sticker.GetComponent<DrawStack>() is { } pile) World.Destroy(pile);
        _settled[sticker] = w.Plan;
    }

    /// <summary>Every image of the sticker is on the disk (none is still asked for or being written).</summary>
    private bool Saved(StuckStickerRestore.Planned plan)
    {
        var saves = World.Saves();
        foreach (var image in plan.Images)
            if (image != null && saves.IsPending(image)) return false;
        return true;
    }

    /// <summary>The sticker lies where its record puts it on the gadget (its slide there is over).</summary>
    private static bool AtRest(SceneObject sticker, StickerData record)
    {
        const float near = 1e-4f;
        var t = sticker.Transform;
        return Vector3.Distance(t.LocalPosition, record.LocalPosition) < near
               && MathF.Abs(t.LocalScale.X - record.scaleX) < near
               && MathF.Abs(Quaternion.Dot(t.LocalRotation, Euler.ToQuaternion(record.LocalEuler))) > 1 - near;
    }
}
