using System.Numerics;
using Dapplewick.Engine.Cameras;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Autoplay;

/// <summary>
/// A player made of code: it watches the game and acts through the same input a person would use — taps, painting
/// strokes with the mouse over the stencil's openings, peeling drags, a placement drag and the stick button. Used for
/// demos and end-to-end runs.
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    private readonly ScriptedInput _script = new();
    private readonly Random _random;
    private int _strokesThisStage;
    private int _stageSeen = -1;
    private int _idleFrames;

    public AutoplayBot(int seed) => _random = new Random(seed == 0 ? 1 : seed);

    /// <summary>How many strokes the bot paints on each stencil layer.</summary>
    public int StrokesPerLayer { get; set; } = 3;
    /// <summary>How often the bot takes an offer for a video, and how often it closes a video before its end.</summary>
    public double TakeOffers { get; set; } = 0.6;
    public double CloseVideoEarly { get; set; } = 0.25;
    private bool _videoDecided;
    private bool _sawSettings;

    public void Poll(InputState state, World world)
    {
        if (_script.Pending == 0) Plan(world);
        _script.Poll(state, world);
    }

    private void Plan(World world)
    {
        var painter = Painter.Instance;
        var ui = UIManager.Instance;
        var items = ItemManager.Instance;
        var size = world.ScreenSize;
        if (painter == null || ui == null || items == null) { _script.Wait(10); return; }

        // A rewarded video on screen: usually watched to the end, sometimes closed early.
        var video = Services.GameServices.Of(world).DesktopAds?.VideoScreen;
        if (video != null)
        {
            if (!_videoDecided)
            {
                _videoDecided = true;
                if (_random.NextDouble() < CloseVideoEarly)
                {
                    _script.Wait(60);
                    TapOn(video.CloseButton.Object);
                    return;
                }
            }
            _script.Wait(20);
            return;
        }
        _videoDecided = false;

        switch (painter.CurrentAction)
        {
            case ActionType.Painting when painter.CurrentStage >= 0 && painter.CurrentStage < painter.stencils.Length - 1:
                Paint(world, painter, ui);
                return;
            case ActionType.Unsticking:
                Peel(size);
                return;
            case ActionType.Sticking:
                Place(world, painter, size);
                return;
        }

        // A first look at the settings, as a curious player does, then back to the workshop.
        var settings = Kit.TamskManager.Instance?.settingManager;
        if (settings != null && settings.IsOpen)
        {
            _script.Wait(60);
            TapOn(settings.bClose.Object);
            return;
        }
        if (!_sawSettings && ui.MenuMode == MenuMode.MainMenu && settings != null && Visible(ui.gdprButton))
        {
            _sawSettings = true;
            _script.Wait(20);
            TapOn(ui.gdprButton!);
            return;
        }

        if (ui.MenuMode == MenuMode.MainMenu && items.gadgetAccepted == 0 && ++_idleFrames > 4)
        {
            _idleFrames = 0;
            _script.Tap(new Vector2(size.X * 0.5f, size.Y * 0.55f)).Wait(30);
            return;
        }
        // Offers: the special phone and unique stickers, taken or declined.
        if (ui.MenuMode == MenuMode.Accepting && Visible(ui.acceptButtonWithAds) && Visible(ui.declineButton))
        {
            TapOn(_random.NextDouble() < TakeOffers ? ui.acceptButtonWithAds! : ui.declineButton!);
            return;
        }
        if (ui.MenuMode == MenuMode.SpecialOffer && Visible(ui.acceptOfferButton) && Visible(ui.declineOfferButton))
        {
            TapOn(_random.NextDouble() < TakeOffers ? ui.acceptOfferButton! : ui.declineOfferButton!);
            return;
        }
        _script.Wait(10);
    }

    private void Paint(World world, Painter painter, UIManager ui)
    {
        if (painter.CurrentStage != _stageSeen)
        {
            _stageSeen = painter.CurrentStage;
            _strokesThisStage = 0;
            _script.Wait(45); // let the film settle on the sticker
            return;
        }
        if (_strokesThisStage < StrokesPerLayer)
        {
            // Aim once the view has come to rest over the sticker, as a person waits for the camera.
            if (CameraBlender.OfMainCamera(world) is { IsBlending: true })
            {
                _script.Wait(5);
                return;
            }
            if (_random.NextDouble() < 0.5) PickSwatch(world);
            var rows = OpeningRows(world, painter);
            if (rows.Count == 0) Scribble(world);
            else SweepOpenings(rows, _strokesThisStage);
            _strokesThisStage++;
            return;
        }
        if (Visible(ui.doneButton)) TapOn(ui.doneButton!);
        else _script.Wait(10);
    }

    /// <summary>Grid cells across a film the bot looks for openings in; about a brush's width apart on the sticker.</summary>
    private const int OpeningCells = 16;
    /// <summary>The farthest the pointer moves in one frame of a sweep, in pixels.</summary>
    private const float SweepStep = 24f;

    /// <summary>The openings of the current film on the screen, row by row, each row from one side to the other.</summary>
    private static List<List<Vector2>> OpeningRows(World world, Painter painter)
    {
        int stage = painter.CurrentStage;
        if (stage < 0 || stage >= painter.stencilCanvases.Length) return new();
        return StencilOpenings.Find(painter.stencilCanvases[stage], OpeningCells)
            .GroupBy(o => o.Row)
            .OrderBy(g => g.Key)
            .Select(g => g.Select(o => ScreenOf(world, o.Point)).OrderBy(p => p.X).ToList())
            .ToList();
    }

    /// <summary>
    /// One stroke over its share of the rows of openings, back and forth like a person filling a shape in; the strokes
    /// of a layer share the rows out between them, starting from the top or the bottom as it comes.
    /// </summary>
    private void SweepOpenings(List<List<Vector2>> rows, int stroke)
    {
        int per = (rows.Count + StrokesPerLayer - 1) / StrokesPerLayer;
        var band = rows.Skip(stroke * per).Take(per).ToList();
        if (band.Count == 0) { _script.Wait(2); return; }
        if (_random.NextDouble() < 0.5) band.Reverse();
        var jitter = new Vector2((float)(_random.NextDouble() - 0.5), (float)(_random.NextDouble() - 0.5)) * 4f;
        var at = band[0][0] + jitter;
        _script.Press(at);
        for (int r = 0; r < band.Count; r++)
        {
            var row = r % 2 == 0 ? band[r] : Enumerable.Reverse(band[r]).ToList();
            foreach (var point in new[] { row[0], row[^1] })
            {
                var to = point + jitter;
                int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(at, to) / SweepStep));
                for (int i = 1; i <= steps; i++) _script.MoveTo(Vector2.Lerp(at, to, i / (float)steps));
                at = to;
            }
        }
        _script.Release().Wait(8);
    }

    /// <summary>A loose spiral over the middle of the sticker, for a film whose openings the bot cannot find.</summary>
    private void Scribble(World world)
    {
        var centre = ScreenOf(world, SaveManager.Instance?.spawnPoint?.Transform.Position ?? Vector3.Zero);
        float reach = world.ScreenSize.X * 0.22f;
        var from = centre + new Vector2((float)(_random.NextDouble() - 0.5), (float)(_random.NextDouble() - 0.5)) * reach;
        _script.Press(from);
        float phase = (float)_random.NextDouble() * MathF.Tau;
        for (int i = 1; i <= 50; i++)
        {
            float a = phase + i * 0.35f;
            _script.MoveTo(from + new Vector2(MathF.Cos(a), MathF.Sin(a * 1.3f)) * reach * 0.7f * i / 50f);
        }
        _script.Release().Wait(8);
    }

    private void PickSwatch(World world)
    {
        var palette = world.FindObject("Palette");
        if (palette == null || !palette.ActiveInHierarchy) return;
        var size = world.ScreenSize;
        // Only the swatches in view: the strip is wider than the screen.
        var swatches = palette.GetComponentsInChildren<OverlayButton>()
            .Select(b => b.Object.GetComponent<OverlayRect>()!.GetScreenRect())
            .Where(r => r.Width > 0 && r.Y >= 0 && r.X >= 0 && r.X + r.Width <= size.X)
            .ToList();
        if (swatches.Count == 0) return;
        var rect = swatches[_random.Next(swatches.Count)];
        _script.Tap(rect.Center).Wait(4);
    }

    private void Peel(Vector2 size)
    {
        float y = size.Y * 0.5f;
        _script.Drag(new Vector2(size.X * 0.9f, y), new Vector2(size.X * 0.1f, y), 24).Wait(6);
    }

    private void Place(World world, Painter painter, Vector2 size)
    {
        var centre = new Vector2(size.X * 0.5f, size.Y * 0.5f);
        var nudge = new Vector2((float)(_random.NextDouble() - 0.5), (float)(_random.NextDouble() - 0.5)) * size.X * 0.25f;
        _script.Wait(40).Drag(centre, centre + nudge, 30).Wait(50);
        if (Visible(painter.stickButton)) TapOn(painter.stickButton!);
    }

    private static bool Visible(SceneObject? o) => o != null && o.ActiveInHierarchy;

    private void TapOn(SceneObject control) => _script.Tap(ScreenPlaces.MiddleOf(control)).Wait(20);

    private static Vector2 ScreenOf(World world, Vector3 point) => ScreenPlaces.Of(world, point);
}
