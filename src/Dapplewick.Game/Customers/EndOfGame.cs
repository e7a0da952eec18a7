using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Customers;

/// <summary>
/// The end of the game: once the last customer of the last workshop has gone home, the workshop says so and shows
/// what there is to do now (look at the decorated gadgets on the shelf) in place of the start prompt, which does not
/// come back. It stays so at every later start.
/// </summary>
public sealed class EndOfGame : Component
{
    public static EndOfGame? Instance;

    /// <summary>The overlay panel that says the game is done and what the player can do.</summary>
    public SceneObject? panel;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Every customer of every workshop has been served: this is the last workshop and its row is done.</summary>
    public static bool Reached(World world) =>
        ItemManager.Instance is { } items && items.acceptedGadgetNumber >= items.spawnedGadgets.Length
        && world.Scenes.ActiveIndex >= world.Scenes.Count - 1;

    public bool Shown => panel != null && panel.ActiveInHierarchy;

    public void Show()
    {
        UIManager.Instance?.tapToStart?.SetActive(false);
        panel?.SetActive(true);
    }
}
