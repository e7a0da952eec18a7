using Dapplewick.Engine.Core;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Customers;

/// <summary>
/// The end of the game: once the last customer of the last workshop has gone home, the workshop says so and shows
/// what there is to do now (look at the decorated gadgets: the panel's button opens the gallery) in place of the start
/// prompt, which does not come back. It stays so at every later start. The moment the end is reached, the gallery
/// opens by itself with a thank-you, once the last customer has said thanks.
/// </summary>
public sealed class EndOfGame : Component
{
    public static EndOfGame? Instance;

    /// <summary>Seconds from the end to the gallery: the last customer's thanks pop up and go first.</summary>
    public const float GallerySeconds = 2.2f;

    /// <summary>The overlay panel that says the game is done and what the player can do.</summary>
    public SceneObject? panel;
    /// <summary>The gallery the end of the game leads into.</summary>
    public IGalleryWindow? gallery;

    private bool _shownBefore;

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

    /// <summary>Shows the end as it stands (at a start after the end, its panel only).</summary>
    public void Show()
    {
        _shownBefore = true;
        UIManager.Instance?.tapToStart?.SetActive(false);
        panel?.SetActive(true);
    }

    /// <summary>
    /// The last customer has been served and asked for the next one: the end shows, and when this is the moment the
    /// end is reached (not a tap on a game that had ended before), the gallery follows with its thank-you.
    /// </summary>
    public void Arrive()
    {
        bool first = !_shownBefore;
        Show();
        if (first) CallLater(nameof(OpenGallery), GallerySeconds);
    }

    /// <summary>Opens the gallery with the thank-you.</summary>
    public void OpenGallery() => gallery?.Open(thankYou: true);
}
