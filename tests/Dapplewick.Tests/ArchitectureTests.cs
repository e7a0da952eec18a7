using System.Reflection;
using Dapplewick.Desktop;
using Dapplewick.Engine.Core;
using Dapplewick.Game;

namespace Dapplewick.Tests;

/// <summary>
/// The layers hold, read from the compiled assemblies: Desktop → Game → Engine, the window library only in Desktop,
/// the desktop's drawing and input knowing only the engine's world, and inside the game each folder importing only
/// the folders below it (<see cref="GameMayImport"/>).
/// </summary>
public class ArchitectureTests
{
    private const string Game = "Dapplewick.Game", Desktop = "Dapplewick.Desktop", Window = "Raylib_cs";

    private static readonly Assembly EngineAssembly = typeof(World).Assembly;
    private static readonly Assembly GameAssembly = typeof(GameBoot).Assembly;
    private static readonly Assembly DesktopAssembly = typeof(Program).Assembly;

    /// <summary>The workshop's controllers call one another directly, both ways, as their documented behaviour has it.</summary>
    private static readonly string[] Controllers = { "Workshop", "Customers", "Store", "Unlocks" };

    /// <summary>
    /// The game's folders, each with the folders it may import (besides the engine). The shared types, the theme
    /// and the painting tools (Common) import nothing; the desktop stand-ins for the phone's services only Common;
    /// the models and the art only what lies below them; the controllers and the kit do not reach up into the
    /// scenes that build them (Content) nor into the bot that plays them (Autoplay); the gallery of decorated gadgets
    /// stands over the workshops it shows (Content), and the game's start builds it over each workshop.
    /// </summary>
    private static readonly Dictionary<string, string[]> GameMayImport = new()
    {
        ["Common"] = [],
        ["Services"] = ["Common"],
        ["Device"] = ["Common", "Services"],
        ["Kit"] = ["Common", "Services", "Publisher"],
        ["Publisher"] = ["Common", "Services", "Kit"],
        ["Workshop"] = ["Common", "Services", "Device", "Kit", "Publisher", .. Controllers],
        ["Customers"] = ["Common", "Services", "Device", "Kit", "Publisher", .. Controllers],
        ["Store"] = ["Common", "Services", "Device", "Kit", "Publisher", .. Controllers],
        ["Unlocks"] = ["Common", "Services", "Device", "Kit", "Publisher", .. Controllers],
        ["Content.Models"] = ["Common"],
        ["Content.Art"] = ["Common", "Content.Models"],
        ["Content"] = ["Common", "Services", "Device", "Kit", "Publisher", .. Controllers, "Content.Models", "Content.Art"],
        ["Gallery"] = ["Common", "Services", "Device", "Kit", "Publisher", .. Controllers, "Content", "Content.Models", "Content.Art"],
        [""] = ["Common", "Services", "Device", "Kit", "Publisher", .. Controllers, "Content", "Content.Models", "Content.Art", "Gallery"],
        ["Autoplay"] = ["Common", "Services", "Device", "Kit", "Publisher", .. Controllers, "Content", "Content.Models", "Content.Art", "Gallery", ""],
    };

    public static TheoryData<string> Layers => new("engine", "game");

    [Theory]
    [MemberData(nameof(Layers))]
    public void The_engine_knows_no_game_and_the_game_no_desktop_and_neither_the_window_library(string layer)
    {
        var (assembly, forbidden) = layer == "engine" ? (EngineAssembly, new[] { Game, Desktop, Window }) : (GameAssembly, new[] { Desktop, Window });
        var references = assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.DoesNotContain("Raylib-cs", references);
        Assert.DoesNotContain(DesktopAssembly.GetName().Name, references);
        if (layer == "engine") Assert.DoesNotContain(GameAssembly.GetName().Name, references);
        var wrong = new ImportGraph(assembly).Edges.Where(e => forbidden.Any(f => Under(e.Key.To, f))).Select(Describe).ToList();
        Assert.True(wrong.Count == 0, $"The {layer} imports what it must not: {string.Join("; ", wrong)}");
    }

    [Fact]
    public void Each_folder_of_the_game_imports_only_the_folders_below_it()
    {
        var graph = new ImportGraph(GameAssembly);
        var folders = GameAssembly.GetTypes().Select(t => t.Namespace ?? "").Where(n => Under(n, Game)).Select(Folder).Distinct();
        var unplaced = folders.Where(f => !GameMayImport.ContainsKey(f)).ToList();
        Assert.True(unplaced.Count == 0, $"Give each new folder of the game its place in {nameof(GameMayImport)}: {string.Join(", ", unplaced)}");

        var wrong = graph.Edges
            .Where(e => Under(e.Key.To, Game) && !GameMayImport[Folder(e.Key.From)].Contains(Folder(e.Key.To)))
            .Select(Describe).OrderBy(d => d, StringComparer.Ordinal).ToList();
        Assert.True(wrong.Count == 0, $"A folder of the game imports one above it: {string.Join("; ", wrong)}");
    }

    [Fact]
    public void The_desktop_draws_and_hears_only_the_engines_world_and_closes_the_game_through_the_game()
    {
        var graph = new ImportGraph(DesktopAssembly);
        string[] engineOnly = { "Rendering", "Overlay", "Input", "Audio", "Cli" };
        var wrong = graph.Edges
            .Where(e => Under(e.Key.To, Game) && engineOnly.Any(f => Under(e.Key.From, $"{Desktop}.{f}")))
            .Concat(graph.Edges.Where(e => Under(e.Key.To, $"{Game}.Kit")))
            .Select(Describe).ToList();
        Assert.True(wrong.Count == 0, $"The desktop reaches where it must not: {string.Join("; ", wrong)}");
    }

    /// <summary>The folder of a game namespace: "Content.Models" for Dapplewick.Game.Content.Models, "" for the game's root.</summary>
    private static string Folder(string ns) => ns == Game ? "" : ns[(Game.Length + 1)..];

    private static bool Under(string ns, string root) => ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal);

    private static string Describe(KeyValuePair<(string From, string To), string> edge) => $"{edge.Key.From} → {edge.Key.To} ({edge.Value})";
}
