using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;
using Dapplewick.Game.Kit;

namespace Dapplewick.Game.Store;

/// <summary>
/// A card across the top of the window while the game cannot save (a full disk, a folder made read-only): which
/// folder, what the system said, and that the player's work is kept and saved as soon as the disk takes it again.
/// It goes away by itself once saving works again; its button puts it away until something else goes wrong.
/// Lives for the whole run, over every workshop's overlay.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const int SortOrder = 950;
    public const string Title = "Your work could not be saved";
    public const string Reassurance = "It is kept and saved as soon as the folder takes it again.";

    public SceneObject? card;
    public OverlayText? folderText;
    public OverlayText? reasonText;

    private SaveWriter? _saves;
    private SaveProblem? _putAway;

    /// <summary>The problem shown now, or null while the card is hidden.</summary>
    public SaveProblem? Shown { get; private set; }

    protected override void OnFirstFrame()
    {
        _saves = World.TryService<SaveWriter>();
        if (_saves == null) return;
        _saves.ProblemChanged += Show;
        Show(_saves.Problem);
    }

    protected override void OnDestroyed()
    {
        if (_saves != null) _saves.ProblemChanged -= Show;
    }

    /// <summary>The card's button: hidden until saving fails in another way or in another folder.</summary>
    public void PutAway()
    {
        _putAway = Shown;
        Show(_saves?.Problem);
    }

    private void Show(SaveProblem? problem)
    {
        if (problem == null) _putAway = null;
        bool visible = problem != null && problem != _putAway;
        Shown = visible ? problem : null;
        if (visible)
        {
            if (folderText != null) folderText.Text = problem!.Folder;
            if (reasonText != null) reasonText.Text = char.ToUpperInvariant(problem!.Reason[0]) + problem.Reason[1..] + ".";
        }
        card?.SetActive(visible);
    }

    /// <summary>Builds the card on a canvas of its own under <paramref name="parent"/>, hidden.</summary>
    public static SaveProblemNotice Build(SceneObject parent)
    {
        var canvas = new SceneObject("Save Problem Canvas", parent).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = SortOrder;
        var notice = canvas.Object.AddComponent<SaveProblemNotice>();

        var ink = Theme.Dusk.WithAlpha(0.96f);
        // Below the bars and the settings button along the top edge, so every control stays in reach.
        var card = canvas.Object.AddRounded("Save Problem", Anchor.Top, new Vector2(0, -250), new Vector2(1020, 360), ink, 48);
        card.Object.AddComponent<PressCatcher>(); // presses on the card stay on it
        var title = card.Object.AddText("Title", Title, 50, Anchor.Top, new Vector2(0, -22), new Vector2(960, 64), Color.FromHex("#FFC93C"), bold: true);
        title.Object.AddComponent<TranslatedText>();
        notice.folderText = card.Object.AddText("Folder", "", 34, Anchor.Top, new Vector2(0, -96), new Vector2(960, 50), Color.White);
        notice.reasonText = card.Object.AddText("Reason", "", 40, Anchor.Top, new Vector2(0, -150), new Vector2(960, 56), Color.White, bold: true);
        var kept = card.Object.AddText("Kept", Reassurance, 34, Anchor.Top, new Vector2(-90, -214), new Vector2(780, 110), new Color(1, 1, 1, 0.85f));
        kept.Object.AddComponent<TranslatedText>();
        var ok = card.Object.AddButton("OK Button", Anchor.BottomRight, new Vector2(-30, 26), new Vector2(170, 96), Color.FromHex("#3DBE8B"), 48, notice.PutAway);
        ok.Object.AddCaption("OK", 48, Color.White).Object.AddComponent<TranslatedText>();
        notice.card = card.Object;
        card.Object.SetActive(false);
        return notice;
    }
}
