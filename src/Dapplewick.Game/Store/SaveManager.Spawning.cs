using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Store;

/// <summary>Choosing and spawning the next sticker with its stencil.</summary>
public sealed partial class SaveManager
{
    public void SpawnNewSticker()
    {
        if (currentSticker != null)
        {
            // One sticker at a time: a second one would leave the first one's stencil lying on the bench.
            World.Log.Warning("A new sticker was asked for while one is still being worked on; it stays the only one.");
            return;
        }
        var painter = Painter.Instance;
        StartLevel();

        // The regular stickers come round again once a workshop has handed them all out.
        int regular = RegularCount;
        if (!uniqueSticker && regular > 0 && (stickerIndex < 0 || stickerIndex >= regular)) stickerIndex = ((stickerIndex % regular) + regular) % regular;
        if (stickerIndex < 0 || stickerIndex >= stickersPrefabs.Length || stickerIndex >= stencilPrefabs.Length || spawnPoint == null)
        {
            World.Log.Error($"No sticker template {stickerIndex} in this workshop.");
            return;
        }

        CreateSticker();
        CallLater(nameof(InvokeChangeStage), 1f);
        painter?.AssignAll();
    }

    /// <summary>
    /// Brings back the sticker of template <paramref name="template"/> that was left in progress when the game closed:
    /// made and laid out as a new one, a unique one still counted as earned, but with no first stage of its own to come
    /// (the workshop puts it back at its stage). False, with nothing made, when there is no such template or a
    /// sticker is already being worked on.
    /// </summary>
    internal bool BringBackSticker(int template)
    {
        if (currentSticker != null || template < 0 || template >= stickersPrefabs.Length || template >= stencilPrefabs.Length || spawnPoint == null)
            return false;
        StartLevel();
        stickerIndex = template;
        uniqueSticker = template >= RegularCount;
        CreateSticker();
        Painter.Instance?.AssignAll();
        return true;
    }

    /// <summary>A sticker's level begins: its start time, the kit told, the next button put away.</summary>
    private void StartLevel()
    {
        if (ItemManager.Instance != null) ItemManager.Instance.levelStartTime = World.Time.Time;
        TamskManager.Instance?.OnGameStarted(LevelManager.Instance?.currentLevel ?? 0);
        nextButton?.SetActive(false);
    }

    /// <summary>Makes the sticker of <see cref="stickerIndex"/> and its stencil at the spawn point and hands their stages to the workshop.</summary>
    private void CreateSticker()
    {
        var painter = Painter.Instance;
        var at = spawnPoint!.Transform.Position;
        currentStickerIndex = stickerIndex;
        currentSticker = World.Instantiate(stickersPrefabs[stickerIndex], at - 0.02f * Axes.Up, Quaternion.Identity);
        currentStencil = World.Instantiate(stencilPrefabs[stickerIndex], at, Quaternion.Identity);
        if (UIManager.Instance?.MenuMode == MenuMode.SpecialOffer && UniqueStickers.Instance?.SelectedSticker is { } shown)
            currentSticker.Transform.SetPositionAndRotation(shown.Transform.Position, shown.Transform.Rotation);

        if (painter == null) return;
        var anims = currentStencil.GetComponentsInChildren<AnimationController>();
        var stencilModels = currentStencil.GetComponentsInChildren<PaintableModel>();
        var stickerModels = currentSticker.GetComponentsInChildren<PaintableModel>();
        anims.Reverse();
        stencilModels.Reverse();
        stickerModels.Reverse();
        painter.stencils = anims.ToArray();
        painter.stencilMaterials = new Material[anims.Count];
        painter.stencilCanvases = stencilModels.ToArray();
        painter.stickerCanvases = stickerModels.ToArray();
        for (int i = 0; i < stencilModels.Count && i < painter.stencilMaterials.Length; i++)
            painter.stencilMaterials[i] = stencilModels[i].Object.GetComponent<MeshRenderer>()!.Material!;
        foreach (var a in anims) a.SetBool("Unsticked", true);
        // Each stage's stencil layer lies over that stage's sticker part and holds paint back where it is closed.
        for (int i = 0; i < painter.stickerCanvases.Length && i < painter.stencilCanvases.Length; i++)
            painter.stickerCanvases[i].Occluder = painter.stencilCanvases[i];
    }

    private void InvokeChangeStage()
    {
        if (Painter.Instance != null) Painter.Instance.CurrentStage = 0;
    }

    public void SpawnStickerAndSetPaintingStage()
    {
        if (currentSticker != null) return; // the sticker being worked on stays where it is
        SpawnNewSticker();
        if (currentSticker != null) Painter.Instance?.SetPaintingStage();
    }

    [KeptFor("documented interface that no part of the game calls")]
    public string GetStickerName() => stickersPrefabs[stickerIndex].Name;
}
