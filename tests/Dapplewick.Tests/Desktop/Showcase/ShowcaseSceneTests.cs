/*
 * Runs the default showcase scene as the program starts it, without a window, and checks its timed
 * sequence. Start builds the world with scripted input and hands back its director; Run then
 * advances it in frames of a sixtieth of a second. The tests read the director's phone, sounds and
 * landing state, the live camera and the log after chosen times.
 */
using System.Numerics;
using Dapplewick.Desktop.Cli;
using Dapplewick.Desktop.Host;
using Dapplewick.Desktop.Showcase;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Audio;
using Dapplewick.Engine.Cameras;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;

namespace Dapplewick.Tests.Desktop.Showcase;

public class ShowcaseSceneTests
{
    private static (World World, ScriptedInput Input, ShowcaseDirector Show) Start()
    {
        var input = new ScriptedInput();
        var world = GameStartup.CreateWorld(new HostOptions { Seed = 5 }, input);
        world.ThrowOnComponentException = true;
        // The tap position below is worked out for this size, so changing it moves the button away
        // from the tap.
        world.ScreenSize = new Vector2(540, 960);
        GameStartup.Start(world);
        return (world, input, world.FindFirst<ShowcaseDirector>()!);
    }

    private static void Run(World world, float seconds)
    {
        // A part of a frame counts as a whole one: 0.5 seconds is 30 steps, 0.15 seconds is 9.
        for (int i = 0; i < seconds * 60; i++) world.Step(1f / 60f);
    }

    [Fact]
    public void The_phone_drops_in_then_confetti_bursts_and_the_view_moves_to_the_close_shot()
    {
        var (world, _, show) = Start();
        var blender = CameraBlender.OfMainCamera(world)!;
        Run(world, 0.5f);
        Assert.False(show.Landed);
        Assert.True(show.Phone!.LocalPosition.Y > show.RestPosition.Y + 0.5f);
        Assert.Equal("Wide Shot", blender.LiveCamera!.Name);

        Run(world, 1.2f);
        Assert.True(show.Landed);
        Assert.True(Vector3.Distance(show.RestPosition, show.Phone.LocalPosition) < 1e-4f);
        Assert.True(world.FindFirst<ParticleEffect>()!.Count > 50);
        Assert.Equal(1, show.Chime!.PlayCount);
        // The close shot is already the live camera while the view is still blending towards it,
        // so both checks hold at 1.7 seconds.
        Assert.Equal("Close Shot", blender.LiveCamera!.Name);
        Assert.True(blender.IsBlending);
        Assert.True(show.Turntable!.Enabled);
        Assert.DoesNotContain(world.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Tapping_start_clicks_and_makes_the_phone_hop()
    {
        var (world, input, show) = Start();
        // Waits until the phone has landed, so the hop starts from rest and the first chime is
        // already counted.
        Run(world, 2f);
        // The start button's holder stands on the bottom edge, 260 reference units up, so the button's middle is
        // 345 units up: 172.5 pixels at this window's half scale.
        input.Tap(new Vector2(270, 172));
        // Short enough to catch the phone still in the air.
        Run(world, 0.15f);
        Assert.Equal(1, show.Click!.PlayCount);
        Assert.True(show.Phone!.LocalPosition.Y > show.RestPosition.Y + 0.1f);
        Run(world, 1f);
        Assert.True(Vector3.Distance(show.RestPosition, show.Phone.LocalPosition) < 1e-4f);
        Assert.Equal(2, show.Chime!.PlayCount); // landed again after the hop
    }

    [Fact]
    public void The_workbench_music_plays_on_a_loop_from_the_start()
    {
        var (world, _, _) = Start();
        world.Step();
        // Single also fails if a second source named Music turns up.
        var music = world.FindAll<AudioSource>().Single(s => s.Name == "Music");
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
    }
}
