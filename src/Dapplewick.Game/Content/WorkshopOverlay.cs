using System.Collections.Concurrent;
using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Tweening;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Services;
using Dapplewick.Game.Store;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;
using SkiaSharp;

namespace Dapplewick.Game.Content;

/// <summary>
/// The overlay of a workshop: its buttons, hints and bars, the colour palette, the tool menu, with what each control
/// does; and the sticker carousel over the bench that its paint button puts away.
/// </summary>
public sealed class WorkshopOverlay
{
    /// <summary>The plain colours of the palette strip, in order; the first is the paint the workshop starts with.</summary>
    public static readonly Color[] PaletteColors =
    {
        Color.FromHex("#FF5D73"), Color.FromHex("#FF9F43"), Color.FromHex("#FFD93D"), Color.FromHex("#A8E05F"),
        Color.FromHex("#3DBE8B"), Color.FromHex("#4ECDC4"), Color.FromHex("#4D96FF"), Color.FromHex("#5B5BD6"),
        Color.FromHex("#9B5DE5"), Color.FromHex("#F15BB5"), Color.FromHex("#FFB5C2"), Color.FromHex("#8D5B3E"),
        Color.FromHex("#FFFFFF"), Color.FromHex("#2D3047"),
    };

    /// <summary>The tools of the tool menu, in order: the button's name (its unlock is stored under it), its label, whether it starts open.</summary>
    public static readonly (Tool Tool, string Name, string Label, bool Open)[] Tools =
    {
        (Tool.Marker, "ChooseMarkerButton", "Marker", true),
        (Tool.Roller, "ChooseRollerButton", "Roller", false),
        (Tool.Spray, "ChooseSprayButton", "Spray", false),
    };

    public Canvas Canvas = null!;
    public SceneObject DoneButton = null!, UndoButton = null!, StickButton = null!, TapToStart = null!;
    public SceneObject StickerBar = null!, ProgressBar = null!, PaintButton = null!, BackButton = null!, SettingsButton = null!;
    public SceneObject ToolMenuButton = null!, ChooseStickerHint = null!, StickTutor = null!, ZoomTutorial = null!;
    public SceneObject AcceptWithVideo = null!, Decline = null!, AcceptOffer = null!, DeclineOffer = null!;
    public SceneObject TryRollerMenu = null!, TrySprayMenu = null!, NextButton = null!, Palette = null!, PeelHint = null!, Cursor = null!;
    public SceneObject SpeechBubble = null!;
    /// <summary>A note to the player about their saves, shown at the top for a while (see <see cref="NoticeBanner"/>).</summary>
    public NoticeBanner Notice = null!;
    /// <summary>Says that a sticker dropped beside the gadget was slid onto it before sticking.</summary>
    public SceneObject OffSurfaceHint = null!;
    /// <summary>The banner of a finished gadget or workshop, and the panel at the end of the game (built with the moments).</summary>
    public SceneObject PayoffBanner = null!, EndPanel = null!;
    /// <summary>The question asked by Esc before a sticker in progress is given up.</summary>
    public SceneObject QuitQuestion = null!;
    public AnimationController PaletteAnimation = null!;
    public OverlayText StickerBarText = null!, LevelText = null!;
    /// <summary>The strip of swatches inside the palette, its swatches in order (colours, then patterns) and the ring on the paint in use.</summary>
    public ColorsScroller PaletteStrip = null!;
    public List<ColorSelector> Swatches = new();
    public OverlayRect SelectionRing = null!;
    /// <summary>The tool menu (on the tool menu button) and its buttons: marker, roller, spray.</summary>
    public ToolMenu ToolMenu = null!;
    public ToolButton[] ToolButtons = Array.Empty<ToolButton>();
    /// <summary>The sticker carousel over the bench.</summary>
    public Selector Carousel = null!;

    private const float Radius = 60f;

    public static WorkshopOverlay Build(World world, WorkshopBuilder.Built built)
    {
        var o = new WorkshopOverlay();
        var canvas = OverlayBuilder.CreateCanvas(world, "Overlay", new Vector2(1080, 1920), 0.5f);
        canvas.Object.AddComponent<FitsWindowShape>();
        o.Canvas = canvas;
        var root = canvas.Object;
        var painter = built.Painter;

        // Top: the sticker bar while working on a gadget, the scene's progress in the main menu.
        o.StickerBar = Panel(root, "Sticker Bar", Anchor.Top, new Vector2(0, -60), new Vector2(600, 170), Theme.Cream);
        o.StickerBarText = o.StickerBar.AddText("Level", "LEVEL 1", 46, Anchor.Top, new Vector2(0, -8), new Vector2(560, 70), Theme.Ink, bold: true);
        var bar = o.StickerBar.AddComponent<StickerBar>();
        bar.done = SpriteMaker.Star(96, color: Theme.Sun);
        bar.inProcess = SpriteMaker.Star(96, color: Theme.Coral);
        bar.notDone = SpriteMaker.Star(96, color: new Color(0.85f, 0.8f, 0.78f));
        bar.level = o.StickerBarText;
        bar.progressPoints = Enumerable.Range(0, 5).Select(i =>
        {
            var point = o.StickerBar.AddImage($"Point{i}", Anchor.Bottom, new Vector2(-60 + 60 * i, 50), new Vector2(56, 56), Color.White, bar.notDone);
            point.HitTarget = false;
            return point;
        }).ToArray();

        o.ProgressBar = Panel(root, "Progress Bar", Anchor.Top, new Vector2(0, -60), new Vector2(720, 150), Theme.Cream);
        o.LevelText = o.ProgressBar.AddText("Title", built.SceneTitle, 44, Anchor.Top, new Vector2(0, -10), new Vector2(680, 60), Theme.Ink, bold: true);
        var track = o.ProgressBar.AddRounded("Track", Anchor.Bottom, new Vector2(-50, 28), new Vector2(520, 44), new Color(0.88f, 0.82f, 0.78f), 22);
        track.HitTarget = false;
        var fill = track.Object.AddRounded("Filling", Anchor.Left, Vector2.Zero, new Vector2(44, 44), Theme.Mint, 22);
        fill.HitTarget = false;
        var percentText = o.ProgressBar.AddText("Percent", "0%", 44, Anchor.Bottom, new Vector2(280, 24), new Vector2(140, 56), Theme.Ink, bold: true);
        var progress = o.ProgressBar.AddComponent<ProgressBar>();
        progress.xMin = 44;
        progress.xMax = 520;
        progress.filling = fill;
        progress.percent = percentText;
        progress.gadgetsCount = Math.Max(1, built.Items.spawnedGadgets.Length);

        var label = root.AddText("Level Label", "Paint through the stencil!", 46, Anchor.Top, new Vector2(0, -250), new Vector2(900, 80), Theme.Ink, bold: true);
        var levelLabel = label.Object.AddComponent<LevelLabel>();
        levelLabel.labels = new[] { "Paint through the stencil!", "Peel it off to the left!", "Now the next layer!" };

        o.SettingsButton = IconButton(root, "Settings Button", Anchor.TopLeft, new Vector2(40, -40), 130, Theme.Cream, SpriteMaker.Gear(128, color: Theme.Ink), null).Object;

        // The main menu's prompt.
        o.TapToStart = Panel(root, "Tap To Start", Anchor.Bottom, new Vector2(0, 300), new Vector2(760, 170), Theme.Coral);
        var startCaption = o.TapToStart.AddCaption("Tap to start", 78, Color.White);
        var acceptCaption = o.TapToStart.AddCaption("Next customer!", 78, Color.White);
        var accept = o.TapToStart.AddComponent<AcceptButton>();
        accept.startText = startCaption.Object;
        accept.acceptText = acceptCaption.Object;
        o.TapToStart.AddComponent<TapToStart>();

        // Painting: undo on the left, done on the right, the palette along the bottom.
        // Undo and done sit just above the palette, below the stencil's corners.
        o.UndoButton = IconButton(root, "Undo Button", Anchor.BottomLeft, new Vector2(40, PaintingButtonsY), 170, Theme.Cream, SpriteMaker.Undo(128, Theme.Ink), painter.Undo).Object;
        o.DoneButton = IconButton(root, "Done Button", Anchor.BottomRight, new Vector2(-40, PaintingButtonsY), 190, Theme.Mint, SpriteMaker.Check(128, Color.White), painter.Unstick).Object;
        // The tool button stands top right, under the sticker bar's height and above the stencil.
        o.ToolMenuButton = IconButton(root, "Tool Menu Button", Anchor.TopRight, new Vector2(-40, -300), 150, Theme.Cream, SpriteMaker.Marker(128, Theme.Ink), null).Object;
        BuildToolMenu(o);
        o.Palette = BuildPalette(root, o);
        o.PaletteAnimation = o.Palette.AddComponent<AnimationController>();
        SetupSlide(o.PaletteAnimation, o.Palette.GetComponent<OverlayRect>()!, new Vector2(0, PaletteShownY), new Vector2(0, PaletteHiddenY));

        // Placement.
        o.StickButton = Panel(root, "Stick Button", Anchor.Bottom, new Vector2(0, 120), new Vector2(560, 190), Theme.Coral);
        o.StickButton.AddCaption("Stick it!", 84, Color.White);
        o.StickButton.AddComponent<OverlayButton>().Clicked.Add(painter.StickOn);
        o.ZoomTutorial = Hint(root, "Zoom Tutorial", "Scroll or pinch to resize", new Vector2(0, 420));
        o.StickTutor = Hint(root, "Stick Tutor", "Drag it into place, then Stick it!", new Vector2(0, 420));
        o.StickTutor.AddComponent<StickTutor>();
        o.ChooseStickerHint = Hint(root, "Choose Sticker Hint", "Pick a sticker", new Vector2(0, 420));
        o.OffSurfaceHint = Hint(root, "Off Surface Hint", "Stickers go on the gadget!", new Vector2(0, 420));
        o.OffSurfaceHint.AddComponent<BriefHint>().seconds = 2f;

        // Between stickers.
        o.PaintButton = Panel(root, "Paint Button", Anchor.Bottom, new Vector2(0, 120), new Vector2(480, 170), Theme.Mint);
        o.PaintButton.AddCaption("Paint", 76, Color.White);
        // Between stickers, this button brings the row of stickers over the bench to choose the next one from (and
        // puts it away again); the next sticker waits while the row is in view.
        o.BackButton = IconButton(root, "Back Button", Anchor.BottomLeft, new Vector2(40, 120), 150, Theme.Cream, SpriteMaker.Star(128, color: Theme.Sun),
            () => Selector.Instance?.ToggleSelectionMenu()).Object;
        o.Carousel = BuildCarousel(world);
        // Paint with the sticker chosen on the row: the row goes away and the chosen sticker comes.
        o.PaintButton.AddComponent<OverlayButton>().Clicked.Add(() => UIManager.Instance?.PaintChosenSticker());
        o.NextButton = Panel(root, "Next Button", Anchor.Bottom, new Vector2(0, 120), new Vector2(480, 170), Theme.Sky);
        o.NextButton.AddCaption("Next", 76, Color.White);

        // Offers.
        o.AcceptWithVideo = Panel(root, "Accept With Video", Anchor.Bottom, new Vector2(0, 320), new Vector2(700, 190), Theme.Mint);
        o.AcceptWithVideo.AddCaption("Take it for a video", 64, Color.White);
        o.AcceptWithVideo.AddComponent<OverlayButton>().Clicked.Add(() => ItemManager.Instance?.AcceptDevice());
        o.Decline = Panel(root, "Decline", Anchor.Bottom, new Vector2(0, 150), new Vector2(420, 120), new Color(1, 1, 1, 0.85f));
        o.Decline.AddCaption("No, thanks", 54, Theme.Ink);
        o.Decline.AddComponent<OverlayButton>().Clicked.Add(() => ItemManager.Instance?.DeclineOffer());
        o.AcceptOffer = Panel(root, "Accept Offer", Anchor.Bottom, new Vector2(0, 320), new Vector2(700, 190), Theme.Mint);
        o.AcceptOffer.AddCaption("Get it for a video", 64, Color.White);
        o.DeclineOffer = Panel(root, "Decline Offer", Anchor.Bottom, new Vector2(0, 150), new Vector2(420, 120), new Color(1, 1, 1, 0.85f));
        o.DeclineOffer.AddCaption("No, thanks", 54, Theme.Ink);
        // The offers to try a locked tool put it in hand for this sticker, free; the next sticker starts with the
        // marker again unless the tool has been unlocked meanwhile. They sit under the level label, above the
        // stencil and clear of every button.
        o.TryRollerMenu = Hint(root, "Try Roller", "Try the roller!", new Vector2(0, TryHintY), new Vector2(TryHintWidth, TryHintHeight), Anchor.Top);
        o.TryRollerMenu.AddComponent<OverlayButton>().Clicked.Add(() => { o.TryRollerMenu.SetActive(false); painter.ChooseRoller(); });
        o.TrySprayMenu = Hint(root, "Try Spray", "Try the spray can!", new Vector2(0, TryHintY), new Vector2(TryHintWidth, TryHintHeight), Anchor.Top);
        o.TrySprayMenu.AddComponent<OverlayButton>().Clicked.Add(() => { o.TrySprayMenu.SetActive(false); painter.ChooseSpray(); });

        // The last customer's thanks, at the end of the last workshop.
        o.SpeechBubble = Panel(root, "Speech Bubble", Anchor.Center, new Vector2(0, 380), new Vector2(860, 300), Color.White);
        o.SpeechBubble.AddText("Words", "Thank you! Every gadget in town is covered in your stickers.", 52, Anchor.Center, Vector2.Zero,
            new Vector2(780, 240), Theme.Ink, bold: true);
        var tail = o.SpeechBubble.AddImage("Tail", Anchor.Bottom, new Vector2(0, -40), new Vector2(90, 90), Color.White);
        tail.Object.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        tail.HitTarget = false;

        // A note about the player's saves, over everything at the top; a tap puts it away.
        var notice = Panel(root, "Notice", Anchor.Top, new Vector2(0, -200), new Vector2(980, 230), Theme.Dusk.WithAlpha(0.9f));
        var noticeText = notice.AddText("Words", "", 40, Anchor.Center, Vector2.Zero, new Vector2(920, 200), Color.White, bold: true);
        o.Notice = notice.AddComponent<NoticeBanner>();
        o.Notice.words = noticeText;
        world.SetService(o.Notice);
        notice.AddComponent<OverlayButton>().Clicked.Add(o.Notice.Hide);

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

        // Esc closes the topmost window, and asks this before a sticker in progress is given up.
        var escape = world.CreateObject("Escape Key").AddComponent<EscapeKey>();
        o.QuitQuestion = BuildQuitQuestion(root, escape);
        escape.quitQuestion = o.QuitQuestion;
        escape.toolMenu = o.ToolMenu;
        escape.tryOffers = new[] { o.TryRollerMenu, o.TrySprayMenu };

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
                     o.AcceptWithVideo, o.Decline, o.AcceptOffer, o.DeclineOffer, o.TryRollerMenu, o.TrySprayMenu, o.TapToStart,
                     o.StickerBar, o.UndoButton, o.ToolMenuButton, o.BackButton, o.SpeechBubble, o.OffSurfaceHint, notice })
            hidden.SetActive(false);
        hand.Object.SetActive(false);
        return o;
    }

    /// <summary>A card over a dimmed workshop: quit and lose the sticker in progress, or go back (as does a tap beside the card).</summary>
    private static SceneObject BuildQuitQuestion(SceneObject root, EscapeKey escape)
    {
        var question = root.AddRect("Quit Question", Anchor.Center, Vector2.Zero, Vector2.Zero);
        question.Stretch();
        var o = question.Object;
        ServiceLook.Backdrop(o, escape.GoBack);
        var card = ServiceLook.Card(o, "Card", Vector2.Zero, new Vector2(880, 640));
        ServiceLook.Label(card, "Title", "Leave the workshop?", 64, Anchor.Top, new Vector2(0, -60), new Vector2(800, 90), Theme.Ink, bold: true);
        ServiceLook.Label(card, "Words", "This sticker is not finished and will be lost.", 46, Anchor.Top, new Vector2(0, -170), new Vector2(780, 130), Theme.Ink);
        ServiceLook.Label(card, "Keys", "Esc or Enter quits, any other key goes back.", 38, Anchor.Top, new Vector2(0, -310), new Vector2(780, 100), Theme.Ink.WithAlpha(0.7f));
        ServiceLook.Pill(card, "Quit", Anchor.Bottom, new Vector2(-195, 80), new Vector2(340, 130), Theme.Coral, "Quit", Color.White, 54, escape.Quit);
        ServiceLook.Pill(card, "Go Back", Anchor.Bottom, new Vector2(195, 80), new Vector2(340, 130), Theme.Mint, "Keep painting", Color.White, 48, escape.GoBack);
        o.SetActive(false);
        return o;
    }

    private static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = parent.AddRounded(name, anchor, position, size, color, Math.Min(Radius, size.Y / 2));
        return image.Object;
    }

    /// <summary>Where the try-a-tool hints hang from the top edge (under the level label), and their size.</summary>
    public const float TryHintY = -305f, TryHintWidth = 640f, TryHintHeight = 100f;
    /// <summary>The bottom edge of the undo and done buttons, just above the palette tray.</summary>
    public const float PaintingButtonsY = 290f;

    private static SceneObject Hint(SceneObject parent, string name, string text, Vector2 position, Vector2? size = null, Vector2? anchor = null)
    {
        var panel = Panel(parent, name, anchor ?? Anchor.Bottom, position, size ?? new Vector2(860, 130), Theme.Dusk.WithAlpha(0.82f));
        panel.AddCaption(text, size is { } s && s.X < 800 ? 48 : 54, Color.White);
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

    // ---------------- the palette ----------------

    /// <summary>Anchored y of the palette tray in view, and below the screen.</summary>
    public const float PaletteShownY = -40f, PaletteHiddenY = -380f;
    /// <summary>Spacing of the swatches on the strip, in reference units.</summary>
    public const int SwatchIndent = 150;
    private const float SwatchSize = 150f, PatternGap = 40f, StripMargin = 100f, TrayHeight = 320f;

    /// <summary>
    /// The palette: a tray along the bottom edge, wider than the screen so the swatches slide out of sight at its ends,
    /// holding the strip of swatches (the colours, a little gap, the patterns) and the selection ring on the paint in use.
    /// </summary>
    private static SceneObject BuildPalette(SceneObject root, WorkshopOverlay o)
    {
        // The tray runs across the whole width of any window, its rounded ends just past the edges.
        var tray = Panel(root, "Palette", Anchor.Bottom, new Vector2(0, PaletteShownY), new Vector2(1240, TrayHeight), Theme.Cream);
        var trayRect = tray.GetComponent<OverlayRect>()!;
        trayRect.AnchorMin = new Vector2(0, 0);
        trayRect.AnchorMax = new Vector2(1, 0);
        trayRect.SizeDelta = new Vector2(160, TrayHeight);
        // The tray is the strip's handle: a press between the swatches slides the strip and never paints.
        tray.AddComponent<PressCatcher>();
        var lip = tray.AddRounded("Lip", Anchor.Top, new Vector2(0, -10), new Vector2(1200, 8), new Color(0.93f, 0.86f, 0.78f), 4);
        var lipRect = lip.Object.GetComponent<OverlayRect>()!;
        lipRect.AnchorMin = new Vector2(0, 1);
        lipRect.AnchorMax = new Vector2(1, 1);
        lipRect.SizeDelta = new Vector2(-40, 8);
        lip.HitTarget = false;

        var paints = new List<(string Name, Color Color, CpuTexture? Pattern, Sprite Art)>();
        foreach (var c in PaletteColors) paints.Add(($"Colour {c.R8:X2}{c.G8:X2}{c.B8:X2}", c, null, PaletteArt.Swatch(c)));
        foreach (var pattern in Patterns.All) paints.Add(($"Pattern {pattern.Name}", Color.White, pattern.Texture(PatternTextureSize), new Sprite(pattern.Swatch(PatternSwatchSize))));
        var offsets = new float[paints.Count];
        for (int i = 0; i < paints.Count; i++) offsets[i] = i * SwatchIndent + (i >= PaletteColors.Length ? PatternGap : 0f);

        // The strip slides between its limits: at the right limit the first swatch sits by the left edge, at the
        // left limit (its children, the ring included, times the spacing) the last one sits by the right edge.
        const float halfWidth = 1080f / 2f;
        int children = paints.Count + 1;
        float start = halfWidth - StripMargin + children * SwatchIndent - offsets[^1];
        var strip = tray.AddRect("Colours", Anchor.Center, Vector2.Zero, new Vector2(SwatchSize, SwatchSize));
        var scroller = strip.Object.AddComponent<ColorsScroller>();
        scroller.indent = SwatchIndent;
        scroller.rightXLimit = -halfWidth + StripMargin - start;
        // On a wider window the first swatch still comes to rest by the left edge.
        scroller.firstSwatchX = start;
        scroller.edgeMargin = StripMargin;
        // Centred in the part of the tray above the screen's bottom edge.
        strip.AnchoredPosition = new Vector2(scroller.rightXLimit, -PaletteShownY / 2f);
        o.PaletteStrip = scroller;

        for (int i = 0; i < paints.Count; i++)
        {
            var (name, color, pattern, art) = paints[i];
            var image = strip.Object.AddImage(name, Anchor.Center, new Vector2(start + offsets[i], 0), new Vector2(SwatchSize, SwatchSize), Color.White, art);
            image.Object.AddComponent<OverlayButton>().PressedTint = new Color(0.9f, 0.9f, 0.9f, 1f);
            var swatch = image.Object.AddComponent<ColorSelector>();
            swatch.markerColor = image;
            swatch.color = color;
            swatch.markerTexture = pattern;
            o.Swatches.Add(swatch);
        }

        // Last on the strip, so it is drawn over the swatches; it starts on the paint the workshop starts with.
        var ring = strip.Object.AddImage("Selection Ring", Anchor.Center, new Vector2(start, 0), new Vector2(SwatchSize + 12, SwatchSize + 12), Theme.Ink, PaletteArt.Ring);
        ring.HitTarget = false;
        o.SelectionRing = ring.Object.GetComponent<OverlayRect>()!;
        foreach (var swatch in o.Swatches) swatch.colorSelection = o.SelectionRing;
        return tray;
    }

    // ---------------- the tool menu ----------------

    /// <summary>
    /// The tool menu: a card that opens to the left of the tool menu button (and goes with it), one round button per
    /// tool with its lock (child 1), its mark (child 2) and its name. The menu button shows the tool in hand.
    /// </summary>
    private static void BuildToolMenu(WorkshopOverlay o)
    {
        var menuButton = o.ToolMenuButton;
        var icons = new[] { SpriteMaker.Marker(128, Theme.Ink), SpriteMaker.Roller(128, Theme.Ink), SpriteMaker.Spray(128, Theme.Ink) };
        var card = menuButton.AddRounded("Tool Menu", Anchor.Left, new Vector2(-28, 0), new Vector2(570, 250), Theme.Cream, 56);
        card.Object.GetComponent<OverlayRect>()!.Pivot = new Vector2(1f, 0.5f);
        var panel = card.Object;
        // Presses between the buttons stay on the card: they neither paint nor close the menu.
        panel.AddComponent<PressCatcher>();
        var tail = panel.AddImage("Tail", Anchor.Right, Vector2.Zero, new Vector2(44, 44), Theme.Cream);
        var tailRect = tail.Object.GetComponent<OverlayRect>()!;
        tailRect.Pivot = new Vector2(0.5f, 0.5f);
        tail.Object.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        tail.HitTarget = false;

        var menu = menuButton.AddComponent<ToolMenu>();
        menu.ui = new[] { panel };
        o.ToolMenu = menu;
        menuButton.GetComponent<OverlayButton>()!.Clicked.Add(() =>
        {
            if (panel.ActiveSelf) menu.HideTools();
            else menu.ShowTools();
        });

        // A locked tool shows its price: a video to watch.
        var video = SpriteMaker.Video(96, Color.White);
        var check = SpriteMaker.Check(96, Color.White);
        o.ToolButtons = new ToolButton[Tools.Length];
        for (int i = 0; i < Tools.Length; i++)
        {
            var (tool, name, label, open) = Tools[i];
            var face = IconButton(panel, name, Anchor.Top, new Vector2(-180 + 180 * i, -24), 140, Color.White, icons[i], null); // child 0: the icon
            var button = face.Object;
            Badge(button, "Lock", Anchor.TopRight, new Vector2(14, 14), 62, Theme.Coral, video);                         // child 1
            Badge(button, "Selected", Anchor.BottomRight, new Vector2(14, -10), 58, Theme.Ink, check).SetActive(false); // child 2
            button.AddText("Label", label, 36, Anchor.Bottom, new Vector2(0, -58), new Vector2(190, 48), Theme.Ink, bold: true);
            var toolButton = button.AddComponent<ToolButton>();
            toolButton.thisTool = tool;
            toolButton.opened = open ? 1 : 0;
            toolButton.green = Theme.Mint;
            face.Clicked.Add(toolButton.ChooseTool);
            // An open tool is in hand at once and the menu closes; a locked one keeps the menu open for its video.
            face.Clicked.Add(() => { if (toolButton.opened == 1) menu.HideTools(); });
            o.ToolButtons[i] = toolButton;
        }
        panel.SetActive(false);

        var inHand = menuButton.AddComponent<CurrentToolIcon>();
        inHand.icon = menuButton.FindChild("Icon")?.GetComponent<OverlayImage>();
        inHand.sprites = icons;
    }

    /// <summary>A small round badge on a button's corner with a white glyph; it takes no presses.</summary>
    private static SceneObject Badge(SceneObject button, string name, Vector2 corner, Vector2 offset, float size, Color color, Sprite glyph)
    {
        var badge = button.AddImage(name, corner, offset, new Vector2(size, size), color);
        badge.Kind = ImageKind.Circle;
        badge.HitTarget = false;
        badge.Object.AddImage("Glyph", Anchor.Center, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f), Color.White, glyph).HitTarget = false;
        return badge.Object;
    }

    /// <summary>Shows the tool in hand on the tool menu button.</summary>
    private sealed class CurrentToolIcon : Component
    {
        public OverlayImage? icon;
        public Sprite[] sprites = Array.Empty<Sprite>();
        private Painter? _painter;

        protected override void OnFirstFrame()
        {
            _painter = Painter.Instance;
            if (_painter != null) _painter.toolSelected += Refresh;
            Refresh();
        }

        protected override void OnDestroyed()
        {
            if (_painter != null) _painter.toolSelected -= Refresh;
        }

        private void Refresh()
        {
            int tool = (int)(Painter.Instance?.Tool ?? Tool.Marker);
            if (icon != null && tool >= 0 && tool < sprites.Length) icon.Sprite = sprites[tool];
        }
    }

    // ---------------- the sticker carousel ----------------

    /// <summary>Height of the carousel over the bench, and the spacing of its items (world units).</summary>
    public const float CarouselHeight = 2f, CarouselSpacing = 1.2f;
    private const float CarouselItemSize = 1f;
    private static readonly Vector3 FaceUp = new(90, 180, 0);
    private static Mesh? _itemQuad, _glowQuad;
    private static Mesh ItemQuad => _itemQuad ??= MeshGenerators.Quad(new Vector2(CarouselItemSize), "Carousel item");
    private static Mesh GlowQuad => _glowQuad ??= MeshGenerators.Quad(new Vector2(CarouselItemSize * 1.4f), "Carousel glow");

    /// <summary>
    /// The carousel: one item per regular sticker, read left to right, each its finished picture with a glow under it
    /// (the highlight, child 1), and a "more" sign at the end of the row. It starts parked in front of the bench.
    /// </summary>
    private static Selector BuildCarousel(World world)
    {
        var strip = world.CreateObject("Sticker Carousel");
        strip.Transform.Position = new Vector3(0, CarouselHeight, Selector.HiddenZ);
        var selector = strip.AddComponent<Selector>();
        var designs = StickerDesigns.Regular;
        selector.selectible = designs.Select((d, i) => CarouselItem(strip, d.Name, d.Preview(CarouselPictureSize), i)).ToArray();
        // Screen right is world −x here, so item i lies at −i × spacing and the row's x runs from 0 (the first item
        // in the middle) up to the last item in the middle.
        selector.leftXLimit = 0f;
        selector.rightXLimit = (designs.Count - 1) * CarouselSpacing;
        selector.getMoreButton = CarouselItem(strip, "Get More", PaletteArt.More.Texture, designs.Count);
        strip.AddComponent<ParkedOutOfSight>();
        return selector;
    }

    private static SceneObject CarouselItem(SceneObject strip, string name, CpuTexture picture, int index)
    {
        var item = new SceneObject(name, strip);
        item.Transform.LocalPosition = new Vector3(-index * CarouselSpacing, 0, 0);
        item.AddComponent<BoxCollider>().Size = new Vector3(CarouselItemSize, 0.2f, CarouselItemSize);
        Flat(item, "Picture", ItemQuad, new Material(Material.Transparent, $"{name} picture") { MainTexture = picture, RenderOrder = 31 }, 0f);
        var glow = Flat(item, "Highlight", GlowQuad, new Material(Material.Transparent, $"{name} highlight") { MainTexture = PaletteArt.Glow.Texture, Color = Theme.Sun, RenderOrder = 30 }, -0.03f);
        glow.SetActive(false);
        return item;
    }

    private static SceneObject Flat(SceneObject parent, string name, Mesh mesh, Material material, float y)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0, y, 0);
        o.Transform.LocalEulerAngles = FaceUp;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    /// <summary>
    /// Keeps the carousel out of sight and out of reach while it rests at its parking spot in front of the bench,
    /// which the workshop's wide views can see: its pictures and colliders switch off there, and on again as soon
    /// as it slides in.
    /// </summary>
    private sealed class ParkedOutOfSight : Component
    {
        private const float ParkedFromZ = Selector.HiddenZ - 0.5f;
        private List<MeshRenderer> _renderers = new();
        private List<Collider> _colliders = new();
        private bool? _inSight;

        protected override void OnFirstFrame()
        {
            _renderers = Object.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            _colliders = Object.GetComponentsInChildren<Collider>(includeInactive: true);
            OnFrame();
        }

        protected override void OnFrame()
        {
            bool inSight = Transform.Position.Z < ParkedFromZ;
            if (_inSight == inSight) return;
            _inSight = inSight;
            foreach (var r in _renderers) r.Enabled = inSight;
            foreach (var c in _colliders) c.Enabled = inSight;
        }
    }

    /// <summary>Pixels on a side of a pattern's tile, of its swatch on the palette, and of a carousel picture.</summary>
    internal const int PatternTextureSize = 256, PatternSwatchSize = 128, CarouselPictureSize = 256;

    /// <summary>The palette's own pictures, one job each, for drawing ahead of the build.</summary>
    internal static IEnumerable<Action> PaletteArtJobs()
    {
        foreach (var c in PaletteColors) yield return () => PaletteArt.Swatch(c);
        yield return () => _ = PaletteArt.Ring;
        yield return () => _ = PaletteArt.Glow;
        yield return () => _ = PaletteArt.More;
    }

    /// <summary>
    /// Keeps the overlay in proportion on any window: on a portrait window it scales half with the width and half with
    /// the height, as designed; the wider the window, the more it follows the height, so the bars and buttons keep
    /// to the edges and leave the middle (the stencil, the gadget) clear.
    /// </summary>
    internal sealed class FitsWindowShape : Component
    {
        /// <summary>The width/height match on a window at least as wide as tall.</summary>
        public const float WideMatch = 0.85f;
        private const float DesignAspect = 1080f / 1920f;

        protected override void OnCreated() => Fit();
        protected override void OnFrame() => Fit();

        private void Fit()
        {
            if (GetComponent<Canvas>() is not { } canvas) return;
            var screen = World.ScreenSize;
            float aspect = MathF.Max(1f, screen.X) / MathF.Max(1f, screen.Y);
            float wide = Math.Clamp((aspect - DesignAspect) / (1f - DesignAspect), 0f, 1f);
            canvas.MatchWidthOrHeight = 0.5f + (WideMatch - 0.5f) * wide;
        }
    }

    /// <summary>The palette's and the carousel's own pictures, drawn once per run.</summary>
    private static class PaletteArt
    {
        private static readonly ConcurrentDictionary<Color, Lazy<Sprite>> Swatches = new();
        private static readonly Lazy<Sprite> RingSprite = new(() => SpriteMaker.Ring(160, 0.075f));
        private static readonly Lazy<Sprite> GlowSprite = new(DrawGlow);
        private static readonly Lazy<Sprite> MoreSprite = new(DrawMore);

        public static Sprite Ring => RingSprite.Value;
        public static Sprite Glow => GlowSprite.Value;
        public static Sprite More => MoreSprite.Value;

        /// <summary>A round swatch of a plain colour, drawn like the pattern swatches: soft shadow, white rim, a little shine.</summary>
        public static Sprite Swatch(Color c) => Swatches.GetOrAdd(c, k => new Lazy<Sprite>(() => DrawSwatch(k))).Value;

        private static Sprite DrawSwatch(Color color) =>
            SpriteMaker.Render(128, 128, $"swatch {color.R8:X2}{color.G8:X2}{color.B8:X2}", canvas =>
            {
                const float size = 128f, centre = size / 2f, r = size * 0.42f, rim = size * 0.045f;
                var fill = ArtRaster.ToSk(color);
                using (var shadow = new SKPaint
                {
                    IsAntialias = true, Color = new SKColor(0x3C, 0x2C, 0x20, 80),
                    MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.025f),
                })
                    canvas.DrawCircle(centre, centre + size * 0.025f, r, shadow);
                using (var white = new SKPaint { IsAntialias = true, Color = SKColors.White })
                    canvas.DrawCircle(centre, centre, r, white);
                using (var paint = new SKPaint { IsAntialias = true, Color = fill })
                    canvas.DrawCircle(centre, centre, r - rim, paint);
                using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = ArtRaster.Shade(fill, 0.16f) })
                    canvas.DrawCircle(centre, centre, r - rim, edge);
                using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 85) };
                canvas.Save();
                canvas.RotateDegrees(-35f, centre - r * 0.32f, centre - r * 0.38f);
                canvas.DrawOval(centre - r * 0.32f, centre - r * 0.38f, r * 0.3f, r * 0.16f, shine);
                canvas.Restore();
            });

        /// <summary>A soft glowing rounded square, white so a material colour tints it.</summary>
        private static Sprite DrawGlow() =>
            SpriteMaker.Render(128, 128, "carousel glow", canvas =>
            {
                using var paint = new SKPaint
                {
                    IsAntialias = true, Color = SKColors.White,
                    MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9f),
                };
                canvas.DrawRoundRect(new SKRect(18, 18, 110, 110), 26, 26, paint);
            });

        /// <summary>A round "more" sign with a plus.</summary>
        private static Sprite DrawMore() =>
            SpriteMaker.Render(128, 128, "carousel more", canvas =>
            {
                using (var disc = new SKPaint { IsAntialias = true, Color = ArtRaster.ToSk(Theme.Cream) })
                    canvas.DrawCircle(64, 64, 52, disc);
                using var plus = new SKPaint
                {
                    IsAntialias = true, Color = ArtRaster.ToSk(Theme.Ink), Style = SKPaintStyle.Stroke, StrokeWidth = 12, StrokeCap = SKStrokeCap.Round,
                };
                canvas.DrawLine(64, 40, 64, 88, plus);
                canvas.DrawLine(40, 64, 88, 64, plus);
            });
    }

    /// <summary>A clip moving a panel from wherever it is when the clip starts to <paramref name="to"/>.</summary>
    private static Action<SceneObject, float> SlideFrom(OverlayRect rect, Vector2 to, Ease ease)
    {
        Vector2 from = to;
        float last = float.PositiveInfinity;
        return (_, t) =>
        {
            if (t < last || t == 0f) from = rect.AnchoredPosition; // the clip has just started again
            last = t;
            rect.AnchoredPosition = Vector2.Lerp(from, to, Easing.Evaluate(ease, t));
        };
    }

    /// <summary>"Show" slides a panel up into view, "Hide" slides it below the screen.</summary>
    private static void SetupSlide(AnimationController anim, OverlayRect rect, Vector2 shown, Vector2 hidden)
    {
        anim.AddTrigger("Show");
        anim.AddTrigger("Hide");
        anim.AddState("Hidden", new AnimationClip("Hidden", 0.01f, false, (_, _) => rect.AnchoredPosition = hidden));
        // Each slide starts from where the panel is: a second "Hide" while it is down leaves it down.
        anim.AddState("Showing", new AnimationClip("Showing", 0.35f, false, SlideFrom(rect, shown, Ease.OutBack)));
        anim.AddState("Hiding", new AnimationClip("Hiding", 0.25f, false, SlideFrom(rect, hidden, Ease.InQuad)));
        anim.AddTransitionFromAny("Showing", TransitionCondition.Trigger("Show"));
        anim.AddTransitionFromAny("Hiding", TransitionCondition.Trigger("Hide"));
    }
}
