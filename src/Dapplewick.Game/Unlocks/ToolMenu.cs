using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Unlocks;

/// <summary>Opens and closes the tool menu: shows or hides the objects it is made of.</summary>
public sealed class ToolMenu : Component
{
    /// <summary>The objects of the tool menu.</summary>
    public SceneObject[] ui = Array.Empty<SceneObject>();

    public void ShowTools() => SetShown(true);

    public void HideTools() => SetShown(false);

    private void SetShown(bool shown)
    {
        foreach (var o in ui) o?.SetActive(shown);
    }
}
