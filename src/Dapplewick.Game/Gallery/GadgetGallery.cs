using System.Globalization;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Gallery;

/// <summary>
/// "My gadgets": every decorated gadget of every workshop, one at a time on the gallery's Stage, turned by dragging
/// (or the up and down arrows) and zoomed with the wheel (or + and -), the left and right arrows (or the keys) going
/// from gadget to gadget; under it the row of its stickers. "Save picture" keeps the gadget as shown as a PNG, and a
/// tap on a sticker of the row keeps that sticker on its own; the gallery says where each went, or why it could
/// not go. The game stands still while the gallery is open and goes on as it was when it closes (the close button,
/// Esc or G). Opened from the main menu, from the bench between stickers (the gadget being decorated shows "In
/// progress"), with G whenever the workshop is calm, and by the end of the game with a thank-you.
/// </summary>
public sealed class GadgetGallery : Component, IGalleryWindow
{
    public static GadgetGallery? Instance;

    /// <summary>The shortest a saved picture's long side is.</summary>
    public const int PictureLongSide = 1080;
    /// <summary>The longest it is (a window larger than that gives this).</summary>
    public const int PictureMaxSide = 4096;
    /// <summary>Degrees a press of the up or down arrow turns the gadget.</summary>
    public const float KeyTurn = 45f;
    /// <summary>How much closer a press of + brings the gadget (- takes it as far back).</summary>
    public const float KeyZoom = 1.25f;
    /// <summary>How much closer a notch of the wheel brings it.</summary>
    public const float WheelZoom = 1.12f;
    /// <summary>Degrees the gadget turns for a drag across the whole window.</summary>
    public const float DragTurn = 320f;
    /// <summary>From the middle of one sticker of the row to the next, in overlay units.</summary>
    public const float SlotSpacing = 200f;
    /// <summary>How long a sticker whose images are still on their way to the disk is waited for, in seconds.</summary>
    public const float ImageWaitSeconds = 5f;

    // ---- set by the builder ----
    /// <summary>The gallery's window (all of it); shown while the gallery is open.</summary>
    public SceneObject Content = null!;
    public GalleryStage Stage = null!;
    public OverlayText WorkshopText = null!, StatusText = null!, PlaceText = null!, MessageText = null!, EmptyText = null!;
    /// <summary>The thank-you shown when the end of the game opens the gallery.</summary>
    public SceneObject Thanks = null!;
    public SceneObject PreviousButton = null!, NextButton = null!, StickerHint = null!;
    public OverlayButton SavePictureButton = null!;
    /// <summary>The row of the shown gadget's stickers: a button a sticker, each with one image a layer of its picture.</summary>
    public SceneObject[] Slots = Array.Empty<SceneObject>();
    public OverlayImage[][] SlotLayers = Array.Empty<OverlayImage[]>();
    public SceneObject RowPrevious = null!, RowNext = null!;
    /// <summary>The main menu's button that opens the gallery (shown in the main menu until the end of the game, whose panel has its own).</summary>
    public SceneObject? MenuButton;
    /// <summary>The button on the bench that opens the gallery between stickers (shown while the next sticker is waited for or chosen on the row).</summary>
    public SceneObject? BenchButton;
    /// <summary>The canvases the gallery's window covers (the workshop's overlay): not drawn while it is open, untouched otherwise.</summary>
    public Canvas[] Covered = Array.Empty<Canvas>();
    private bool[] _coveredWereOn = Array.Empty<bool>();

    private Task<GalleryCatalogue>? _reading;
    private bool _thanks;
    private float _timeScale = 1f;
    private int _rowStart;
    /// <summary>The pictures asked for and not yet saved, in the order they were asked for: each press makes one.</summary>
    private readonly List<PictureOnItsWay> _saving = new();
    private bool _dragging;

    /// <summary>What the gallery holds now: null until it has been read since it opened.</summary>
    public GalleryCatalogue? Catalogue { get; private set; }
    /// <summary>The gadget on show: its position in <see cref="Catalogue"/>, -1 for none.</summary>
    public int Current { get; private set; } = -1;
    public GalleryGadget? Shown => Catalogue is { } c && Current >= 0 && Current < c.Gadgets.Count ? c.Gadgets[Current] : null;
    public bool IsOpen => Content != null && Content.ActiveSelf;
    /// <summary>The first sticker on the row (the row shows <see cref="Slots"/>.Length of them at a time).</summary>
    public int RowStart => _rowStart;
    /// <summary>A picture is being drawn or written.</summary>
    public bool Saving => _saving.Count > 0;
    /// <summary>The last picture saved, and the last word to the player about pictures.</summary>
    public string? LastSaved { get; private set; }
    public string Message => MessageText?.Text ?? "";

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (IsOpen) Close();
        if (Instance == this) Instance = null;
    }

    /// <summary>Opens the gallery on the newest decorated gadget, or, at the end of the game (<paramref name="thankYou"/>), on the first with a thank-you.</summary>
    public void Open(bool thankYou = false)
    {
        _thanks = thankYou;
        Thanks.SetActive(thankYou);
        if (IsOpen) return;
        _timeScale = World.Time.TimeScale;
        World.Time.TimeScale = 0f; // the game waits while the player looks
        Content.SetActive(true);
        _coveredWereOn = Covered.Select(c => c.Enabled).ToArray();
        foreach (var c in Covered) c.Enabled = false;
        Stage.Object.SetActive(true);
        Stage.Camera.PutInFront();
        Catalogue = null;
        Current = -1;
        _rowStart = 0;
        _dragging = false;
        if (!Saving) MessageText.Text = "";
        WorkshopText.Text = "Loading...";
        StatusText.Text = PlaceText.Text = EmptyText.Text = "";
        ShowRow();
        _reading = GalleryCatalogue.Read(World);
    }

    /// <summary>Closes the gallery: the game goes on from where it stood. Pictures still being written are finished.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        Content.SetActive(false);
        for (int i = 0; i < Covered.Length && i < _coveredWereOn.Length; i++)
            if (!Covered[i].IsDestroyed) Covered[i].Enabled = _coveredWereOn[i];
        Stage.Clear();
        Stage.Camera.TakeFromFront();
        Stage.Object.SetActive(false);
        World.Time.TimeScale = _timeScale;
        _reading = null;
        _dragging = false;
    }

    /// <summary>Shows the gadget <paramref name="step"/> places on (the last goes round to the first, and back).</summary>
    public void Go(int step)
    {
        if (Catalogue is not { Gadgets.Count: > 0 } c) return;
        ShowGadget(((Current + step) % c.Gadgets.Count + c.Gadgets.Count) % c.Gadgets.Count);
    }

    /// <summary>Moves the row of stickers by a page.</summary>
    public void MoveRow(int pages)
    {
        int count = Stage.Stickers.Count, page = Math.Max(1, Slots.Length);
        _rowStart = Math.Clamp(_rowStart + pages * page, 0, Math.Max(0, (count - 1) / page * page));
        ShowRow();
    }

    /// <summary>Saves the gadget as it is shown now as a picture.</summary>
    public void SavePicture()
    {
        if (!IsOpen || Shown is not { } gadget || Stage.Shown == null) return;
        var (width, height) = PictureSize(World.ScreenSize.X, World.ScreenSize.Y);
        Task<CpuTexture> drawing;
        try { drawing = PictureDrawer.Of(World).Draw(Stage.Camera, width, height); }
        catch (ArgumentOutOfRangeException e)
        {
            Say("gallery_not_saved", e.Message);
            return;
        }
        _saving.Add(new PictureOnItsWay(gadget.Gadget.Caption) { Drawing = drawing });
        Say("gallery_saving");
    }

    /// <summary>Saves sticker <paramref name="slot"/> of the row as a picture of its own.</summary>
    public void SaveSticker(int slot)
    {
        int i = _rowStart + slot;
        if (!IsOpen || Shown is not { } gadget || i < 0 || i >= Stage.Stickers.Count) return;
        var sticker = Stage.Stickers[i];
        _saving.Add(new PictureOnItsWay($"{gadget.Gadget.Caption} {sticker.Design}") { Sticker = sticker, Since = World.Time.UnscaledTime });
        Say("gallery_saving");
        FinishSaving();
    }

    /// <summary>The size of a saved picture for a window of <paramref name="width"/> × <paramref name="height"/>: its shape, at least <see cref="PictureLongSide"/> on the long side.</summary>
    public static (int Width, int Height) PictureSize(float width, float height)
    {
        width = MathF.Max(1f, width);
        height = MathF.Max(1f, height);
        float longSide = Math.Clamp(MathF.Max(width, height), PictureLongSide, PictureMaxSide);
        float k = longSide / MathF.Max(width, height);
        return (Math.Max(1, (int)MathF.Round(width * k)), Math.Max(1, (int)MathF.Round(height * k)));
    }

    protected override void OnFrame()
    {
        if (MenuButton != null)
        {
            bool wanted = !IsOpen && UIManager.Instance?.MenuMode == MenuMode.MainMenu && EndOfGame.Instance is not { Shown: true };
            if (MenuButton.ActiveSelf != wanted) MenuButton.SetActive(wanted);
        }
        if (BenchButton != null)
        {
            bool wanted = !IsOpen && BetweenStickers();
            if (BenchButton.ActiveSelf != wanted) BenchButton.SetActive(wanted);
        }
        FinishSaving(); // also once the gallery is closed: the player is told where the picture went
        if (!IsOpen) return;
        if (_reading is { IsCompleted: true } reading)
        {
            _reading = null;
            Arrive(reading);
        }
        HandleInput();
        ShowReadyThumbnails();
    }

    /// <summary>
    /// The player waits between two stickers of the gadget on the bench: no sticker there, nothing painted, peeled or
    /// placed, and no window open but the row of stickers.
    /// </summary>
    private bool BetweenStickers()
    {
        if (UIManager.Instance is not { MenuMode: MenuMode.Selecting } || SaveManager.Instance is not { currentSticker: null }
            || Painter.Instance is not { CurrentAction: ActionType.Selecting })
            return false;
        return EscapeKey.Of(World) is not { } escape || !escape.AnyWindowOpen || escape.StickerRowOnTop;
    }

    private void Arrive(Task<GalleryCatalogue> reading)
    {
        if (!reading.IsCompletedSuccessfully)
        {
            World.Log.Error($"The gallery could not read the saved stickers: {reading.Exception?.GetBaseException().Message}");
            Catalogue = new GalleryCatalogue(Array.Empty<GalleryGadget>(), new[] { reading.Exception?.GetBaseException().Message ?? "" });
        }
        else Catalogue = reading.Result;
        foreach (var problem in Catalogue.Problems) World.Log.Warning($"Gallery: {problem}.");
        if (Catalogue.Problems.Count > 0) Say("gallery_unreadable", Catalogue.Problems[0]);
        if (Catalogue.Gadgets.Count == 0)
        {
            WorkshopText.Text = "";
            EmptyText.Text = "No decorated gadgets yet: stick a sticker on a gadget and it shows here.";
            ShowGadget(-1);
            return;
        }
        ShowGadget(_thanks ? 0 : Newest(Catalogue));
    }

    /// <summary>The gadget on the bench; else the one that got the latest sticker: the open workshop's, else the last one of the gallery.</summary>
    private static int Newest(GalleryCatalogue c)
    {
        for (int i = 0; i < c.Gadgets.Count; i++)
            if (c.Gadgets[i].OnBench) return i;
        var last = SaveManager.Instance?.stickerDatas is { Count: > 0 } records ? records[^1] : null;
        for (int i = 0; i < c.Gadgets.Count; i++)
            if (last != null && c.Gadgets[i].InOpenWorkshop && c.Gadgets[i].Stickers.Contains(last)) return i;
        return c.Gadgets.Count - 1;
    }

    private void ShowGadget(int index)
    {
        Current = index;
        _rowStart = 0;
        var gadget = Shown;
        int count = Catalogue?.Gadgets.Count ?? 0;
        PreviousButton.SetActive(count > 1);
        NextButton.SetActive(count > 1);
        SavePictureButton.Object.SetActive(gadget != null);
        if (gadget == null)
        {
            Stage.Clear();
            StatusText.Text = PlaceText.Text = "";
            ShowRow();
            return;
        }
        Stage.Show(gadget);
        WorkshopText.Text = gadget.Plan.Title;
        StatusText.Text = gadget.Finished ? "Finished" : "In progress";
        PlaceText.Text = $"{(index + 1).ToString(CultureInfo.InvariantCulture)} / {count.ToString(CultureInfo.InvariantCulture)}";
        EmptyText.Text = "";
        ShowRow();
    }

    /// <summary>Fills the row's Slots with the stickers from <see cref="RowStart"/>.</summary>
    private void ShowRow()
    {
        var stickers = Stage.Stickers;
        StickerHint.SetActive(stickers.Count > 0);
        int shown = Math.Clamp(stickers.Count - _rowStart, 0, Slots.Length);
        for (int s = 0; s < Slots.Length; s++)
        {
            int i = _rowStart + s;
            bool used = IsOpen && i < stickers.Count;
            Slots[s].SetActive(used);
            // The stickers of a short row sit in the middle.
            if (Slots[s].GetComponent<OverlayRect>() is { } rect)
                rect.AnchoredPosition = rect.AnchoredPosition with { X = (s - (shown - 1) / 2f) * SlotSpacing };
            foreach (var layer in SlotLayers[s])
            {
                layer.Sprite = null;
                layer.Object.SetActive(false);
            }
        }
        RowPrevious.SetActive(_rowStart > 0);
        RowNext.SetActive(_rowStart + Slots.Length < stickers.Count);
        ShowReadyThumbnails();
    }

    /// <summary>Puts each sticker's small picture on its slot once its pictures are drawn (they may still be laid out on other cores).</summary>
    private void ShowReadyThumbnails()
    {
        var stickers = Stage.Stickers;
        for (int s = 0; s < Slots.Length; s++)
        {
            int i = _rowStart + s;
            if (i >= stickers.Count || !Slots[s].ActiveSelf) continue;
            var thumbnail = stickers[i].Thumbnail;
            var layers = SlotLayers[s];
            for (int l = 0; l < layers.Length; l++)
            {
                if (l >= thumbnail.Count || layers[l].Sprite != null || !thumbnail[l].Texture.IsReady) continue;
                layers[l].Sprite = new Sprite(thumbnail[l].Texture, thumbnail[l].Region, $"{stickers[i].Design} {l}");
                layers[l].Object.SetActive(true);
            }
        }
    }

    private void HandleInput()
    {
        var input = World.Input;
        if (input.KeyPressed(Key.Left)) Go(-1);
        if (input.KeyPressed(Key.Right)) Go(1);
        if (input.KeyPressed(Key.Up)) Stage.Turn(KeyTurn, 0f);
        if (input.KeyPressed(Key.Down)) Stage.Turn(-KeyTurn, 0f);
        if (input.KeyPressed(Key.Plus)) Stage.ZoomBy(KeyZoom);
        if (input.KeyPressed(Key.Minus)) Stage.ZoomBy(1f / KeyZoom);
        if (input.Wheel != 0f) Stage.ZoomBy(MathF.Pow(WheelZoom, Math.Clamp(input.Wheel, -10f, 10f)));
        if (_dragging && input.PointerHeld)
        {
            var screen = World.ScreenSize;
            var d = input.PointerDelta;
            Stage.Turn(d.X / MathF.Max(1f, screen.X) * DragTurn, -d.Y / MathF.Max(1f, screen.Y) * DragTurn * 0.6f);
        }
        else _dragging = false;
    }

    /// <summary>Told by the Stage's drag pad: a press went down on the view of the gadget (true) or was let go (false).</summary>
    public void Drag(bool down) => _dragging = down && IsOpen;

    /// <summary>Takes each picture on its way a step further: drawn pictures and stickers whose images are on the disk go to be written, written ones are announced.</summary>
    private void FinishSaving()
    {
        for (int n = 0; n < _saving.Count; n++)
        {
            var p = _saving[n];
            if (p.Sticker is { } sticker && p.Writing == null) StartSticker(p, sticker);
            if (p.Drawing is { IsCompleted: true } drawing)
            {
                p.Drawing = null;
                if (!drawing.IsCompletedSuccessfully) p.Failure = drawing.Exception?.GetBaseException().Message ?? "";
                else
                {
                    var picture = drawing.Result;
                    p.Writing = PictureWriter.Of(World).Write(Folders(), p.Name, () => PngImage.Encode(picture), World.Log);
                }
            }
            if (p.Writing is { IsCompleted: true } writing)
            {
                if (writing.IsCompletedSuccessfully) p.SavedAs = writing.Result;
                else p.Failure = writing.Exception?.GetBaseException().Message ?? "";
            }
            if (p.SavedAs == null && p.Failure == null) continue;
            _saving.RemoveAt(n--);
            if (p.SavedAs != null)
            {
                LastSaved = p.SavedAs;
                Say("gallery_saved", p.SavedAs);
            }
            else if (p.Failure == StickerPending) Say("gallery_sticker_pending");
            else Say("gallery_not_saved", p.Failure);
        }
    }

    private const string StickerPending = "pending";

    /// <summary>
    /// At a quit: draws and writes every picture asked for (waiting at most <paramref name="timeout"/>); false when
    /// some were not done by then.
    /// </summary>
    public bool FinishPictures(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (_saving.Count > 0 && DateTime.UtcNow < until)
        {
            var waits = _saving.Select(p => (Task?)p.Drawing ?? p.Writing).OfType<Task>().ToArray();
            try { Task.WaitAny(waits.Length > 0 ? waits : new[] { Task.Delay(20) }, until - DateTime.UtcNow); }
            catch (AggregateException) { } // a picture that failed says so below
            FinishSaving();
            if (_saving.Count > 0 && _saving.All(p => p.Drawing == null && p.Writing == null)) break; // stickers whose images never came
        }
        return _saving.Count == 0 && PictureWriter.Of(World).Finish(until - DateTime.UtcNow is { Ticks: > 0 } left ? left : TimeSpan.Zero);
    }

    /// <summary>Writes a sticker saved on its own once its images are on the disk (a sticker stuck on a moment ago may not be yet).</summary>
    private void StartSticker(PictureOnItsWay p, ShownSticker sticker)
    {
        var saves = World.Saves();
        if (sticker.Picture.Images.Any(path => path != null && saves.IsPending(path)))
        {
            if (World.Time.UnscaledTime - p.Since >= ImageWaitSeconds) p.Failure = StickerPending;
            return;
        }
        var log = World.Log;
        var picture = sticker.Picture;
        p.Writing = PictureWriter.Of(World).Write(Folders(), p.Name, () => picture.Encode(log), log);
    }

    /// <summary>One picture the player asked for: the gadget as shown (drawn, then written) or a sticker on its own (written from its images).</summary>
    private sealed class PictureOnItsWay(string name)
    {
        public string Name { get; } = name;
        public Task<CpuTexture>? Drawing;
        public ShownSticker? Sticker;
        public float Since;
        public Task<string>? Writing;
        public string? SavedAs, Failure;
    }

    private IReadOnlyList<string> Folders() => PictureFolders.Of(World).Candidates(World.DataPath());

    /// <summary>
    /// Tells the player about their pictures: on the gallery's message line while it is open (in the English the
    /// translations start from), on the workshop's notice when it has closed meanwhile (in the player's language).
    /// </summary>
    private void Say(string key, string? argument = null)
    {
        if (IsOpen)
        {
            MessageText.Text = TranslationTable.Default.Text(key, 0, argument);
            return;
        }
        var i18n = TamskManager.Instance?.i18nManager;
        NoticeBanner.Show(World, i18n != null ? i18n.Translate(key, argument) : TranslationTable.Default.Text(key, 0, argument));
    }
}

/// <summary>The view of the gadget in the gallery: a press on it turns the gadget while it is held.</summary>
public sealed class GalleryDragPad : Component, IPointerDownReceiver, IPointerUpReceiver
{
    public GadgetGallery? Gallery;

    public void OnPointerDown(PointerEventInfo e) => Gallery?.Drag(true);

    public void OnPointerUp(PointerEventInfo e) => Gallery?.Drag(false);
}
