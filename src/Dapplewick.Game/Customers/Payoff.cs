using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Audio;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Tweening;

namespace Dapplewick.Game.Customers;

/// <summary>
/// The moments of the game: every sticker stuck on pops, every finished gadget rings a chime with a burst of
/// confetti and a "Done!" banner, and a finished workshop plays a little fanfare under a shower of confetti with its
/// own banner. Each moment is seen and heard.
/// </summary>
public sealed class Payoff : Component
{
    public static Payoff? Instance;

    /// <summary>Seconds a banner stays up after popping in.</summary>
    public const float BannerSeconds = 1.6f;

    public AudioSource? pop;
    public AudioSource? chime;
    public AudioSource? fanfare;
    /// <summary>A burst over the gadget when it is finished.</summary>
    public ParticleEffect? gadgetBurst;
    /// <summary>Confetti raining over the bench when the workshop is finished.</summary>
    public ParticleEffect? workshopShower;
    /// <summary>The banner of the overlay that names the moment, and its text.</summary>
    public SceneObject? banner;
    public OverlayText? bannerText;

    private int _bannerShows;

    /// <summary>The moments so far, for the curious and for tests: stickers, gadgets, workshops.</summary>
    public int StickerMoments { get; private set; }
    public int GadgetMoments { get; private set; }
    public int WorkshopMoments { get; private set; }

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Sets off a burst of <paramref name="effect"/> now, from <paramref name="at"/> when given, even when its object was hidden.</summary>
    public static void Fire(ParticleEffect? effect, Vector3? at = null)
    {
        if (effect == null || effect.IsDestroyed) return;
        if (at is { } p) effect.Transform.Position = p;
        effect.Object.SetActive(true);
        effect.Stop(clear: true);
        effect.Play();
    }

    /// <summary>A sticker has just been stuck on.</summary>
    public void StickerStuck()
    {
        StickerMoments++;
        pop?.Play();
    }

    /// <summary>The gadget on the bench has all its stickers; <paramref name="lastOfWorkshop"/> when it was the workshop's last customer.</summary>
    public void GadgetFinished(SceneObject? gadget, bool lastOfWorkshop, bool lastOfGame)
    {
        GadgetMoments++;
        var over = gadget != null ? gadget.Transform.Position + new Vector3(0, 1.2f, 0) : (Vector3?)null;
        Fire(gadgetBurst, over);
        if (!lastOfWorkshop)
        {
            chime?.Play();
            ShowBanner("Done!");
            return;
        }
        WorkshopMoments++;
        fanfare?.Play();
        Fire(workshopShower);
        ShowBanner(lastOfGame ? "Every customer is happy!" : "Workshop finished!");
    }

    private void ShowBanner(string text)
    {
        if (banner == null) return;
        if (bannerText != null) bannerText.Text = text;
        banner.Transform.KillTweens();
        banner.SetActive(true);
        banner.Transform.LocalScale = Vector3.Zero;
        banner.Transform.ScaleTo(1.1f, 0.25f).Ease(Ease.OutBack).OnComplete(() => banner.Transform.ScaleTo(1f, 0.1f));
        _bannerShows++;
        CallLater(nameof(HideBanner), BannerSeconds);
    }

    /// <summary>Takes the banner down once its last showing has had its time.</summary>
    private void HideBanner()
    {
        if (--_bannerShows > 0 || banner == null) return;
        banner.Transform.ScaleTo(0f, 0.2f).OnComplete(() => banner.SetActive(false));
    }
}
