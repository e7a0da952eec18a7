using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Tweening;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Services;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;
using static Dapplewick.Game.Content.OverlayParts;

namespace Dapplewick.Game.Content;

/// <summary>
/// The overlay of a workshop: its buttons, hints and bars with what each control does, the palette tray
/// (<see cref="PaletteTray"/>) and the tool menu (<see cref="ToolMenuCard"/>); and the row of stickers over the bench
/// (<see cref="StickerRow"/>) that its star and paint buttons bring and put away. The controls stand in the rows of
/// <see cref="OverlayRows"/>.
/// </summary>
public sealed class WorkshopOverlay
{
    public Canvas Canvas = null!;
    public SceneObject DoneButton = null!, UndoButton = null!, RedoButton = null!, StickButton = null!, TapToStart = null!;
    public SceneObject StickerBar = null!, ProgressBar = null!, PaintButton = null!, BackButton = null!, SettingsButton = null!;
    public SceneObject ToolMenuButton = null!, ChooseStickerHint = null!, StickTutor = null!, ZoomTutorial = null!;
    public SceneObject AcceptWithVideo = null!, Decline = null!, AcceptOffer = null!, DeclineOffer = null!;
    public SceneObject NextButton = null!, PeelHint = null!, Cursor = null!;
    /// <summary>The offer to try each locked tool, by tool value; none for a tool that is never offered.</summary>
    public SceneObject?[] TryOffers = Array.Empty<SceneObject?>();
    public SceneObject SpeechBubble = null!;
    /// <summary>A note to the player about their saves, shown at the top for a while (see <see cref="NoticeBanner"/>).</summary>
    public NoticeBanner Notice = null!;
    /// <summary>Says that a sticker dropped beside the gadget was slid onto it before sticking.</summary>
    public SceneObject OffSurfaceHint = null!;
    /// <summary>The banner of a finished gadget or workshop, and the panel at the end of the game (built with the moments).</summary>
    public SceneObject PayoffBanner = null!, EndPanel = null!;
    /// <summary>The question asked by Esc before the game is left with a sticker in progress (kept for the next start).</summary>
    public SceneObject QuitQuestion = null!;
    /// <summary>The card of the keys and the palette's colours (F1 or ?).</summary>
    public KeysHelp KeysHelp = null!;
    public OverlayText StickerBarText = null!, LevelText = null!;
    /// <summary>The palette along the bottom edge.</summary>
    public PaletteTray Palette = null!;
    /// <summary>The tool menu (on the tool menu button) and its buttons.</summary>
    public ToolMenuCard ToolMenu = null!;
    /// <summary>The row of stickers over the bench.</summary>
    public Selector StickerRow = null!;

    public static WorkshopOverlay Build(World world, WorkshopBuilder.Built built)
    {
        var o = new WorkshopOverlay();
        var canvas = OverlayBuilder.CreateCanvas(world, "Overlay", new Vector2(1080, 1920), 0.5f);
        canvas.Object.AddComponent<FitsWindowShape>();
        o.Canvas = canvas;
        var root = canvas.Object;
        var painter = built.Painter;

        BuildBars(root, o, built);
        o.SettingsButton = IconButton(root, "Settings Button", Anchor.TopLeft, new Vector2(OverlayRows.EdgeMargin, -OverlayRows.EdgeMargin), 130,
            Theme.Cream, GameIcons.Gear(128, color: Theme.Ink), null).Object;

        // The main menu's prompt.
        o.TapToStart = Panel(root, "Tap To Start", Anchor.Bottom, new Vector2(0, OverlayRows.StartPromptY), new Vector2(760, 170), Theme.Coral);
        var startCaption = o.TapToStart.AddCaption("Tap to start", 78, Color.White);
        var acceptCaption = o.TapToStart.AddCaption("Next customer!", 78, Color.White);
        var accept = o.TapToStart.AddComponent<AcceptButton>();
        accept.startText = startCaption.Object;
        accept.acceptText = acceptCaption.Object;
        o.TapToStart.AddComponent<TapToStart>();

        // Painting: undo on the left with redo beside it, done on the right, just above the palette and below the stencil's corners.
        o.UndoButton = IconButton(root, "Undo Button", Anchor.BottomLeft, new Vector2(OverlayRows.EdgeMargin, OverlayRows.PaintingButtonsY), 170,
            Theme.Cream, GameIcons.Undo(128, Theme.Ink), painter.Undo).Object;
        o.RedoButton = IconButton(root, "Redo Button", Anchor.BottomLeft, new Vector2(OverlayRows.EdgeMargin + 170 + OverlayRows.Spacing, OverlayRows.PaintingButtonsY + 10), 150,
            Theme.Cream, GameIcons.Redo(128, Theme.Ink), painter.Redo).Object;
        o.DoneButton = IconButton(root, "Done Button", Anchor.BottomRight, new Vector2(-OverlayRows.EdgeMargin, OverlayRows.PaintingButtonsY), 190,
            Theme.Mint, GameIcons.Check(128, Color.White), painter.Unstick).Object;
        o.ToolMenuButton = IconButton(root, "Tool Menu Button", Anchor.TopRight, new Vector2(-OverlayRows.EdgeMargin, OverlayRows.ToolButtonY), 150,
            Theme.Cream, GameIcons.Of(PaintingTools.First, 128, Theme.Ink), null).Object;
        o.ToolMenu = ToolMenuCard.Build(o.ToolMenuButton);
        o.Palette = PaletteTray.Build(root);

        // Placement.
        o.StickButton = Panel(root, "Stick Button", Anchor.Bottom, new Vector2(0, OverlayRows.ActionY), new Vector2(560, 190), Theme.Coral);
        o.StickButton.AddCaption("Stick it!", 84, Color.White);
        o.StickButton.AddComponent<OverlayButton>().Clicked.Add(painter.StickOn);
        var hintRow = new Vector2(0, OverlayRows.HintY);
        o.ZoomTutorial = Hint(root, "Zoom Tutorial", "Scroll or pinch to resize", hintRow);
        o.StickTutor = Hint(root, "Stick Tutor", "Drag it into place, then Stick it!", hintRow);
        o.StickTutor.AddComponent<StickTutor>();
        o.ChooseStickerHint = Hint(root, "Choose Sticker Hint", "Pick a sticker", hintRow);
        o.OffSurfaceHint = Hint(root, "Off Surface Hint", "Stickers go on the gadget!", hintRow);
        o.OffSurfaceHint.AddComponent<BriefHint>().seconds = 2f;

        // Between stickers.
        var actionRow = new Vector2(0, OverlayRows.ActionY);
        o.PaintButton = Panel(root, "Paint Button", Anchor.Bottom, actionRow, OverlayRows.ActionSize, Theme.Mint);
        o.PaintButton.AddCaption("Paint", 76, Color.White);
        // Between stickers, this button brings the row of stickers over the bench to choose the next one from (and
        // puts it away again); the next sticker waits while the row is in view.
        o.BackButton = IconButton(root, "Back Button", Anchor.BottomLeft, new Vector2(OverlayRows.EdgeMargin, OverlayRows.ActionY), 150,
            Theme.Cream, SpriteMaker.Star(128, color: Theme.Sun), () => Selector.Instance?.ToggleSelectionMenu()).Object;
        o.StickerRow = Content.StickerRow.Build(world, built.Plan.RegularDesigns);
        // Paint with the sticker chosen on the row: the row goes away and the chosen sticker comes.
        o.PaintButton.AddComponent<OverlayButton>().Clicked.Add(() => UIManager.Instance?.PaintChosenSticker());
        o.NextButton = Panel(root, "Next Button", Anchor.Bottom, actionRow, OverlayRows.ActionSize, Theme.Sky);
        o.NextButton.AddCaption("Next", 76, Color.White);

        BuildOffers(root, o, painter);

        // The last customer's thanks, at the end of the last workshop.
        o.SpeechBubble = Panel(root, "Speech Bubble", Anchor.Center, new Vector2(0, 380), new Vector2(860, 300), Color.White);
        o.SpeechBubble.AddText("Words", "Thank you! Every gadget in town is covered in your stickers.", 52, Anchor.Center, Vector2.Zero,
            new Vector2(780, 240), Theme.Ink, bold: true);
        var tail = o.SpeechBubble.AddImage("Tail", Anchor.Bottom, new Vector2(0, -40), new Vector2(90, 90), Color.White);
        tail.Object.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        tail.HitTarget = false;

        // A note about the player's saves, over everything at the top, between the settings button's column and the
        // tool button's (it covers no control); a tap puts it away.
        var notice = Panel(root, "Notice", Anchor.Top, new Vector2(0, -60), new Vector2(660, 300), Theme.Dusk.WithAlpha(0.97f));
        var noticeText = notice.AddText("Words", "", 38, Anchor.Center, Vector2.Zero, new Vector2(610, 270), Color.White, bold: true);
        noticeText.Object.AddComponent<TranslatedText>(); // the notes the game's texts know are read in the player's language
        o.Notice = notice.AddComponent<NoticeBanner>();
        o.Notice.words = noticeText;
        world.SetService(o.Notice);
        notice.AddComponent<OverlayButton>().Clicked.Add(o.Notice.Hide);

        var hand = BuildPeelHint(root, o);

        // The other keys read each frame's keys before Esc does (see ShortcutKeys).
        var shortcuts = world.CreateObject("Shortcut Keys").AddComponent<ShortcutKeys>();
        // Esc closes the topmost window, and asks this before the game is left with a sticker in progress.
        var escape = world.CreateObject("Escape Key").AddComponent<EscapeKey>();
        o.QuitQuestion = BuildQuitQuestion(root, escape);
        escape.quitQuestion = o.QuitQuestion;
        escape.toolMenu = o.ToolMenu.Menu;
        escape.tryOffers = o.TryOffers.OfType<SceneObject>().ToArray();
        o.KeysHelp = KeysHelpCard.Build(root);
        escape.keysHelp = o.KeysHelp;
        shortcuts.keysHelp = o.KeysHelp;
        shortcuts.escapeKey = escape;

        // The finger cursor under the pointer.
        o.Cursor = root.AddRect("Finger Cursor", Anchor.BottomLeft, Vector2.Zero, new Vector2(10, 10)).Object;
        var cursorImage = o.Cursor.AddImage("Cursor", Anchor.Center, new Vector2(20, -40), new Vector2(120, 120), Color.White.WithAlpha(0.9f), GameIcons.Hand(128));
        cursorImage.HitTarget = false;
        cursorImage.Object.SetActive(false);
        o.Cursor.AddComponent<CursorFinger>().cursor = cursorImage.Object;

        built.Ui = BuildMenus(world, o);

        foreach (var hidden in new[] { o.DoneButton, o.StickButton, o.ZoomTutorial, o.StickTutor, o.ChooseStickerHint, o.PaintButton, o.NextButton,
                     o.AcceptWithVideo, o.Decline, o.AcceptOffer, o.DeclineOffer }.Concat(o.TryOffers.OfType<SceneObject>()).Concat(new[] { o.TapToStart,
                     o.StickerBar, o.UndoButton, o.RedoButton, o.ToolMenuButton, o.BackButton, o.SpeechBubble, o.OffSurfaceHint, notice }))
            hidden.SetActive(false);
        hand.SetActive(false);
        return o;
    }

    /// <summary>
    /// The top of the window: the sticker bar (the level and its stars) while working on a gadget, the workshop's
    /// progress in the main menu; and the label over the stencil.
    /// </summary>
    private static void BuildBars(SceneObject root, WorkshopOverlay o, WorkshopBuilder.Built built)
    {
        var topBar = new Vector2(0, OverlayRows.TopBarY);
        o.StickerBar = Panel(root, "Sticker Bar", Anchor.Top, topBar, new Vector2(600, 170), Theme.Cream);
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

        o.ProgressBar = Panel(root, "Progress Bar", Anchor.Top, topBar, new Vector2(720, 150), Theme.Cream);
        o.LevelText = o.ProgressBar.AddText("Title", built.Plan.Title, 44, Anchor.Top, new Vector2(0, -10), new Vector2(680, 60), Theme.Ink, bold: true);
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

        var label = root.AddText("Level Label", "Paint through the stencil!", 46, Anchor.Top, new Vector2(0, OverlayRows.LevelLabelY), new Vector2(900, 80), Theme.Ink, bold: true);
        var levelLabel = label.Object.AddComponent<LevelLabel>();
        levelLabel.labels = new[] { "Paint through the stencil!", "Peel it off to the left!", "Now the next layer!" };
    }

    /// <summary>
    /// The offers: the special phone and the unique sticker for a video, each with its "No, thanks"; and the offers to
    /// try a locked tool, which put it in hand for this sticker, free (the next sticker starts with the marker again
    /// unless the tool has been unlocked meanwhile).
    /// </summary>
    private static void BuildOffers(SceneObject root, WorkshopOverlay o, Painter painter)
    {
        var offerRow = new Vector2(0, OverlayRows.OfferY);
        var declineRow = new Vector2(0, OverlayRows.DeclineY);
        var declineFace = new Color(1, 1, 1, 0.85f);
        o.AcceptWithVideo = Panel(root, "Accept With Video", Anchor.Bottom, offerRow, OverlayRows.OfferSize, Theme.Mint);
        o.AcceptWithVideo.AddCaption("Take it for a video", 64, Color.White);
        o.AcceptWithVideo.AddComponent<OverlayButton>().Clicked.Add(() => ItemManager.Instance?.AcceptDevice());
        o.Decline = Panel(root, "Decline", Anchor.Bottom, declineRow, OverlayRows.DeclineSize, declineFace);
        o.Decline.AddCaption("No, thanks", 54, Theme.Ink);
        o.Decline.AddComponent<OverlayButton>().Clicked.Add(() => ItemManager.Instance?.DeclineOffer());
        o.AcceptOffer = Panel(root, "Accept Offer", Anchor.Bottom, offerRow, OverlayRows.OfferSize, Theme.Mint);
        o.AcceptOffer.AddCaption("Get it for a video", 64, Color.White);
        o.DeclineOffer = Panel(root, "Decline Offer", Anchor.Bottom, declineRow, OverlayRows.DeclineSize, declineFace);
        o.DeclineOffer.AddCaption("No, thanks", 54, Theme.Ink);

        var tryRow = new Vector2(0, OverlayRows.TryHintY);
        o.TryOffers = new SceneObject?[PaintingTools.All.Count];
        foreach (var tool in PaintingTools.All)
        {
            if (tool.TryLevel <= 0) continue;
            var offer = Hint(root, tool.TryName, tool.TryCaption, tryRow, OverlayRows.TryHintSize, Anchor.Top);
            offer.AddComponent<OverlayButton>().Clicked.Add(() => { offer.SetActive(false); painter.ChooseTool((int)tool.Tool); });
            o.TryOffers[(int)tool.Tool] = offer;
        }
    }

    /// <summary>The peel hint: a hand sliding left while no finger is down. Returns the hand.</summary>
    private static SceneObject BuildPeelHint(SceneObject root, WorkshopOverlay o)
    {
        o.PeelHint = root.AddRect("Peel Hint", Anchor.Center, new Vector2(0, -260), new Vector2(220, 220)).Object;
        var hand = o.PeelHint.AddImage("Hand", Anchor.Center, Vector2.Zero, new Vector2(200, 200), Color.White, GameIcons.Hand(128));
        var handRect = hand.Object.GetComponent<OverlayRect>()!;
        var peelAnim = o.PeelHint.AddComponent<AnimationController>();
        peelAnim.AddState("Swipe", new AnimationClip("Swipe", 1.4f, true, (_, t) =>
        {
            hand.Object.SetActive(true);
            handRect.AnchoredPosition = new Vector2(220 - 440 * Easing.Evaluate(Ease.InOutSine, Math.Min(1f, t * 1.25f)), 0);
            hand.Color = Color.White.WithAlpha(t < 0.8f ? 1f : (1f - t) * 5f);
        }));
        o.PeelHint.AddComponent<UnstickTutor>();
        return hand.Object;
    }

    /// <summary>A card over a dimmed workshop: quit (the sticker in progress is kept for the next time), or go back (as does a tap beside the card).</summary>
    private static SceneObject BuildQuitQuestion(SceneObject root, EscapeKey escape)
    {
        var question = root.AddRect("Quit Question", Anchor.Center, Vector2.Zero, Vector2.Zero);
        question.Stretch();
        var o = question.Object;
        ServiceLook.Backdrop(o, escape.GoBack);
        var card = ServiceLook.Card(o, "Card", Vector2.Zero, new Vector2(880, 640));
        ServiceLook.Label(card, "Title", "Leave the workshop?", 64, Anchor.Top, new Vector2(0, -60), new Vector2(800, 90), Theme.Ink, bold: true);
        ServiceLook.Label(card, "Words", "Your sticker is kept for next time, just as you left it.", 46, Anchor.Top, new Vector2(0, -170), new Vector2(780, 130), Theme.Ink);
        ServiceLook.Label(card, "Keys", "Esc or Enter quits, any other key goes back.", 38, Anchor.Top, new Vector2(0, -310), new Vector2(780, 100), Theme.Ink.WithAlpha(0.7f));
        ServiceLook.Pill(card, "Quit", Anchor.Bottom, new Vector2(-195, 80), new Vector2(340, 130), Theme.Coral, "Quit", Color.White, 54, escape.Quit);
        ServiceLook.Pill(card, "Go Back", Anchor.Bottom, new Vector2(195, 80), new Vector2(340, 130), Theme.Mint, "Keep painting", Color.White, 48, escape.GoBack);
        o.SetActive(false);
        return o;
    }

    /// <summary>The overlay's menu modes: which of these controls each phase of play shows.</summary>
    private static UIManager BuildMenus(World world, WorkshopOverlay o)
    {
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
        ui.redoBtn = o.RedoButton;
        ui.backToSellingModeButton = o.BackButton;
        ui.gdprButton = o.SettingsButton;
        ui.toolMenuButton = o.ToolMenuButton;
        ui.tapToStart = o.TapToStart;
        return ui;
    }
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
