using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;

namespace Dapplewick.Game.Kit;

/// <summary>
/// Lets a window's rows be worked with the keyboard: Tab and the up and down arrows move from row to row (round from
/// the last to the first), the left and right arrows change the value of the row that has the focus, and Enter
/// presses it. A ring behind the row shows the focus; it appears with the first of these keys and is gone each time
/// the window opens again, so a player with a mouse never sees it. Rows that are hidden are passed over.
/// </summary>
public sealed class KeyboardRows : Component
{
    /// <summary>How far the ring stands out around the row, in reference units.</summary>
    public const float RingMargin = 9f;

    /// <summary>One row: its face (a child of the window's card), what the arrows do (−1 left, +1 right) and what Enter does.</summary>
    public sealed record Row(SceneObject Face, Action<int>? Change, Action? Press);

    /// <summary>The window whose rows these are; keys are read only while it is shown.</summary>
    public SceneObject window = null!;
    /// <summary>The ring behind the focused row, drawn before the rows (a sibling of their faces).</summary>
    public OverlayImage ring = null!;

    private readonly List<Row> _rows = new();
    private int _focus = -1;
    private bool _wasOpen;

    /// <summary>The row with the focus; null before the first key.</summary>
    public Row? Focused => _focus >= 0 && _focus < _rows.Count ? _rows[_focus] : null;

    public IReadOnlyList<Row> Rows => _rows;

    public void Add(Row row) => _rows.Add(row);

    protected override void OnFrame()
    {
        bool open = window.ActiveInHierarchy;
        if (open && !_wasOpen) Unfocus();
        _wasOpen = open;
        if (!open) return;
        var input = World.Input;
        if (input.KeyPressed(Key.Tab) || input.KeyPressed(Key.Down)) Move(+1);
        else if (input.KeyPressed(Key.Up)) Move(-1);
        else if (input.KeyPressed(Key.Left)) Act(row => row.Change?.Invoke(-1));
        else if (input.KeyPressed(Key.Right)) Act(row => row.Change?.Invoke(+1));
        else if (input.KeyPressed(Key.Enter)) Act(row => row.Press?.Invoke());
        PlaceRing();
    }

    private void Unfocus()
    {
        _focus = -1;
        ring.Object.SetActive(false);
    }

    /// <summary>The next shown row in <paramref name="direction"/>; the first (or, going up, the last) when none has the focus.</summary>
    private void Move(int direction)
    {
        int count = _rows.Count;
        if (count == 0) return;
        int at = _focus < 0 ? (direction > 0 ? -1 : count) : _focus;
        for (int i = 0; i < count; i++)
        {
            at = ((at + direction) % count + count) % count;
            if (_rows[at].Face.ActiveInHierarchy)
            {
                _focus = at;
                return;
            }
        }
    }

    /// <summary>Acts on the focused row; before any row has the focus, the key only shows where the focus starts.</summary>
    private void Act(Action<Row> action)
    {
        if (Focused is { } row && row.Face.ActiveInHierarchy) action(row);
        else Move(+1);
    }

    private void PlaceRing()
    {
        if (Focused is not { } row || !row.Face.ActiveInHierarchy)
        {
            ring.Object.SetActive(false);
            return;
        }
        var face = row.Face.GetComponent<OverlayRect>()!;
        var at = ring.Object.GetComponent<OverlayRect>()!;
        at.AnchorMin = face.AnchorMin;
        at.AnchorMax = face.AnchorMax;
        at.Pivot = face.Pivot;
        at.AnchoredPosition = face.AnchoredPosition + (face.Pivot - new Vector2(0.5f)) * 2f * RingMargin;
        at.SizeDelta = face.SizeDelta + new Vector2(2f * RingMargin);
        if (row.Face.GetComponent<OverlayImage>() is { } image) ring.CornerRadius = image.CornerRadius + RingMargin;
        ring.Object.SetActive(true);
    }
}
