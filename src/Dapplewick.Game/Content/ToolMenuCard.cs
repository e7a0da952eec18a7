using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Content;

/// <summary>
/// The tool menu: a card that opens to the left of the tool menu button (and goes with it), one round button per
/// painting tool (<see cref="PaintingTools"/>, in order) with its lock (child 1), its mark (child 2) and its name,
/// the card as wide as the row of buttons. The menu button shows the tool in hand.
/// </summary>
public sealed class ToolMenuCard
{
    /// <summary>The spacing of the tools' buttons on the card, and the card's width beyond its row of buttons.</summary>
    private const float ButtonSpacing = 180f, CardMargin = 30f;

    /// <summary>Opens and closes the card (it sits on the tool menu button).</summary>
    public ToolMenu Menu = null!;
    /// <summary>The tools' buttons, by tool value.</summary>
    public ToolButton[] Buttons = Array.Empty<ToolButton>();

    /// <summary>Builds the menu onto the tool menu button, closed.</summary>
    public static ToolMenuCard Build(SceneObject menuButton)
    {
        var result = new ToolMenuCard();
        var tools = PaintingTools.All;
        var icons = tools.Select(t => GameIcons.Of(t, 128, Theme.Ink)).ToArray();
        float cardWidth = CardMargin + ButtonSpacing * tools.Count;
        var card = menuButton.AddRounded("Tool Menu", Anchor.Left, new Vector2(-28, 0), new Vector2(cardWidth, 250), Theme.Cream, 56);
        card.Object.GetComponent<OverlayRect>()!.Pivot = new Vector2(1f, 0.5f);
        var panel = card.Object;
        // Presses between the buttons stay on the card: they neither paint nor close the menu.
        panel.AddComponent<PressCatcher>();
        var tail = panel.AddImage("Tail", Anchor.Right, Vector2.Zero, new Vector2(44, 44), Theme.Cream);
        var tailRect = tail.Object.GetComponent<OverlayRect>()!;
        tailRect.Pivot = new Vector2(0.5f, 0.5f);
        tail.Object.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        tail.HitTarget = false;

        var menu = menuButton.AddComponent<ToolMenu>();
        menu.ui = new[] { panel };
        result.Menu = menu;
        menuButton.GetComponent<OverlayButton>()!.Clicked.Add(() =>
        {
            if (panel.ActiveSelf) menu.HideTools();
            else menu.ShowTools();
        });

        // A locked tool shows its price: a video to watch.
        var video = GameIcons.Video(96, Color.White);
        var check = GameIcons.Check(96, Color.White);
        result.Buttons = new ToolButton[tools.Count];
        for (int i = 0; i < tools.Count; i++)
        {
            var tool = tools[i];
            // The row of buttons is centred on the card.
            float x = (i - (tools.Count - 1) / 2f) * ButtonSpacing;
            var face = OverlayParts.IconButton(panel, tool.ButtonName, Anchor.Top, new Vector2(x, -24), 140, Color.White, icons[i], null); // child 0: the icon
            var button = face.Object;
            OverlayParts.Badge(button, "Lock", Anchor.TopRight, new Vector2(14, 14), 62, Theme.Coral, video);                         // child 1
            OverlayParts.Badge(button, "Selected", Anchor.BottomRight, new Vector2(14, -10), 58, Theme.Ink, check).SetActive(false); // child 2
            button.AddText("Label", tool.Caption, 36, Anchor.Bottom, new Vector2(0, -58), new Vector2(190, 48), Theme.Ink, bold: true);
            var toolButton = button.AddComponent<ToolButton>();
            toolButton.thisTool = tool.Tool;
            toolButton.opened = tool.StartsOpen ? 1 : 0;
            toolButton.green = Theme.Mint;
            face.Clicked.Add(toolButton.ChooseTool);
            // An open tool is in hand at once and the menu closes; a locked one keeps the menu open for its video.
            face.Clicked.Add(() => { if (toolButton.opened == 1) menu.HideTools(); });
            result.Buttons[i] = toolButton;
        }
        panel.SetActive(false);

        var inHand = menuButton.AddComponent<CurrentToolIcon>();
        inHand.Icon = menuButton.FindChild("Icon")?.GetComponent<OverlayImage>();
        inHand.Sprites = icons;
        return result;
    }

    /// <summary>Shows the tool in hand on the tool menu button.</summary>
    private sealed class CurrentToolIcon : Component
    {
        public OverlayImage? Icon;
        public Sprite[] Sprites = Array.Empty<Sprite>();
        private Painter? _painter;

        protected override void OnFirstFrame()
        {
            _painter = Painter.Instance;
            if (_painter != null) _painter.toolSelected += Refresh;
            Refresh();
        }

        protected override void OnDestroyed()
        {
            if (_painter != null) _painter.toolSelected -= Refresh;
        }

        private void Refresh()
        {
            int tool = (int)(Painter.Instance?.Tool ?? PaintingTools.First.Tool);
            if (Icon != null && tool >= 0 && tool < Sprites.Length) Icon.Sprite = Sprites[tool];
        }
    }
}
