using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Unlocks;

/// <summary>
/// The button of one painting tool in the tool menu. An open tool is chosen at once; a locked one plays a rewarded
/// video, and a video watched to the end unlocks it for good (stored under the button's object name) and chooses
/// it. The button of the current tool is tinted <see cref="green"/> and shows its mark. Children: 1 is the lock
/// icon, 2 the selection mark.
/// </summary>
public sealed class ToolButton : Component
{
    public const int LockChild = 1;
    public const int MarkChild = 2;

    /// <summary>The tool this button chooses.</summary>
    public Tool thisTool;
    /// <summary>1 open, 0 locked; the stored value under the button's name wins over the scene's.</summary>
    public int opened;
    /// <summary>Tint of the button while its tool is the current one.</summary>
    public Color green = new(0.24f, 0.75f, 0.55f, 1f);

    private Painter? _listeningTo;

    protected override void OnFirstFrame()
    {
        var prefs = World.Prefs();
        if (prefs.HasKey(Name)) opened = prefs.GetIntInRange(Name, 0, 1);
        if (opened == 1) Child(LockChild)?.SetActive(false);
        _listeningTo = Painter.Instance;
        if (_listeningTo != null) _listeningTo.toolSelected += ToolSelected;
        ToolSelected();
    }

    protected override void OnDestroyed()
    {
        if (_listeningTo != null) _listeningTo.toolSelected -= ToolSelected;
        _listeningTo = null;
    }

    /// <summary>Tints and marks the button when its tool is the workshop's current tool, and clears both otherwise.</summary>
    public void ToolSelected()
    {
        bool current = Painter.Instance is { } p && p.Tool == thisTool;
        if (GetComponent<OverlayImage>() is { } image) image.Color = current ? green : Color.White;
        Child(MarkChild)?.SetActive(current);
    }

    /// <summary>The button's click: chooses an open tool, or offers a video for a locked one.</summary>
    public void ChooseTool()
    {
        if (opened == 1) Painter.Instance?.ChooseTool((int)thisTool);
        else if (opened == 0)
        {
            var world = World;
            RewardedVideos.Of(world).ShowRewarded(ok => Unlock(world, ok));
        }
    }

    private void Unlock(World world, bool ok)
    {
        if (!ok) return;
        opened = 1;
        // The reward is kept even if the button went away while the video played.
        var prefs = world.Prefs();
        prefs.SetInt(Name, 1);
        prefs.Flush();
        if (!IsDestroyed) Child(LockChild)?.SetActive(false);
        Painter.Instance?.ChooseTool((int)thisTool);
    }

    private SceneObject? Child(int index) => index < Transform.ChildCount ? Transform.GetChild(index).Object : null;
}
