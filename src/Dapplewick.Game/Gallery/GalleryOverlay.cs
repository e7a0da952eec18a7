using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Services;
using static Dapplewick.Game.Content.OverlayParts;

namespace Dapplewick.Game.Gallery;

/// <summary>
/// Builds the gallery "My gadgets" of a workshop: its stage with its own camera (far from the room), its window over
/// the whole screen (the view of the gadget to drag, the gadget's workshop and place, the arrows to the other gadgets,
/// the row of its stickers, "Save picture" and the line that says where a picture went) and the buttons that open
/// it: one in the main menu, a small one on the bench between stickers, and one on the panel at the end of the game.
/// </summary>
public static class GalleryOverlay
{
    /// <summary>Above the workshop's overlay and the kit's canvas, below the settings, the save card and the service screens.</summary>
    public const int SortOrder = 920;
    /// <summary>Stickers the row shows at a time.</summary>
    public const int RowSlots = 4;
    /// <summary>Layers a sticker's small picture may have (one for each part of the largest design).</summary>
    public const int ThumbnailLayers = 4;

    /// <summary>The button that opens the gallery between stickers: small enough to sit between "Paint" and the window's edge on a phone-shaped window.</summary>
    public static readonly Vector2 BenchButtonSize = new(240, 130);

    private static readonly Lazy<Sprite> Arrow = new(() => GameIcons.ArrowRight(128, Color.White));

    public static void Build(World world, WorkshopBuilder.Built built)
    {
        var plan = built.Plan;
        var gallery = world.CreateObject("Gallery").AddComponent<GadgetGallery>();
        gallery.Stage = BuildStage(world, plan);

        var canvas = OverlayBuilder.CreateCanvas(world, "Gallery Overlay", new Vector2(1080, 1920), 0.5f, SortOrder);
        canvas.Object.AddComponent<FitsWindowShape>();
        var content = canvas.Object.AddRect("Content", Anchor.Center, Vector2.Zero, Vector2.Zero);
        content.Stretch();
        var root = content.Object;
        gallery.Content = root;

        // The view of the gadget: the whole window, under every control; a press on it turns the gadget.
        var pad = ServiceLook.Fill(root, "Gadget View", Color.Clear);
        pad.Object.AddComponent<GalleryDragPad>().Gallery = gallery;

        // The gadget's workshop and place.
        var card = root.AddRounded("Heading", Anchor.Top, new Vector2(0, -30), new Vector2(780, 290), Theme.Cream.WithAlpha(0.94f), 56);
        card.HitTarget = false;
        card.Object.AddText("Title", "My gadgets", 66, Anchor.Top, new Vector2(0, -22), new Vector2(740, 86), Theme.Ink, bold: true);
        gallery.WorkshopText = card.Object.AddText("Workshop", "", 46, Anchor.Top, new Vector2(0, -112), new Vector2(740, 66), Theme.Coral, bold: true);
        gallery.StatusText = card.Object.AddText("Status", "", 40, Anchor.Bottom, new Vector2(-140, 28), new Vector2(420, 60), Theme.Ink.WithAlpha(0.8f),
            TextAlignment.Left, bold: true);
        gallery.PlaceText = card.Object.AddText("Place", "", 40, Anchor.Bottom, new Vector2(250, 28), new Vector2(200, 60), Theme.Ink.WithAlpha(0.8f),
            TextAlignment.Right, bold: true);
        ServiceLook.CloseButton(root, Anchor.TopRight, new Vector2(-30, -30), 110, gallery.Close);

        gallery.Thanks = root.AddRounded("Thanks", Anchor.Top, new Vector2(0, -340), new Vector2(900, 120), Theme.Sun, 60).Object;
        gallery.Thanks.GetComponent<OverlayImage>()!.HitTarget = false;
        gallery.Thanks.AddCaption("Thank you for playing! Here is every gadget you decorated.", 38, Theme.Ink);
        gallery.EmptyText = root.AddText("Empty", "", 50, Anchor.Center, new Vector2(0, 80), new Vector2(900, 300), Theme.Ink, bold: true);

        // From gadget to gadget.
        gallery.PreviousButton = IconButton(root, "Previous Gadget", Anchor.Left, new Vector2(OverlayRows.EdgeMargin, 120), 140, Theme.Cream, Arrow.Value,
            () => gallery.Go(-1)).Object;
        gallery.PreviousButton.Transform.Find("Icon")!.LocalEulerAngles = new Vector3(0, 0, 180);
        gallery.NextButton = IconButton(root, "Next Gadget", Anchor.Right, new Vector2(-OverlayRows.EdgeMargin, 120), 140, Theme.Cream, Arrow.Value,
            () => gallery.Go(1)).Object;
        foreach (var b in new[] { gallery.PreviousButton, gallery.NextButton }) TintIcon(b, Theme.Ink);

        BuildRow(root, gallery);

        gallery.MessageText = root.AddText("Message", "", 34, Anchor.Bottom, new Vector2(0, 222), new Vector2(1000, 96), Theme.Ink, bold: true);
        gallery.SavePictureButton = ServiceLook.Pill(root, "Save Picture", Anchor.Bottom, new Vector2(0, 84), new Vector2(560, 136), Theme.Coral,
            "Save picture", Color.White, 56, gallery.SavePicture);
        root.AddText("Keys", "Left/Right: another gadget \u2022 Up/Down: turn \u2022 +/-: zoom \u2022 Esc, G: close", 28, Anchor.Bottom, new Vector2(0, 14),
            new Vector2(1040, 56), Theme.Ink.WithAlpha(0.7f));

        // The buttons that open the gallery: in the main menu, and on the panel at the end of the game.
        gallery.Covered = new[] { built.Overlay.Canvas };
        var overlay = built.Overlay.Canvas.Object;
        gallery.MenuButton = ServiceLook.Pill(overlay, "My Gadgets Button", Anchor.Bottom, new Vector2(0, OverlayRows.ActionY), new Vector2(480, 140),
            Theme.Sky, "My gadgets", Color.White, 56, () => gallery.Open()).Object;
        gallery.MenuButton.SetActive(false);
        // Between stickers, a small one in the bench's free corner, across from the star and clear of "Paint".
        gallery.BenchButton = ServiceLook.Pill(overlay, "My Gadgets Bench Button", Anchor.BottomRight, new Vector2(-OverlayRows.EdgeMargin, OverlayRows.ActionY),
            BenchButtonSize, Theme.Sky, "My gadgets", Color.White, 40, () => gallery.Open()).Object;
        gallery.BenchButton.SetActive(false);
        var endButton = ServiceLook.Pill(built.Overlay.EndPanel, "My Gadgets Button", Anchor.Bottom, new Vector2(0, 36), new Vector2(480, 130),
            Theme.Sky, "My gadgets", Color.White, 54, () => gallery.Open()).Object;
        built.End.gallery = gallery;

        foreach (var escape in world.FindAll<EscapeKey>()) escape.gallery = gallery;

        root.SetActive(false);
        var table = TamskManager.Instance?.i18nManager?.Table ?? TranslationTable.Default;
        TranslatedText.AttachToKnownTexts(canvas.Object, table);
        TranslatedText.AttachToKnownTexts(gallery.MenuButton, table);
        TranslatedText.AttachToKnownTexts(gallery.BenchButton, table);
        TranslatedText.AttachToKnownTexts(endButton, table);
        // The lines the gallery writes as it goes (the workshop's name, the gadget's state, where a picture went) follow the language too.
        foreach (var text in new[] { gallery.WorkshopText, gallery.StatusText, gallery.MessageText, gallery.EmptyText })
            if (text.Object.GetComponent<TranslatedText>() == null) text.Object.AddComponent<TranslatedText>();
    }

    /// <summary>The row of the gadget's stickers: a slot a sticker (its small picture in layers), a page at a time.</summary>
    private static void BuildRow(SceneObject root, GadgetGallery gallery)
    {
        gallery.StickerHint = root.AddText("Sticker Hint", "Tap a sticker to save it on its own", 34, Anchor.Bottom, new Vector2(0, 490),
            new Vector2(1000, 56), Theme.Ink, bold: true).Object;
        const float slot = 170, gap = GadgetGallery.SlotSpacing;
        gallery.Slots = new SceneObject[RowSlots];
        gallery.SlotLayers = new OverlayImage[RowSlots][];
        for (int s = 0; s < RowSlots; s++)
        {
            int index = s;
            float x = (s - (RowSlots - 1) / 2f) * gap;
            var button = root.AddButton($"Sticker {s}", Anchor.Bottom, new Vector2(x, 318), new Vector2(slot, slot), Theme.Cream.WithAlpha(0.94f), 34,
                () => gallery.SaveSticker(index));
            gallery.Slots[s] = button.Object;
            gallery.SlotLayers[s] = Enumerable.Range(0, ThumbnailLayers).Select(l =>
            {
                var layer = button.Object.AddImage($"Layer {l}", Anchor.Center, Vector2.Zero, new Vector2(slot - 24, slot - 24), Color.White);
                layer.PreserveAspect = true;
                layer.HitTarget = false;
                return layer;
            }).ToArray();
            var badge = Badge(button.Object, "Save", Anchor.TopRight, new Vector2(6, 6), 56, Theme.Coral, Arrow.Value);
            badge.Transform.Find("Glyph")!.LocalEulerAngles = new Vector3(0, 0, -90);
        }
        float edge = (RowSlots / 2f) * gap + 40;
        gallery.RowPrevious = IconButton(root, "Earlier Stickers", Anchor.Bottom, new Vector2(-edge, 353), 90, Theme.Cream, Arrow.Value, () => gallery.MoveRow(-1)).Object;
        gallery.RowPrevious.Transform.Find("Icon")!.LocalEulerAngles = new Vector3(0, 0, 180);
        gallery.RowNext = IconButton(root, "Later Stickers", Anchor.Bottom, new Vector2(edge, 353), 90, Theme.Cream, Arrow.Value, () => gallery.MoveRow(1)).Object;
        foreach (var b in new[] { gallery.RowPrevious, gallery.RowNext }) TintIcon(b, Theme.Ink);
    }

    private static void TintIcon(SceneObject button, Color color)
    {
        if (button.Transform.Find("Icon")?.Object.GetComponent<OverlayImage>() is { } icon) icon.Color = color;
    }

    /// <summary>The stage: far from the room, hidden until the gallery opens, with its camera looking at the turntable.</summary>
    private static GalleryStage BuildStage(World world, WorkshopPlan plan)
    {
        var root = world.CreateObject("Gallery Stage");
        root.Transform.Position = GalleryStage.Place;
        var stage = root.AddComponent<GalleryStage>();
        var eye = new SceneObject("Gallery Camera", root);
        eye.Transform.LocalEulerAngles = new Vector3(0, 180, 0); // looking back along −z at the turntable
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.NearClip = 0.1f;
        camera.FarClip = 100f;
        camera.Background = Color.Lerp(plan.Wall, Color.White, 0.35f);
        camera.Subject = root;
        stage.Camera = camera;
        stage.Turntable = new SceneObject("Turntable", root);
        root.SetActive(false);
        return stage;
    }
}
