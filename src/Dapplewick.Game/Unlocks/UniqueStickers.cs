using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Unlocks;

/// <summary>
/// Unique sticker offers. Until the offers themselves are in the game, every opportunity goes straight on to the
/// next regular sticker.
/// </summary>
public sealed class UniqueStickers : Component
{
    public static UniqueStickers? Instance;

    /// <summary>The display object of the unique sticker on offer.</summary>
    public SceneObject? SelectedSticker;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Either opens an offer (and keeps <paramref name="action"/> for later) or calls it with true at once.</summary>
    public void MakeOffer(Action<bool> action) => action(true);
}
