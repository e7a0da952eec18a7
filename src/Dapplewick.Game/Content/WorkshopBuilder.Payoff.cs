using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Audio;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Content.Models;
using Dapplewick.Game.Customers;

namespace Dapplewick.Game.Content;

public static partial class WorkshopBuilder
{

    /// <summary>
    /// The workshop's moments: the pop of a stuck sticker, the chime and burst of a finished gadget, the fanfare and
    /// shower of a finished workshop with their banner, and the panel at the end of the game.
    /// </summary>
    private static void BuildPayoff(World world, Built built, Sounds sounds)
    {
        var holder = world.CreateObject("Payoff");
        var payoff = holder.AddComponent<Payoff>();
        payoff.pop = Sound(holder, "Pop", sounds.Pop, 0.5f);
        payoff.chime = Sound(holder, "Chime", sounds.Chime, 0.6f);
        payoff.fanfare = Sound(holder, "Fanfare", WorkshopSounds.Fanfare, 0.7f);

        var burst = Effects.Confetti(holder, "Gadget Confetti");
        burst.StartSpeed = new FloatRange(6f, 11f);
        burst.Spread = 55f;
        burst.EmitRadius = 1.2f;
        payoff.gadgetBurst = burst;

        // Confetti falls over the bench and the shelf from above both views.
        var shower = Effects.Confetti(holder, "Workshop Shower");
        shower.Transform.Position = new Vector3(0, 11f, 0.5f);
        shower.Direction = -Axes.Up;
        shower.Spread = 25f;
        shower.EmitRadius = 7f;
        shower.StartSpeed = new FloatRange(1f, 3f);
        shower.Lifetime = new FloatRange(2.5f, 3.5f);
        shower.Duration = 3.5f;
        shower.Gravity = new Vector3(0, -4f, 0);
        shower.Bursts = new List<ParticleBurst> { new(0f, 160), new(0.6f, 120) };
        shower.MaxParticles = 600;
        shower.StartSize = new FloatRange(0.2f, 0.34f);
        payoff.workshopShower = shower;

        var root = built.Overlay.Canvas.Object;
        var banner = root.AddRounded("Payoff Banner", Anchor.Center, new Vector2(0, 360), new Vector2(820, 190), Theme.Sun, 95);
        banner.HitTarget = false;
        payoff.bannerText = banner.Object.AddCaption("Done!", 86, Theme.Ink);
        payoff.banner = banner.Object;
        banner.Object.SetActive(false);

        // The end of the game takes the start prompt's place at the bottom, under the last customer's thanks; its
        // button (made with the gallery) opens the gallery of the decorated gadgets.
        var end = world.CreateObject("End Of Game").AddComponent<EndOfGame>();
        var panel = root.AddRounded("End Panel", Anchor.Bottom, new Vector2(0, 150), new Vector2(900, 450), Theme.Cream, 60);
        panel.HitTarget = false;
        panel.Object.AddText("Title", "That's every customer!", 66, Anchor.Top, new Vector2(0, -30), new Vector2(840, 100), Theme.Ink, bold: true);
        panel.Object.AddText("What Now", "Your decorated gadgets are on the shelf: have a look at them all.", 46, Anchor.Top, new Vector2(0, -130),
            new Vector2(820, 140), Theme.Ink);
        end.panel = panel.Object;
        built.End = end;
        panel.Object.SetActive(false);
        built.Overlay.PayoffBanner = banner.Object;
        built.Overlay.EndPanel = panel.Object;
    }

    private static AudioSource Sound(SceneObject holder, string name, AudioClip clip, float volume)
    {
        var source = new SceneObject(name, holder).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        return source;
    }
}
