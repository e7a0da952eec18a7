using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Autoplay;

/// <summary>
/// A fixed script for checking in the real window that the stickers look as they were painted. On a workshop whose
/// gadget on the bench has no stickers yet, it paints each stencil layer of two stickers in its own known colour
/// (a dab inside each of the layer's openings, the earlier layers under the later ones), peels every layer, and
/// sticks the second sticker half over the first. On a later start with those stickers on the gadget it only waits
/// for the workshop to open. Then it asks for a screenshot (<see cref="WantsScreenshot"/>); the report
/// (<see cref="WindowCheckReport"/>) says where each layer and sticker must show. It plays through the same input a
/// person would use, and never by chance.
/// </summary>
public sealed class WindowCheckPlayer : IInputSource
{
    /// <summary>The swatches the script paints with: sticker 1's layers, then sticker 2's.</summary>
    public static readonly Color[] LayerPaints =
    {
        Color.FromHex("#FF5D73"), Color.FromHex("#FFD93D"), Color.FromHex("#3DBE8B"), Color.FromHex("#4D96FF"),
        Color.FromHex("#9B5DE5"), Color.FromHex("#FF9F43"),
    };

    /// <summary>Stickers the script makes, and how far each lies from the middle of the gadget's surface (world units, x and z).</summary>
    public static readonly Vector2[] Spots = { new(0.4f, 0.25f), new(-0.35f, -0.2f) };

    /// <summary>
    /// How far round its spot a dab spreads, in texture coordinates: wide, since the film keeps the paint inside the
    /// layer's openings anyway.
    /// </summary>
    public const float DabRadius = 0.09f;

    /// <summary>Seconds after the last sticker is stuck (or after the workshop opens) before the screenshot.</summary>
    public const float SettleSeconds = 1.2f, OpenSeconds = 0.6f;

    private readonly ScriptedInput _script = new();
    private bool? _restart;
    private int _stage = -1;
    private float _stageAt;
    private bool _painted;
    private SceneObject? _placing;
    private float _placingAt;
    private bool _placed;
    private int _stuck;
    private int _paintBase;
    private Vector3? _toolAt;
    private float _stuckAt;
    private float _openedAt = -1f;

    /// <summary>The moment for the screenshot has come: the host draws this frame, captures it and writes the report.</summary>
    public bool WantsScreenshot { get; private set; }
    /// <summary>"first" on the run that paints, "restart" on the run that opens the workshop again.</summary>
    public string Run => _restart == true ? "restart" : "first";

    public void Poll(InputState state, World world)
    {
        if (_script.Pending == 0 && !WantsScreenshot) Plan(world);
        _script.Poll(state, world);
    }

    private void Plan(World world)
    {
        var painter = Painter.Instance;
        var ui = UIManager.Instance;
        var items = ItemManager.Instance;
        var save = SaveManager.Instance;
        if (painter == null || ui == null || items == null || save == null) { _script.Wait(5); return; }
        float now = world.Time.Time;
        // The game opens the first workshop and then the one it was left in: decide in that one.
        if (LevelManager.Instance is { } levels && levels.currentScene != world.Scenes.ActiveIndex) { _script.Wait(2); return; }

        _restart ??= items.gadgetAccepted == 1 && items.stickerCount >= Spots.Length;
        if (_restart == true)
        {
            if (ui.MenuMode != MenuMode.Selecting) { _script.Wait(2); return; }
            if (_openedAt < 0) _openedAt = now;
            if (now - _openedAt >= OpenSeconds)
            {
                // The saved stickers' pictures are laid out on other cores after the workshop opens: the screenshot
                // waits for them (a picture still queued is drawn here and now).
                foreach (var sheet in items.currentGadget?.GetComponentsInChildren<StuckStickerSheet>() ?? new())
                    foreach (var page in sheet.Pages) _ = page.Picture.Pixels;
                WantsScreenshot = true;
            }
            else _script.Wait(1);
            return;
        }

        if (_stuck >= Spots.Length)
        {
            if (now - _stuckAt >= SettleSeconds) WantsScreenshot = true;
            else _script.Wait(1);
            return;
        }

        // A unique sticker on offer is turned down: the script paints the stickers it knows.
        if (ui.MenuMode == MenuMode.SpecialOffer)
        {
            if (ui.declineOfferButton is { } no && no.ActiveInHierarchy) TapOn(no);
            else _script.Wait(5);
            return;
        }

        switch (painter.CurrentAction)
        {
            case ActionType.Painting when save.currentSticker != null && painter.CurrentStage >= 0 && painter.CurrentStage < painter.stencils.Length - 1:
                Paint(world, painter, ui, save.currentSticker, now);
                return;
            case ActionType.Unsticking:
                var size = world.ScreenSize;
                _script.Drag(new Vector2(size.X * 0.9f, size.Y * 0.5f), new Vector2(size.X * 0.1f, size.Y * 0.5f), 24).Wait(6);
                return;
            case ActionType.Sticking when save.currentSticker != null:
                Place(world, painter, items, save.currentSticker, now);
                return;
        }
        if (ui.MenuMode == MenuMode.MainMenu && items.gadgetAccepted == 0)
        {
            var size = world.ScreenSize;
            _script.Tap(new Vector2(size.X * 0.5f, size.Y * 0.55f)).Wait(30);
            return;
        }
        _script.Wait(5);
    }

    // ---- painting ----

    private void Paint(World world, Painter painter, UIManager ui, SceneObject sticker, float now)
    {
        int stage = painter.CurrentStage;
        if (stage != _stage)
        {
            _stage = stage;
            _stageAt = now;
            _painted = false;
            _toolAt = null;
        }
        if (now - _stageAt < 1.0f) { _script.Wait(2); return; } // the film settles and the palette slides in
        if (!_painted)
        {
            _painted = true;
            var paint = LayerPaints[(_paintBase + stage) % LayerPaints.Length];
            if (Swatch(world, paint) is { } swatch) _script.Tap(swatch).Wait(6);
            var design = StickerDesigns.ByName(sticker.Name);
            var part = painter.stickerCanvases[stage].Object.GetComponent<MeshRenderer>()!;
            var flat = new FlatPart(part);
            var spots = PaintSpots(design);
            // Dabs all over this layer's openings, and where each later layer will show: its paint lies over this one.
            foreach (var spot in spots[stage].Cover) Dab(world, painter, flat, spot);
            for (int k = stage + 1; k < spots.Length; k++) Dab(world, painter, flat, spots[k].Shows);
            _script.Wait(6);
            return;
        }
        if (ui.doneButton is { } done && done.ActiveInHierarchy && (done.GetComponent<ButtonAnim>()?.appeared ?? true))
            TapOn(done);
        else _script.Wait(5);
    }

    /// <summary>
    /// One dab of paint round <paramref name="uv"/>: the press goes down over the tool, which follows the pointer's
    /// moves, then the pointer leads it to the spot and circles there while the tool catches up.
    /// </summary>
    private void Dab(World world, Painter painter, FlatPart part, Vector2 uv)
    {
        // Where the tool will be once the moves queued so far have played: each dab starts where the last one ended.
        var tool = _toolAt ?? painter.markerParent?.Transform.Position ?? Vector3.Zero;
        var target = part.WorldAt(uv);
        var from = ScreenOf(world, new Vector3(tool.X, target.Y, tool.Z));
        var to = ScreenOf(world, target);
        float ring = MathF.Max(2f, (ScreenOf(world, part.WorldAt(uv + new Vector2(DabRadius, 0))) - to).Length());
        _script.Press(from);
        for (int i = 1; i <= 10; i++) _script.MoveTo(Vector2.Lerp(from, to, i / 10f));
        for (int i = 0; i < 24; i++)
        {
            float a = i * 0.7f, r = ring * (0.25f + 0.75f * ((i % 8) / 7f));
            _script.MoveTo(to + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        _script.MoveTo(to).Wait(6).Release().Wait(3);
        _toolAt = target;
    }

    /// <summary>The swatch of a colour on the palette strip, if it is in view.</summary>
    private static Vector2? Swatch(World world, Color paint)
    {
        foreach (var s in world.FindAll<ColorSelector>())
        {
            if (s.markerTexture != null || s.color.R8 != paint.R8 || s.color.G8 != paint.G8 || s.color.B8 != paint.B8) continue;
            var rect = s.Object.GetComponent<OverlayRect>()!.GetScreenRect();
            if (rect.X >= 0 && rect.X + rect.Width <= world.ScreenSize.X && rect.Y >= 0) return rect.Center;
        }
        return null;
    }

    /// <summary>
    /// For each film of a design: a spot deep inside its openings that no later film opens, so this layer's paint shows
    /// there on the finished sticker (inside the earlier film's openings where it can be, so the earlier layer's paint
    /// lies under it); and spots spread over all its openings for a good coat. In texture coordinates.
    /// </summary>
    public static (Vector2 Shows, Vector2[] Cover)[] PaintSpots(StickerDesign design)
    {
        const int size = WorkshopBuilder.CanvasSize, step = 8;
        var films = Enumerable.Range(0, design.FilmCount).Select(k => design.StencilLayer(k, size)).ToArray();
        bool Open(int k, int x, int y) => x >= 0 && y >= 0 && x < size && y < size && films[k].GetPixel(x, y).A < 0.25f;
        var spots = new (Vector2, Vector2[])[films.Length];
        for (int k = 0; k < films.Length; k++)
        {
            int kk = k;
            bool Shows(int x, int y) => Open(kk, x, y) && Enumerable.Range(kk + 1, films.Length - kk - 1).All(j => !Open(j, x, y));
            bool Under(int x, int y) => kk == 0 || Open(kk - 1, x, y);
            var shows = (Deepest(size, step, (x, y) => Shows(x, y) && Under(x, y)) ?? Deepest(size, step, Shows))?.Item1 ?? new Vector2(0.5f);
            spots[k] = (shows, Spread(size, (x, y) => Open(kk, x, y), shows));
        }
        return spots;
    }

    /// <summary>Up to six places inside a region, apart from one another, the first near <paramref name="start"/>.</summary>
    private static Vector2[] Spread(int size, Func<int, int, bool> inside, Vector2 start)
    {
        var picked = new List<Vector2> { start };
        const float apart = 0.15f;
        const int room = 3;
        for (int y = 6; y < size - 6 && picked.Count < 6; y += 6)
            for (int x = 6; x < size - 6 && picked.Count < 6; x += 6)
            {
                if (!inside(x, y) || !inside(x - room, y) || !inside(x + room, y) || !inside(x, y - room) || !inside(x, y + room)) continue;
                var uv = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                if (picked.All(p => Vector2.Distance(p, uv) >= apart)) picked.Add(uv);
            }
        return picked.ToArray();
    }

    private static (Vector2, float)? Deepest(int size, int step, Func<int, int, bool> inside)
    {
        (Vector2, float)? best = null;
        float bestRoom = -1;
        // Thin openings (a sprinkle) are searched on a finer grid.
        for (int y = step / 2; y < size - step / 2; y += step / 2)
            for (int x = step / 2; x < size - step / 2; x += step / 2)
            {
                if (!inside(x, y)) continue;
                float room = 0;
                for (int r = step; r <= 64; r += step)
                {
                    bool all = true;
                    for (int a = 0; a < 12 && all; a++)
                    {
                        float t = a * MathF.Tau / 12f;
                        all = inside(x + (int)(MathF.Cos(t) * r), y + (int)(MathF.Sin(t) * r));
                    }
                    if (!all) break;
                    room = r;
                }
                if (room > bestRoom)
                {
                    bestRoom = room;
                    best = (new Vector2((x + 0.5f) / size, (y + 0.5f) / size), room / size);
                }
            }
        return best;
    }

    // ---- placement ----

    private void Place(World world, Painter painter, ItemManager items, SceneObject sticker, float now)
    {
        if (_placing != sticker)
        {
            _placing = sticker;
            _placingAt = now;
            _placed = false;
        }
        if (now - _placingAt < 1.0f) { _script.Wait(2); return; }
        if (!_placed && painter.stickingPos != null && items.currentGadget != null)
        {
            _placed = true;
            var surface = items.currentGadget.GetComponentsInChildren<BoxCollider>()
                .FirstOrDefault(b => b.Object.Layer == Layers.NameToLayer("Ipad"));
            var middle = surface != null ? surface.Transform.TransformPoint(surface.Center) : items.currentGadget.Transform.Position;
            var spot = Spots[Math.Min(_stuck, Spots.Length - 1)];
            var delta = new Vector3(middle.X + spot.X, 0, middle.Z + spot.Y) - painter.stickingPos.Transform.Position;
            // A drag moves the target by (−dx, −dy) × sensitivity over the bench.
            var move = new Vector2(-delta.X, -delta.Z) / MathF.Max(1e-4f, painter.moveSensitivity);
            var centre = world.ScreenSize * new Vector2(0.5f, 0.55f);
            _script.Drag(centre, centre + move, 30).Wait(90);
            return;
        }
        if (painter.stickButton is { } stick && stick.ActiveInHierarchy && (stick.GetComponent<ButtonAnim>()?.appeared ?? true))
        {
            TapOn(stick);
            _stuck++;
            _paintBase += StickerDesigns.ByName(sticker.Name).FilmCount;
            _stuckAt = now;
            _placing = null;
            return;
        }
        _script.Wait(5);
    }

    private void TapOn(SceneObject control) => _script.Tap(ScreenPlaces.MiddleOf(control)).Wait(10);

    private static Vector2 ScreenOf(World world, Vector3 point) => ScreenPlaces.Of(world, point);
}
