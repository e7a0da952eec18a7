/*
 * Draws the ad overlay and animates it, while DesktopAdMediation keeps the video's clock, the
 * reward state and the handling of clicks and closing. Build makes the canvas and runs Layout,
 * which creates the objects and keeps references to those that move. From then on OnFrame places
 * them, mostly as functions of the running time _t, and Refresh copies the video's progress from
 * _ads into the countdown and the bar. The buttons only call back into _ads. Art draws the
 * sunburst and sticker sprites on first use.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Tweening;
using Dapplewick.Game.Common;
using SkiaSharp;

namespace Dapplewick.Game.Services;

/// <summary>
/// The desktop's rewarded "video": a full-window overlay on its own top canvas with a short animated piece — a
/// sticker bouncing in front of a turning sunburst, confetti drifting up — a countdown to the reward, a progress
/// bar and a close button. Everything moves on unscaled time, since game time stands still while it plays.
/// A tap on the picture (or its button) counts as a click on the ad.
/// </summary>
public sealed class RewardedVideoScreen : Component
{
    private const int ConfettiCount = 18;

    private DesktopAdMediation _ads = null!;
    private Canvas _canvas = null!;
    private OverlayRect _stage = null!, _rays = null!, _sticker = null!, _shadow = null!, _headline = null!, _cta = null!;
    private OverlayImage _progress = null!, _timerPill = null!, _badge = null!;
    private OverlayText _timerText = null!;
    private readonly OverlayRect[] _confetti = new OverlayRect[ConfettiCount];
    private readonly OverlayRect[] _clouds = new OverlayRect[2];
    /// <summary>
    /// One entry per confetti bit, fixed in Layout: x as a share of the canvas width from its
    /// middle, speed in units per second, phase as a share of the climb, spin in degrees per
    /// second.
    /// </summary>
    private readonly float[] _confettiX = new float[ConfettiCount], _confettiSpeed = new float[ConfettiCount],
        _confettiPhase = new float[ConfettiCount], _confettiSpin = new float[ConfettiCount];
    /// <summary>
    /// The captions are made once, indexed by whole seconds left, so Refresh needn't build strings
    /// while the video runs.
    /// </summary>
    private string[] _countdown = Array.Empty<string>();
    /// <summary>
    /// Starts at -1, which no countdown value equals, so the first Refresh writes a caption.
    /// </summary>
    private int _shownSecond = -1;
    /// <summary>
    /// Set once by Refresh and not cleared; it keeps the switch to the reward look from running
    /// again.
    /// </summary>
    private bool _showsReward;
    /// <summary>
    /// The spin and the pop both run from 0 to 1 and rest at 1; setting one to 0 starts its
    /// animation.
    /// </summary>
    private float _t, _clickSpin = 1f, _rewardPop = 1f;

    /// <summary>The close button (closing before the countdown ends earns nothing).</summary>
    public OverlayButton CloseButton { get; private set; } = null!;

    /// <summary>The picture itself: tapping it is a click on the ad.</summary>
    public OverlayButton Body { get; private set; } = null!;

    /// <summary>Builds the screen for <paramref name="ads"/> on a new top canvas.</summary>
    public static RewardedVideoScreen Build(World world, DesktopAdMediation ads, Random random)
    {
        var canvas = ServiceLook.TopCanvas(world, "Rewarded Video", ServiceLook.VideoSortOrder);
        var root = canvas.Object;
        RewardedVideoScreen screen = null!;
        world.Build(() =>
        {
            screen = root.AddComponent<RewardedVideoScreen>();
            // Must be set before Layout, which reads the video's length from it and calls Refresh.
            screen._ads = ads;
            screen._canvas = canvas;
            screen.Layout(root, random);
        });
        return screen;
    }

    private void Layout(SceneObject root, Random random)
    {
        // The picture: sky, a hill, the sunburst, confetti and the sticker. Only the sky takes presses (the ad's click).
        var sky = ServiceLook.Fill(root, "Sky", Color.FromHex("#7CC8FF"));
        Body = sky.Object.AddComponent<OverlayButton>();
        // Equal tints keep the whole sky from changing shade when the pointer is over it or
        // presses it.
        Body.NormalTint = Body.HighlightedTint = Body.PressedTint = Color.White;
        Body.Clicked.Add(() => _ads.ClickVideo());

        for (int i = 0; i < 2; i++) _clouds[i] = Cloud(root, $"Cloud{i}", i == 0 ? 0.82f : 0.62f, i == 0 ? 1f : 0.75f);
        var farHill = Decor(root.AddImage("Far Hill", Anchor.BottomRight, new Vector2(320, -220), new Vector2(1500, 1040), Color.FromHex("#B6EFC4")));
        farHill.Kind = ImageKind.Circle;
        var hill = Decor(root.AddImage("Hill", Anchor.Bottom, new Vector2(0, -260), new Vector2(2600, 900), Color.FromHex("#8FE3A6")));
        hill.Kind = ImageKind.Circle;

        _rays = Decor(root.AddImage("Sunburst", Anchor.Center, new Vector2(0, 60), new Vector2(1700, 1700), Color.White.WithAlpha(0.32f), Art.Rays)).Object.GetComponent<OverlayRect>()!;

        var confettiLayer = root.AddRect("Confetti", Anchor.Center, Vector2.Zero, Vector2.Zero).Stretch().Object;
        Color[] colours = { Theme.Coral, Theme.Sun, Theme.Mint, Color.FromHex("#F15BB5"), Color.FromHex("#9B5DE5"), Color.White };
        Sprite[] shapes = { ServiceLook.Icons.Star, ServiceLook.Icons.Circle, ServiceLook.Icons.Heart };
        for (int i = 0; i < ConfettiCount; i++)
        {
            float size = 38 + (float)random.NextDouble() * 52;
            // Six colours and three shapes repeat in step, so a colour keeps its shape: bits 0, 6
            // and 12 are all coral stars.
            var bit = Decor(confettiLayer.AddImage($"Bit{i}", Anchor.Bottom, Vector2.Zero, new Vector2(size, size), colours[i % colours.Length], shapes[i % shapes.Length]));
            _confetti[i] = bit.Object.GetComponent<OverlayRect>()!;
            // Each bit gets its own slot plus a jitter of up to 0.025 either way. Slots are 1/18,
            // about 0.056, apart, so neighbours spread unevenly without changing places. Bit 0
            // lies around -0.472, near the left edge.
            _confettiX[i] = ((i + 0.5f) / ConfettiCount - 0.5f) + ((float)random.NextDouble() - 0.5f) * 0.05f;
            _confettiSpeed[i] = 120 + (float)random.NextDouble() * 160;
            _confettiPhase[i] = (float)random.NextDouble();
            // Between -120 and 120 degrees per second, so bits turn in both directions.
            _confettiSpin[i] = ((float)random.NextDouble() - 0.5f) * 240;
        }

        // The stage: the headline, the sticker and the tagline, shrunk to fit a short (landscape) window.
        var stage = root.AddRect("Stage", Anchor.Center, new Vector2(0, 30), new Vector2(1080, 1000)).Object;
        _stage = stage.GetComponent<OverlayRect>()!;
        _shadow = Decor(stage.AddImage("Shadow", Anchor.Center, new Vector2(0, -250), new Vector2(360, 70), Theme.Ink.WithAlpha(0.18f))).Object.GetComponent<OverlayRect>()!;
        _shadow.GetComponent<OverlayImage>()!.Kind = ImageKind.Circle;
        _sticker = Decor(stage.AddImage("Sticker", Anchor.Center, new Vector2(0, 20), new Vector2(520, 520), Color.White, Art.Sticker)).Object.GetComponent<OverlayRect>()!;

        var ribbon = stage.AddRounded("Headline", Anchor.Center, new Vector2(0, 430), new Vector2(880, 150), Theme.Coral, 75);
        ribbon.HitTarget = false;
        ribbon.Object.AddCaption("Sparkle Stickers!", 84, Color.White);
        _headline = ribbon.Object.GetComponent<OverlayRect>()!;
        var tagline = stage.AddRounded("Tagline", Anchor.Center, new Vector2(0, -340), new Vector2(780, 110), Theme.Cream, 55);
        tagline.HitTarget = false;
        tagline.Object.AddCaption("Paint it. Peel it. Stick it!", 50, Theme.Ink);

        var cta = ServiceLook.Pill(root, "Play Now", Anchor.Bottom, new Vector2(0, 190), new Vector2(540, 150), Theme.Mint, "Play now", Color.White, 66,
            () => _ads.ClickVideo());
        _cta = cta.Object.GetComponent<OverlayRect>()!;

        // The frame of the player: countdown, the "Ad" tag, the close button and the progress bar.
        _timerPill = root.AddRounded("Countdown", Anchor.TopLeft, new Vector2(40, -40), new Vector2(460, 110), Theme.Ink.WithAlpha(0.82f), 55);
        _timerPill.HitTarget = false;
        _timerText = _timerPill.Object.AddCaption("", 46, Color.White);
        _badge = Decor(_timerPill.Object.AddImage("Check", Anchor.Left, new Vector2(58, 0), new Vector2(70, 70), Color.White, ServiceLook.Icons.Check));
        // Hidden until Refresh sees the reward.
        _badge.Object.SetActive(false);
        var tag = root.AddRounded("Ad Tag", Anchor.TopLeft, new Vector2(520, -64), new Vector2(100, 62), Theme.Sun, 31);
        tag.HitTarget = false;
        tag.Object.AddCaption("Ad", 38, Theme.Ink);
        CloseButton = ServiceLook.CloseButton(root, Anchor.TopRight, new Vector2(-95, -95), 120, () => _ads.CloseVideo());

        var track = Decor(root.AddImage("Track", Anchor.Bottom, new Vector2(0, 9), new Vector2(0, 18), Color.White.WithAlpha(0.45f)));
        StretchAcross(track);
        _progress = Decor(root.AddImage("Progress", Anchor.Bottom, new Vector2(0, 9), new Vector2(0, 18), Theme.Sun));
        StretchAcross(_progress);
        _progress.FillAmount = 0f;

        // Rounded up, with one entry more than the seconds so that the index is the number shown:
        // a 7.5 s video gives nine captions, 0 to 8.
        int seconds = (int)MathF.Ceiling(_ads.VideoSeconds);
        _countdown = new string[seconds + 1];
        for (int i = 0; i <= seconds; i++) _countdown[i] = $"Reward in {i} s";
        // Fills in the caption and the bar at once, without waiting for the first OnFrame.
        Refresh();
    }

    /// <summary>The sticker does a happy spin: the ad was clicked.</summary>
    internal void OnClicked() => _clickSpin = 0f;

    protected override void OnFrame()
    {
        float dt = World.Time.UnscaledFrameTime;
        // The animation's own clock, separate from the video's, so the picture's motion doesn't
        // depend on the countdown.
        _t += dt;
        Refresh();

        // 14 degrees per second, a full turn in about 26 seconds.
        _rays.Transform.LocalEulerAngles = new Vector3(0, 0, -_t * 14f);

        // A bounce with a squash on landing.
        const float Period = 0.95f;
        // The position within the current bounce, 0 to 1. At _t = 1.425 the remainder is 0.475, so
        // the phase is 0.5 and the sticker is at its highest.
        float phase = _t % Period / Period;
        float height = MathF.Sin(phase * MathF.PI);
        // The sixth power confines the squash to the landing: it is 1 on the ground but only about
        // 0.016 at half height.
        float squash = MathF.Pow(1f - height, 6f);
        _sticker.AnchoredPosition = new Vector2(0, -10 + 170 * height);
        _sticker.Transform.LocalScale = new Vector3(1f + 0.14f * squash, 1f - 0.14f * squash, 1f);
        float spin = 0f;
        if (_clickSpin < 1f)
        {
            _clickSpin = MathF.Min(1f, _clickSpin + dt / 0.6f);
            // OutBack swings past the full turn and settles on 360 degrees, which looks the same
            // as 0, so dropping the spin on the next frame causes no jump.
            spin = 360f * Easing.Evaluate(Ease.OutBack, _clickSpin);
        }
        _sticker.Transform.LocalEulerAngles = new Vector3(0, 0, 7f * MathF.Sin(_t * 2.2f) + spin);
        // The shadow shrinks to 0.55 of its size as the sticker reaches the top, which makes the
        // bounce read as height.
        float shadow = 1f - 0.45f * height;
        _shadow.Transform.LocalScale = new Vector3(shadow, shadow, 1f);

        _headline.Transform.LocalEulerAngles = new Vector3(0, 0, 2.2f * MathF.Sin(_t * 1.7f));
        float pulse = 1f + 0.05f * MathF.Sin(_t * 5.5f);
        _cta.Transform.LocalScale = new Vector3(pulse, pulse, 1f);

        var size = _canvas.Size;
        // Canvases 1520 units or taller show the stage at full size; below that it shrinks with
        // the height. A height of 1080 gives 0.54, which the clamp raises to 0.55.
        float fit = Math.Clamp((size.Y - 560f) / 960f, 0.55f, 1f);
        _stage.Transform.LocalScale = new Vector3(fit, fit, 1f);
        for (int i = 0; i < _clouds.Length; i++)
        {
            float span = size.X + 700f;
            // Each cloud drifts right from -350 to 350 past the right edge, then starts over. On a
            // canvas 1080 wide the span is 1780, so cloud 0 starts at x = 6 and cloud 1 at 985,
            // moving faster.
            float x = ((i * 0.55f + 0.2f) * span + _t * (22f + 14f * i)) % span - 350f;
            _clouds[i].AnchoredPosition = new Vector2(x, _clouds[i].AnchoredPosition.Y);
        }
        float rise = _showsReward ? 2.2f : 1f;
        for (int i = 0; i < ConfettiCount; i++)
        {
            float span = size.Y + 200f;
            // Runs from 100 below the bottom edge to 100 above the top; bits are at most 90
            // across, so they wrap out of sight.
            float y = (_confettiPhase[i] * span + _t * _confettiSpeed[i] * rise) % span - 100f;
            // Uses the current width, so the bits spread out again when the window is resized;
            // adding i keeps them from swaying in step.
            float x = _confettiX[i] * size.X + 30f * MathF.Sin(_t * 1.3f + i);
            _confetti[i].AnchoredPosition = new Vector2(x, y);
            _confetti[i].Transform.LocalEulerAngles = new Vector3(0, 0, _t * _confettiSpin[i]);
        }

        if (_rewardPop < 1f)
        {
            _rewardPop = MathF.Min(1f, _rewardPop + dt / 0.35f);
            // Grows the pill from 0.6 to full size, slightly overshooting on the way.
            float s = float.Lerp(0.6f, 1f, Easing.Evaluate(Ease.OutBack, _rewardPop));
            _timerPill.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>Brings the countdown, the progress bar and the reward badge up to the video's clock.</summary>
    private void Refresh()
    {
        // A video without a length shows a full bar, which also avoids dividing by zero.
        _progress.FillAmount = _ads.VideoSeconds > 0 ? _ads.VideoElapsed / _ads.VideoSeconds : 1f;
        if (_ads.VideoRewarded)
        {
            // After the first rewarded frame only the bar is still updated, and the countdown text
            // doesn't come back.
            if (_showsReward) return;
            _showsReward = true;
            _timerPill.Color = Theme.Mint;
            _timerText.Text = "Reward earned!";
            // The wider left margin leaves room for the check badge.
            _timerText.GetComponent<OverlayRect>()!.Stretch(left: 100, right: 10);
            _badge.Object.SetActive(true);
            _rewardPop = 0f;
            return;
        }
        // Rounding up keeps "1 s" on screen until the time has really run out: 15 s with 14.2
        // elapsed leaves 0.8, shown as 1. The clamp keeps the index inside the captions when the
        // clock runs past the end.
        int left = Math.Clamp((int)MathF.Ceiling(_ads.VideoSeconds - _ads.VideoElapsed), 0, _countdown.Length - 1);
        // The text is replaced only when the whole second changes, not every frame.
        if (left == _shownSecond) return;
        _shownSecond = left;
        _timerText.Text = _countdown[left];
    }

    /// <summary>A soft cloud of three puffs on a rounded base, placed at <paramref name="height"/> of the screen.</summary>
    private static OverlayRect Cloud(SceneObject root, string name, float height, float scale)
    {
        // Anchored to the left edge, so the x that OnFrame sets counts from there; the anchor
        // alone holds the height, and OnFrame leaves y as it is.
        var cloud = root.AddRect(name, new Vector2(0, height), Vector2.Zero, new Vector2(420, 180));
        var white = Color.FromHex("#F4FBFF");
        Decor(cloud.Object.AddRounded("Base", Anchor.Bottom, Vector2.Zero, new Vector2(420, 110), white, 55));
        (float X, float Y, float D)[] puffs = { (-110, 40, 150), (20, 70, 190), (130, 35, 130) };
        foreach (var (x, y, d) in puffs)
        {
            var puff = Decor(cloud.Object.AddImage("Puff", Anchor.Bottom, new Vector2(x, y), new Vector2(d, d), white));
            puff.Kind = ImageKind.Circle;
        }
        cloud.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return cloud;
    }

    /// <summary>
    /// Takes an image out of hit testing so that it doesn't catch presses meant for the sky, and
    /// returns the same image so the call can wrap its creation.
    /// </summary>
    private static OverlayImage Decor(OverlayImage image)
    {
        image.HitTarget = false;
        return image;
    }

    /// <summary>
    /// Pins a bar to the parent's bottom corners. With those anchors a width delta of 0 means the
    /// full parent width, so the bar follows the window. The centred pivot and the callers' y of 9,
    /// half the 18 height, rest it on the bottom edge.
    /// </summary>
    private static void StretchAcross(OverlayImage image)
    {
        var rect = image.Object.GetComponent<OverlayRect>()!;
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(0, 18);
    }

    /// <summary>The video's pictures, drawn once.</summary>
    private static class Art
    {
        /// <summary>
        /// Lazy, so the sprite is rendered at the first video and shared by later ones.
        /// </summary>
        private static readonly Lazy<Sprite> RaysSprite = new(() => SpriteMaker.Render(512, 512, "video-rays", c =>
        {
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
            using var path = new SKPath();
            const int Count = 14;
            for (int i = 0; i < Count; i++)
            {
                // Each ray fills half of its 1/14 turn: about 12.9 degrees of ray, then a gap of
                // the same width.
                float a0 = i * MathF.Tau / Count, a1 = a0 + MathF.Tau / Count * 0.5f;
                path.MoveTo(256, 256);
                path.LineTo(256 + 360 * MathF.Cos(a0), 256 + 360 * MathF.Sin(a0));
                path.LineTo(256 + 360 * MathF.Cos(a1), 256 + 360 * MathF.Sin(a1));
                path.Close();
            }
            c.ClipRect(new SKRect(0, 0, 512, 512));
            // Solid white out to a quarter of the radius, 64 pixels, then fading to nothing at
            // 256. Clamp keeps everything beyond that clear, so the square's corners don't show as
            // the sunburst turns.
            using var fade = SKShader.CreateRadialGradient(new SKPoint(256, 256), 256,
                new[] { SKColors.White, SKColors.White.WithAlpha(0) }, new[] { 0.25f, 1f }, SKShaderTileMode.Clamp);
            paint.Shader = fade;
            c.DrawPath(path, paint);
        }));

        private static readonly Lazy<Sprite> StickerSprite = new(() => SpriteMaker.Render(512, 512, "video-sticker", c =>
        {
            // One path serves all three layers, which differ in stroke width. Half of a stroke
            // falls outside the path, so the paper reaches 28 pixels out and the coloured fill 7,
            // leaving a white border of about 21.
            using var star = StarPath(256, 262, 196, 98);
            using (var shadow = new SKPaint
                   {
                       IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 58, StrokeJoin = SKStrokeJoin.Round,
                       Color = new SKColor(0x3D, 0x2C, 0x4E, 0x44), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9),
                   })
            {
                // Save and Restore limit the 14 pixel drop to the shadow; without them the layers
                // above would move down too.
                c.Save();
                c.Translate(0, 14);
                c.DrawPath(star, shadow);
                c.Restore();
            }
            using (var paper = new SKPaint { IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 56, StrokeJoin = SKStrokeJoin.Round, Color = new SKColor(0xFF, 0xFE, 0xFB) })
                c.DrawPath(star, paper);
            using (var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 14, StrokeJoin = SKStrokeJoin.Round })
            {
                fill.Shader = SKShader.CreateLinearGradient(new SKPoint(256, 70), new SKPoint(256, 440),
                    new[] { new SKColor(0xFF, 0xDD, 0x5C), new SKColor(0xFF, 0xA9, 0x2E) }, SKShaderTileMode.Clamp);
                c.DrawPath(star, fill);
            }
            using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0x3D, 0x2C, 0x4E) };
            // The face is symmetric about x = 256: the eyes lie 42 to either side and the cheeks
            // 70.
            c.DrawCircle(214, 262, 19, ink);
            c.DrawCircle(298, 262, 19, ink);
            using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
            c.DrawCircle(221, 255, 6, white);
            c.DrawCircle(305, 255, 6, white);
            using var cheek = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0x6B, 0x6B, 0x90) };
            c.DrawOval(new SKRect(168, 290, 204, 312), cheek);
            c.DrawOval(new SKRect(308, 290, 344, 312), cheek);
            using var smile = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 11, StrokeCap = SKStrokeCap.Round, Color = ink.Color };
            // Skia measures angles clockwise from the right, so 20 to 160 degrees is the lower
            // part of the oval, a smile.
            c.DrawArc(new SKRect(226, 268, 286, 322), 20, 140, false, smile);
            using var gloss = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, StrokeCap = SKStrokeCap.Round, Color = SKColors.White.WithAlpha(0xB0) };
            c.DrawLine(236, 140, 250, 108, gloss);
        }));

        public static Sprite Rays => RaysSprite.Value;
        public static Sprite Sticker => StickerSprite.Value;

        /// <summary>
        /// Returns a closed five-pointed star; the caller owns the path and must dispose it.
        /// </summary>
        private static SKPath StarPath(float cx, float cy, float outer, float inner)
        {
            var path = new SKPath();
            for (int i = 0; i < 10; i++)
            {
                // Starts straight up, since y grows downwards, and steps 36 degrees, alternating
                // outer and inner points. For the sticker, point 0 is at (256, 66).
                float a = -MathF.PI / 2f + i * MathF.PI / 5f;
                float r = i % 2 == 0 ? outer : inner;
                if (i == 0) path.MoveTo(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
                else path.LineTo(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            }
            path.Close();
            return path;
        }
    }
}
