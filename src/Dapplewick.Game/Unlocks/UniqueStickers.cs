using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Tweening;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Unlocks;

/// <summary>
/// Now and then, instead of the next regular sticker, a unique one is offered for a rewarded video: the scene dims
/// behind its display model, stars burst and the overlay shows the offer. Offers come only while a video is ready,
/// every third opportunity, and the unique stickers take turns across launches.
/// </summary>
public sealed class UniqueStickers : Component
{
    public SceneObject[] uniqueStickers = Array.Empty<SceneObject>();
    public SceneObject? darkBack;
    public static UniqueStickers? Instance;
    public int counter;
    public int propositionNumber;

    private const string CounterKey = "uniqueStickerOfferCounter";
    private const string PropositionKey = "prevUniqueSticker";

    /// <summary>The display model of the current offer.</summary>
    public SceneObject? SelectedSticker => uniqueStickers.Length == 0 ? null : uniqueStickers[Wrapped(propositionNumber)];

    /// <summary>
    /// The stored turn is shared by every workshop while the display models belong to one; a turn beyond this
    /// workshop's models comes round to its start instead of reaching past them.
    /// </summary>
    private int Wrapped(int n) => uniqueStickers.Length == 0 ? 0 : ((n % uniqueStickers.Length) + uniqueStickers.Length) % uniqueStickers.Length;

    private ParticleEffect? Effect => Object.GetComponentInChildren<ParticleEffect>(includeInactive: true);
    private Material? BackMaterial => darkBack?.GetComponent<MeshRenderer>()?.Material;
    private static bool VideoReady => TamskManager.Instance?.adsManager?.IsRewardBasedVideo() ?? false;

    protected override void OnCreated()
    {
        var prefs = World.Prefs();
        propositionNumber = prefs.GetIntInRange(PropositionKey, 0, Math.Max(0, uniqueStickers.Length - 1));
        Instance = this;
        // An offer comes when the count passes 2, so that is the most it ever holds.
        counter = prefs.GetIntInRange(CounterKey, 0, 2);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstFrame()
    {
        var m = BackMaterial;
        if (m != null) m.Color = m.Color with { A = 0f };
    }

    /// <summary>An offer is on screen, waiting for the player's answer.</summary>
    public bool IsOffering { get; private set; }

    private void Present()
    {
        IsOffering = true;
        PlayEffect();
        BackMaterial?.FadeTo(0.8f, 1f);
        if (UIManager.Instance != null) UIManager.Instance.MenuMode = MenuMode.SpecialOffer;
        SelectedSticker?.SetActive(true);
    }

    private void PlayEffect()
    {
        var e = Effect;
        if (e == null) return;
        e.Object.SetActive(true);
        e.Play();
    }

    private void Store(string key, int value)
    {
        var prefs = World.Prefs();
        prefs.SetInt(key, value);
        prefs.Flush();
    }

    private void Advance()
    {
        propositionNumber += 1;
        if (propositionNumber >= uniqueStickers.Length) propositionNumber = 0;
        Store(PropositionKey, propositionNumber);
    }

    /// <summary>Either opens an offer (and keeps <paramref name="action"/> uncalled) or calls it with true at once.</summary>
    public void MakeOffer(Action<bool> action)
    {
        if (!VideoReady)
        {
            action(true);
            return;
        }
        counter += 1;
        if (counter > 2)
        {
            counter = 0;
            Store(CounterKey, counter);
            Advance(); // the next unique sticker in turn
            Present();
            return;
        }
        Store(CounterKey, counter);
        action(true);
    }

    /// <summary>Every second call with a video ready presents the current unique sticker (for a control of the scene).</summary>
    [KeptFor("an operation a scene binds to a control")]
    public void MakeOffer()
    {
        if (!VideoReady) return;
        counter += 1;
        if (counter <= 1)
        {
            Store(CounterKey, counter);
            return;
        }
        counter = 0;
        Store(CounterKey, counter);
        Present();
    }

    public void AcceptOffet()
    {
        if (!IsOffering) return; // answered already
        var ads = TamskManager.Instance?.adsManager;
        if (ads == null)
        {
            DeclineOffer();
            Advance();
            return;
        }
        ads.ShowRewarded(ok =>
        {
            if (ok)
            {
                IsOffering = false;
                var m = BackMaterial;
                if (m != null)
                {
                    m.CompleteTweens();
                    Effect?.Stop();
                    m.Color = m.Color with { A = 0f };
                }
                else Effect?.Stop();
                var save = SaveManager.Instance;
                if (save != null)
                {
                    save.stickerIndex = Wrapped(propositionNumber) + save.stickersPrefabs.Length - uniqueStickers.Length;
                    foreach (var u in uniqueStickers) u.SetActive(false);
                    save.uniqueSticker = true;
                    save.SpawnNewSticker();
                }
                if (UIManager.Instance != null) UIManager.Instance.MenuMode = MenuMode.PaintMode;
                Painter.Instance?.SetPaintingStage();
            }
            else DeclineOffer();
            Advance();
        });
    }

    /// <summary>The decline control, also the way out of a video that did not earn the sticker. Once the offer is answered, a second press does nothing.</summary>
    public void DeclineOffer()
    {
        if (!IsOffering) return;
        IsOffering = false;
        UIManager.Instance?.declineOfferButton?.SetActive(false);
        BackMaterial?.FadeTo(0f, 1f);
        if (UIManager.Instance != null) UIManager.Instance.MenuMode = MenuMode.Selecting;
        Effect?.Stop();
        foreach (var u in uniqueStickers) u.SetActive(false);
        Advance();
    }
}
