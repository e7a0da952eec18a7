using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Customers;

/// <summary>
/// The workshop's laptop, whose lid (blend shape 0, at 100 open) follows the phase of play: shut in the main menu
/// while no gadget is on the bench during the first levels, open otherwise and from level 4 on. It eases there at a
/// rate of 5 per second.
/// </summary>
public sealed class LapTop : Component
{
    private const float Rate = 5f;

    /// <summary>The renderer on the laptop's own object.</summary>
    public MeshRenderer? meshRenderer;

    protected override void OnFirstFrame() => meshRenderer = GetComponent<MeshRenderer>();

    protected override void OnFrame()
    {
        if (meshRenderer == null) return;
        float w = meshRenderer.GetBlendShapeWeight(0);
        float target = TargetWeight();
        meshRenderer.SetBlendShapeWeight(0, w + (target - w) * Math.Clamp(Time.FrameTime * Rate, 0f, 1f));
    }

    /// <summary>Where the lid is heading now.</summary>
    public static float TargetWeight()
    {
        var ui = UIManager.Instance;
        var items = ItemManager.Instance;
        if (ui == null || items == null || ui.MenuMode != MenuMode.MainMenu || items.gadgetAccepted != 0) return 100f;
        return (LevelManager.Instance?.currentLevel ?? 0) < 4 ? 0f : 100f;
    }
}
