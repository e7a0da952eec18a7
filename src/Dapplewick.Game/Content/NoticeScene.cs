using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Services;

namespace Dapplewick.Game.Content;

/// <summary>
/// What the window shows when the game cannot start (another copy is already playing on the same folder, a saved
/// file may not be read): one card with a title, what happened and what to do, and a button that quits. Esc, closing
/// the window or the button all quit; nothing is saved, nothing in the data directory is touched.
/// </summary>
public static class NoticeScene
{
    public const string Name = "Notice";
    public static readonly Color Wall = new(0.96f, 0.88f, 0.80f);

    /// <summary>A world showing the notice; it asks to quit when the player presses the button.</summary>
    public static World Create(string title, string message, IInputSource? input = null)
    {
        var world = new World(input);
        world.Scenes.Add(Name, w => Build(w, title, message));
        world.LoadSceneNow(0);
        return world;
    }

    private static void Build(World world, string title, string message)
    {
        var canvas = OverlayBuilder.CreateCanvas(world, "Notice", new Vector2(1080, 1920), 0.5f);
        var root = canvas.Object;
        ServiceLook.Fill(root, "Wall", Wall).HitTarget = false;
        var card = ServiceLook.Card(root, "Card", Vector2.Zero, new Vector2(960, 980));
        ServiceLook.Label(card, "Title", title, 60, Anchor.Top, new Vector2(0, -120), new Vector2(860, 150), Theme.Ink, bold: true);
        var body = ServiceLook.Label(card, "Message", message, 40, Anchor.Top, new Vector2(0, -290), new Vector2(860, 400),
            Theme.Ink.WithAlpha(0.8f));
        body.HitTarget = false;
        ServiceLook.Pill(card, "Quit", Anchor.Bottom, new Vector2(0, 120), new Vector2(440, 130), Theme.Coral, "Quit", Color.White, 54,
            () => world.RequestQuit("the player pressed Quit on the notice"));
        root.AddComponent<EscQuits>();
    }

    /// <summary>Esc quits the notice, as its button does (the window leaves Esc to the game).</summary>
    private sealed class EscQuits : Component
    {
        protected override void OnFrame()
        {
            if (World.Input.KeyPressed(Key.Escape)) World.RequestQuit("the player pressed Esc on the notice");
        }
    }
}
