using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Tweening;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Content;

/// <summary>The overlay of a workshop: its buttons, hints, bars and the colour palette, with what each control does.</summary>
public sealed class WorkshopOverlay
{
    public static readonly Color Ink = Color.FromHex("#3D2C4E");
    public static readonly Color Cream = Color.FromHex("#FFF8EE");
    public static readonly Color Coral = Color.FromHex("#FF6B6B");
    public static readonly Color Mint = Color.FromHex("#3DBE8B");
    public static readonly Color Sun = Color.FromHex("#FFC93C");
    public static readonly Color Sky = Color.FromHex("#4D96FF");

    /// <summary>The plain colours of the palette strip, in order.</summary>
    public static readonly Color[] PaletteColors =
    {
        Color.FromHex("#FF5D73"), Color.FromHex("#FF9F43"), Color.FromHex("#FFD93D"), Color.FromHex("#6BCB77"),
        Color.FromHex("#4D96FF"), Color.FromHex("#9B5DE5"), Color.FromHex("#F15BB5"), Color.FromHex("#2D3047"),
    };

    public Canvas Canvas = null!;
    public SceneObject DoneButton = null!, UndoButton = null!, StickButton = null!, TapToStart = null!;
    public SceneObject StickerBar = null!, ProgressBar = null!, PaintButton = null!, BackButton = null!, SettingsButton = null!;
    public SceneObject ToolMenuButton = null!, ToolPanel = null!, ChooseStickerHint = null!, StickTutor = null!, ZoomTutorial = null!;
    public SceneObject AcceptWithVideo = null!, Decline = null!, AcceptOffer = null!, DeclineOffer = null!;
    public SceneObject TryRollerMenu = null!, TrySprayMenu = null!, NextButton = null!, Palette = null!, PeelHint = null!, Cursor = null!;
    public SceneObject SpeechBubble = null!;
    public AnimationController PaletteAnimation = null!;
    public OverlayText StickerBarText = null!, LevelText = null!;
    public List<OverlayButton> Swatches = new();

    private const float Radius = 60f;

    public static WorkshopOverlay Build(World world, WorkshopBuilder.Built built)
    {
        var o = new WorkshopOverlay();
        var canvas = OverlayBuilder.CreateCanvas(world, "Overlay", new Vector2(1080, 1920), 0.5f);
        o.Canvas = canvas;
        var root = canvas.Object;
        var painter = built.Painter;

        // Top: the sticker bar while working on a gadget, the scene's progress in the main menu.
        o.StickerBar = Panel(root, "Sticker Bar", Anchor.Top, new Vector2(0, -60), new Vector2(600, 170), Cream);
        o.StickerBarText = o.StickerBar.AddText("Level", "LEVEL 1", 46, Anchor.Top, new Vector2(0, -8), new Vector2(560, 70), Ink, bold: true);
        var bar = o.StickerBar.AddComponent<StickerBar>();
        bar.done = SpriteMaker.Star(96, color: Sun);
        bar.inProcess = SpriteMaker.Star(96, color: Coral);
        bar.notDone = SpriteMaker.Star(96, color: new Color(0.85f, 0.8f, 0.78f));
        bar.level = o.StickerBarText;
        bar.progressPoints = Enumerable.Range(0, 5).Select(i =>
        {
            var point = o.StickerBar.AddImage($"Point{i}", Anchor.Bottom, new Vector2(-60 + 60 * i, 50), new Vector2(56, 56), Color.White, bar.notDone);
            point.HitTarget = false;
            return point;
        }).ToArray();

        o.ProgressBar = Panel(root, "Progress Bar", Anchor.Top, new Vector2(0, -60), new Vector2(720, 150), Cream);
        o.LevelText = o.ProgressBar.AddText("Title", built.SceneTitle, 44, Anchor.Top, new Vector2(0, -10), new Vector2(680, 60), Ink, bold: true);
        var track = o.ProgressBar.AddRounded("Track", Anchor.Bottom, new Vector2(-50, 28), new Vector2(520, 44), new Color(0.88f, 0.82f, 0.78f), 22);
        track.HitTarget = false;
        var fill = track.Object.AddRounded("Filling", Anchor.Left, Vector2.Zero, new Vector2(44, 44), Mint, 22);
        fill.HitTarget = false;
        var percentText = o.ProgressBar.AddText("Percent", "0%", 44, Anchor.Bottom, new Vector2(280, 24), new Vector2(140, 56), Ink, bold: true);
        var progress = o.ProgressBar.AddComponent<ProgressBar>();
        progress.xMin = 44;
        progress.xMax = 520;
        progress.filling = fill;
        progress.percent = percentText;
        progress.gadgetsCount = Math.Max(1, built.Items.spawnedGadgets.Length);

        var label = root.AddText("Level Label", "Paint through the stencil!", 46, Anchor.Top, new Vector2(0, -250), new Vector2(900, 80), Ink, bold: true);
        var levelLabel = label.Object.AddComponent<LevelLabel>();
        levelLabel.labels = new[] { "Paint through the stencil!", "Peel it off to the left!", "Now the next layer!" };

        o.SettingsButton = IconButton(root, "Settings Button", Anchor.TopLeft, new Vector2(40, -40), 130, Cream, SpriteMaker.Gear(128, color: Ink), null).Object;

        // The main menu's prompt.
        o.TapToStart = Panel(root, "Tap To Start", Anchor.Bottom, new Vector2(0, 300), new Vector2(760, 170), Coral);
        var startCaption = o.TapToStart.AddCaption("Tap to start", 78, Color.White);
        var acceptCaption = o.TapToStart.AddCaption("Next customer!", 78, Color.White);
        var accept = o.TapToStart.AddComponent<AcceptButton>();
        accept.startText = startCaption.Object;
        accept.acceptText = acceptCaption.Object;
        o.TapToStart.AddComponent<TapToStart>();

        // Painting: undo on the left, done on the right, the palette along the bottom.
        o.UndoButton = IconButton(root, "Undo Button", Anchor.BottomLeft, new Vector2(40, 330), 170, Cream, SpriteMaker.Undo(128, Ink), painter.Undo).Object;
        o.DoneButton = IconButton(root, "Done Button", Anchor.BottomRight, new Vector2(-40, 330), 190, Mint, SpriteMaker.Check(128, Color.White), painter.Unstick).Object;
        o.ToolMenuButton = IconButton(root, "Tool Menu Button", Anchor.Right, new Vector2(-40, 200), 150, Cream, SpriteMaker.Marker(128, Ink), null).Object;
        o.ToolPanel = BuildToolPanel(root, painter);
        var toolPanel = o.ToolPanel;
        o.ToolMenuButton.GetComponent<OverlayButton>()!.Clicked.Add(() => toolPanel.SetActive(!toolPanel.ActiveSelf));
        o.Palette = BuildPalette(root, painter, o);
        o.PaletteAnimation = o.Palette.AddComponent<AnimationController>();
        SetupSlide(o.PaletteAnimation, o.Palette.GetComponent<OverlayRect>()!, new Vector2(0, 30), new Vector2(0, -300));

        // Placement.
        o.StickButton = Panel(root, "Stick Button", Anchor.Bottom, new Vector2(0, 120), new Vector2(560, 190), Coral);
        o.StickButton.AddCaption("Stick it!", 84, Color.White);
        o.StickButton.AddComponent<OverlayButton>().Clicked.Add(painter.StickOn);
        o.ZoomTutorial = Hint(root, "Zoom Tutorial", "Scroll or pinch to resize", new Vector2(0, 420));
        o.StickTutor = Hint(root, "Stick Tutor", "Drag it into place, then Stick it!", new Vector2(0, 420));
        o.StickTutor.AddComponent<StickTutor>();
        o.ChooseStickerHint = Hint(root, "Choose Sticker Hint", "Pick a sticker", new Vector2(0, 420));

        // Between stickers.
        o.PaintButton = Panel(root, "Paint Button", Anchor.Bottom, new Vector2(0, 120), new Vector2(480, 170), Mint);
        o.PaintButton.AddCaption("Paint", 76, Color.White);
        o.BackButton = IconButton(root, "Back Button", Anchor.BottomLeft, new Vector2(40, 120), 150, Cream, SpriteMaker.ArrowRight(128, Ink), null).Object;
        o.BackButton.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        o.NextButton = Panel(root, "Next Button", Anchor.Bottom, new Vector2(0, 120), new Vector2(480, 170), Sky);
        o.NextButton.AddCaption("Next", 76, Color.White);

        // Offers.
        o.AcceptWithVideo = Panel(root, "Accept With Video", Anchor.Bottom, new Vector2(0, 320), new Vector2(700, 190), Mint);
        o.AcceptWithVideo.AddCaption("Take it  ▶ video", 70, Color.White);
        o.AcceptWithVideo.AddComponent<OverlayButton>().Clicked.Add(() => ItemManager.Instance?.AcceptDevice());
        o.Decline = Panel(root, "Decline", Anchor.Bottom, new Vector2(0, 150), new Vector2(420, 120), new Color(1, 1, 1, 0.85f));
        o.Decline.AddCaption("No, thanks", 54, Ink);
        o.Decline.AddComponent<OverlayButton>().Clicked.Add(() => ItemManager.Instance?.DeclineOffer());
        o.AcceptOffer = Panel(root, "Accept Offer", Anchor.Bottom, new Vector2(0, 320), new Vector2(700, 190), Mint);
        o.AcceptOffer.AddCaption("Get it  ▶ video", 70, Color.White);
        o.DeclineOffer = Panel(root, "Decline Offer", Anchor.Bottom, new Vector2(0, 150), new Vector2(420, 120), new Color(1, 1, 1, 0.85f));
        o.DeclineOffer.AddCaption("No, thanks", 54, Ink);
        o.TryRollerMenu = Hint(root, "Try Roller", "Try the roller!", new Vector2(0, 640));
        o.TryRollerMenu.AddComponent<OverlayButton>().Clicked.Add(() => o.TryRollerMenu.SetActive(false));
        o.TrySprayMenu = Hint(root, "Try Spray", "Try the spray can!", new Vector2(0, 640));
        o.TrySprayMenu.AddComponent<OverlayButton>().Clicked.Add(() => o.TrySprayMenu.SetActive(false));

        // The last customer's thanks, at the end of the last workshop.
        o.SpeechBubble = Panel(root, "Speech Bubble", Anchor.Center, new Vector2(0, 380), new Vector2(860, 300), Color.White);
        o.SpeechBubble.AddText("Words", "Thank you! Every gadget in town is covered in your stickers.", 52, Anchor.Center, Vector2.Zero,
            new Vector2(780, 240), Ink, bold: true);
        var tail = o.SpeechBubble.AddImage("Tail", Anchor.Bottom, new Vector2(0, -40), new Vector2(90, 90), Color.White);
        tail.Object.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        tail.HitTarget = false;

        // The peel hint: a hand sliding left while no finger is down.
        o.PeelHint = root.AddRect("Peel Hint", Anchor.Center, new Vector2(0, -260), new Vector2(220, 220)).Object;
        var hand = o.PeelHint.AddImage("Hand", Anchor.Center, Vector2.Zero, new Vector2(200, 200), Color.White, SpriteMaker.Hand(128));
        var handRect = hand.Object.GetComponent<OverlayRect>()!;
        var peelAnim = o.PeelHint.AddComponent<AnimationController>();
        peelAnim.AddState("Swipe", new AnimationClip("Swipe", 1.4f, true, (_, t) =>
        {
            hand.Object.SetActive(true);
            handRect.AnchoredPosition = new Vector2(220 - 440 * Easing.Evaluate(Ease.InOutSine, Math.Min(1f, t * 1.25f)), 0);
            hand.Color = Color.White.WithAlpha(t < 0.8f ? 1f : (1f - t) * 5f);
        }));
        o.PeelHint.AddComponent<UnstickTutor>();

        // The finger cursor under the pointer.
        o.Cursor = root.AddRect("Finger Cursor", Anchor.BottomLeft, Vector2.Zero, new Vector2(10, 10)).Object;
        var cursorImage = o.Cursor.AddImage("Cursor", Anchor.Center, new Vector2(20, -40), new Vector2(120, 120), Color.White.WithAlpha(0.9f), SpriteMaker.Hand(128));
        cursorImage.HitTarget = false;
        cursorImage.Object.SetActive(false);
        o.Cursor.AddComponent<CursorFinger>().cursor = cursorImage.Object;

        var ui = world.CreateObject("Menus").AddComponent<UIManager>();
        ui.paintBtn = o.PaintButton;
        ui.chooseStickerHint = o.ChooseStickerHint;
        ui.doneButton = o.DoneButton;
        ui.stickTutor = o.StickTutor;
        ui.stickerBar = o.StickerBar;
        ui.progressBar = o.ProgressBar;
        ui.acceptOfferButton = o.AcceptOffer;
        ui.acceptButtonWithAds = o.AcceptWithVideo;
        ui.declineButton = o.Decline;
        ui.declineOfferButton = o.DeclineOffer;
        ui.undoBtn = o.UndoButton;
        ui.backToSellingModeButton = o.BackButton;
        ui.gdprButton = o.SettingsButton;
        ui.toolMenuButton = o.ToolMenuButton;
        ui.tapToStart = o.TapToStart;
        built.Ui = ui;

        foreach (var hidden in new[] { o.DoneButton, o.StickButton, o.ZoomTutorial, o.StickTutor, o.ChooseStickerHint, o.PaintButton, o.NextButton,
                     o.AcceptWithVideo, o.Decline, o.AcceptOffer, o.DeclineOffer, o.TryRollerMenu, o.TrySprayMenu, o.ToolPanel, o.TapToStart,
                     o.StickerBar, o.UndoButton, o.ToolMenuButton, o.BackButton, o.SpeechBubble })
            hidden.SetActive(false);
        hand.Object.SetActive(false);
        return o;
    }

    private static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = parent.AddRounded(name, anchor, position, size, color, Math.Min(Radius, size.Y / 2));
        return image.Object;
    }

    private static SceneObject Hint(SceneObject parent, string name, string text, Vector2 position)
    {
        var panel = Panel(parent, name, Anchor.Bottom, position, new Vector2(860, 130), new Color(0.24f, 0.17f, 0.3f, 0.82f));
        panel.AddCaption(text, 54, Color.White);
        return panel;
    }

    private static OverlayButton IconButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, Color face, Sprite icon, Action? onClick)
    {
        var image = parent.AddImage(name, anchor, position, new Vector2(size, size), face);
        image.Kind = ImageKind.Circle;
        var button = image.Object.AddComponent<OverlayButton>();
        if (onClick != null) button.Clicked.Add(onClick);
        var glyph = image.Object.AddImage("Icon", Anchor.Center, Vector2.Zero, new Vector2(size * 0.58f, size * 0.58f), Color.White, icon);
        glyph.HitTarget = false;
        return button;
    }

    private static SceneObject BuildPalette(SceneObject root, Painter painter, WorkshopOverlay o)
    {
        var strip = Panel(root, "Palette", Anchor.Bottom, new Vector2(0, 30), new Vector2(1040, 250), new Color(1, 0.97f, 0.93f, 0.95f));
        int count = PaletteColors.Length + Math.Min(2, Patterns.All.Count);
        float step = 1000f / count;
        for (int i = 0; i < count; i++)
        {
            float x = -500 + step * (i + 0.5f);
            OverlayImage swatch;
            Action choose;
            if (i < PaletteColors.Length)
            {
                var c = PaletteColors[i];
                swatch = strip.AddImage($"Colour{i}", Anchor.Center, new Vector2(x, 0), new Vector2(step * 0.82f, step * 0.82f), c);
                swatch.Kind = ImageKind.Circle;
                choose = () => painter.ChooseColor(c, null);
            }
            else
            {
                var pattern = Patterns.All[i - PaletteColors.Length];
                var tex = pattern.Texture(256);
                swatch = strip.AddImage($"Pattern{i}", Anchor.Center, new Vector2(x, 0), new Vector2(step * 0.82f, step * 0.82f), Color.White,
                    new Sprite(pattern.Swatch(128)));
                choose = () => painter.ChooseColor(Color.White, tex);
            }
            var button = swatch.Object.AddComponent<OverlayButton>();
            button.Clicked.Add(choose);
            o.Swatches.Add(button);
        }
        return strip;
    }

    private static SceneObject BuildToolPanel(SceneObject root, Painter painter)
    {
        var panel = Panel(root, "Tool Panel", Anchor.Right, new Vector2(-200, 200), new Vector2(170, 520), Cream);
        var icons = new[] { SpriteMaker.Marker(128, Ink), SpriteMaker.Roller(128, Ink), SpriteMaker.Spray(128, Ink) };
        string[] names = { "ChooseMarkerButton", "ChooseRollerButton", "ChooseSprayButton" };
        for (int i = 0; i < 3; i++)
        {
            int tool = i;
            var b = IconButton(panel, names[i], Anchor.Top, new Vector2(0, -25 - 165 * i), 150, Color.White, icons[i], () =>
            {
                painter.ChooseTool(tool);
                panel.SetActive(false);
            });
            _ = b;
        }
        return panel;
    }

    /// <summary>"Show" slides a panel up into view, "Hide" slides it below the screen.</summary>
    private static void SetupSlide(AnimationController anim, OverlayRect rect, Vector2 shown, Vector2 hidden)
    {
        anim.AddTrigger("Show");
        anim.AddTrigger("Hide");
        anim.AddState("Hidden", new AnimationClip("Hidden", 0.01f, false, (_, _) => rect.AnchoredPosition = hidden));
        anim.AddState("Showing", new AnimationClip("Showing", 0.35f, false, (_, t) => rect.AnchoredPosition = Vector2.Lerp(hidden, shown, Easing.Evaluate(Ease.OutBack, t))));
        anim.AddState("Hiding", new AnimationClip("Hiding", 0.25f, false, (_, t) => rect.AnchoredPosition = Vector2.Lerp(shown, hidden, Easing.Evaluate(Ease.InQuad, t))));
        anim.AddTransitionFromAny("Showing", TransitionCondition.Trigger("Show"));
        anim.AddTransitionFromAny("Hiding", TransitionCondition.Trigger("Hide"));
    }
}
