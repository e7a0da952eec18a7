/*
 * Tests the showcase's peel benches: how a setting's text becomes a ShowcaseChoice, and what
 * PeelPreview builds from one. Build makes a world for a choice and steps it once; Films then
 * finds the film materials in it, whose peel vector carries the progress in X. The row is checked
 * for its progresses and labels, the loop by recording progress frame by frame over more than one
 * round, and the shader by its registration and files.
 */
using System.Numerics;
using Dapplewick.Desktop.Rendering;
using Dapplewick.Desktop.Showcase;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Tests.Desktop.Showcase;

public class PeelPreviewTests
{
    /// <summary>
    /// A missing or empty value gives the workbench without complaint, while a bad one gives the
    /// workbench with a problem. Case and outer spaces are ignored. A progress must be a real
    /// number from 0 up with a dot for decimals, so "peel:1,2" and "peel:NaN" are refused.
    /// </summary>
    [Theory]
    [InlineData(null, ShowcaseKind.Workbench, 0f, false)]
    [InlineData("", ShowcaseKind.Workbench, 0f, false)]
    [InlineData("workbench", ShowcaseKind.Workbench, 0f, false)]
    [InlineData("peel", ShowcaseKind.PeelRow, 0f, false)]
    [InlineData(" PEEL ", ShowcaseKind.PeelRow, 0f, false)]
    [InlineData("peel:1.2", ShowcaseKind.PeelStill, 1.2f, false)]
    [InlineData("peel:0", ShowcaseKind.PeelStill, 0f, false)]
    [InlineData("peel:play", ShowcaseKind.PeelLoop, 0f, false)]
    [InlineData("peel:", ShowcaseKind.Workbench, 0f, true)]
    [InlineData("peel:-1", ShowcaseKind.Workbench, 0f, true)]
    [InlineData("peel:1,2", ShowcaseKind.Workbench, 0f, true)]
    [InlineData("peel:NaN", ShowcaseKind.Workbench, 0f, true)]
    [InlineData("curl", ShowcaseKind.Workbench, 0f, true)]
    public void The_showcase_variable_picks_the_bench(string? value, ShowcaseKind kind, float progress, bool complains)
    {
        var choice = ShowcaseChoice.Parse(value);
        Assert.Equal(kind, choice.Kind);
        Assert.Equal(progress, choice.Progress);
        Assert.Equal(complains, choice.Problem != null);
        // The message has to name the variable, so whoever set it knows what to correct.
        if (complains) Assert.Contains(ShowcaseChoice.Variable, choice.Problem);
    }

    private static World Build(ShowcaseChoice choice)
    {
        var world = new World(new ScriptedInput());
        // Makes an exception inside a component fail the test instead of letting the world carry
        // on.
        world.ThrowOnComponentException = true;
        world.ScreenSize = new Vector2(1280, 1024);
        PeelPreview.Build(world, choice);
        // One frame lets the new components run before a test looks at them.
        world.Step(1f / 60f);
        return world;
    }

    private static Material[] Films(World world) =>
        world.FindAll<MeshRenderer>().Select(r => r.Material!).Where(m => m.Shader == Material.Peel).ToArray();

    [Fact]
    public void The_row_lays_out_a_film_at_each_progress_with_its_label_on_screen()
    {
        var world = Build(new ShowcaseChoice(ShowcaseKind.PeelRow));
        // Compares values and order, so the films must be found in the same order as RowProgress
        // lists them.
        Assert.Equal(PeelPreview.RowProgress, Films(world).Select(m => m.GetVector(Material.PeelVectorName).X));
        var labels = world.FindAll<OverlayText>().ToArray();
        Assert.Equal(PeelPreview.RowProgress.Length, labels.Length);
        var canvas = world.FindFirst<Canvas>()!;
        foreach (var label in labels)
        {
            // Anchored positions are in canvas units; the scale factor turns them into pixels, to
            // compare with the 1280 × 1024 screen.
            var at = label.GetComponent<OverlayRect>()!.AnchoredPosition * canvas.ScaleFactor;
            Assert.InRange(at.X, 0, 1280);
            Assert.InRange(at.Y, 0, 1024);
        }
        Assert.DoesNotContain(world.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_loop_peels_its_film_as_a_player_would_then_starts_over()
    {
        var world = Build(new ShowcaseChoice(ShowcaseKind.PeelLoop));
        var film = Assert.Single(Films(world));
        var seen = new List<float>();
        float round = PeelLoop.Flat + PeelLoop.Hint + PeelLoop.Drag + PeelLoop.Away;
        // Runs one second past a full round, so the recording includes the start of the next one.
        for (int i = 0; i < (round + 1f) * 60; i++)
        {
            world.Step(1f / 60f);
            seen.Add(film.GetVector(Material.PeelVectorName).X);
        }
        // An exact match, so the hint must settle on 0.4 for at least one frame and not just pass
        // near it.
        Assert.Contains(0.4f, seen);                                  // the hint
        Assert.Contains(seen, p => p is > 0.6f and < 1.3f);           // the drag
        Assert.Contains(seen, p => p >= PeelCurl.FadeTo);             // rolled away and gone
        // The frame right after the last gone one must be flat again, with no values in between.
        // The extra second of recording makes sure that frame exists.
        int last = seen.FindLastIndex(p => p >= PeelCurl.FadeTo);
        Assert.Equal(0f, seen[last + 1]);                             // then it lies flat again
    }

    [Fact]
    public void The_films_shader_is_registered_double_sided_and_blended_with_its_files_in_the_assets()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "shaders");
        var registry = new ShaderRegistry(folder, new GameLog());
        var peel = registry.Definition(Material.Peel);
        Assert.NotNull(peel);
        Assert.True(peel.DoubleSided);
        Assert.Equal(RenderQueue.Transparent, peel.Queue);
        Assert.Equal(BlendStyle.Alpha, peel.Blend);
        Assert.True(peel.DepthWrite);
        Assert.True(File.Exists(Path.Combine(folder, peel.VertexFile)));
        Assert.True(File.Exists(Path.Combine(folder, peel.FragmentFile)));
    }
}
