/*
 * Checks how a SpeechPop scales its bubble after Speech.SaySomething, by stepping a small world
 * one sixtieth of a second at a time. Scene wires the two components together, Watch steps the
 * world and records the scale after each frame, and At reads one moment from that recording. Times
 * in a recording count from the start of its own Watch call, not from the first speech.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Game.Customers;

namespace Dapplewick.Tests.Game.Customers;

/// <summary>The last customer's speech bubble: up, a second at full size, and away.</summary>
public class SpeechPopTests
{
    private const float Frame = 1f / 60f;

    private static (World World, Speech Speech, SpeechPop Bubble) Scene()
    {
        var world = new World { ThrowOnComponentException = true };
        var bubble = world.CreateObject("Speech Bubble");
        bubble.SetActive(false);
        var pop = bubble.AddComponent<SpeechPop>();
        var speech = world.CreateObject("Speech").AddComponent<Speech>();
        speech.bubble = bubble;
        pop.speech = speech;
        world.Step(Frame);
        return (world, speech, pop);
    }

    /// <summary>The bubble's uniform scale at each frame over the given seconds.</summary>
    private static List<(float T, float Scale)> Watch(World world, SpeechPop bubble, float seconds)
    {
        var frames = new List<(float, float)>();
        // The half frame of slack absorbs float rounding: 2.5 seconds gives 150 frames even if 150
        // * Frame lands slightly above 2.5.
        for (int i = 1; i * Frame <= seconds + Frame / 2; i++)
        {
            world.Step(Frame);
            frames.Add((i * Frame, bubble.Transform.LocalScale.X));
        }
        return frames;
    }

    /// <summary>
    /// Takes the first frame at or after t, and throws if the recording ends before t.
    /// </summary>
    private static float At(List<(float T, float Scale)> frames, float t) => frames.First(f => f.T >= t).Scale;

    [Fact]
    public void Saying_something_pops_the_bubble_up_to_110_percent_holds_it_for_a_second_and_shrinks_it_away()
    {
        var (world, speech, bubble) = Scene();
        speech.SaySomething();
        Assert.Equal(Vector3.Zero, bubble.Transform.LocalScale); // never a flash at full size

        var frames = Watch(world, bubble, 2.5f);

        Assert.InRange(At(frames, 0.25f), 0.2f, 1.09f);
        Assert.InRange(frames.Where(f => f.T < 0.7f).Max(f => f.Scale), 1.09f, 1.1001f); // its last frame before settling
        Assert.Equal(1f, At(frames, 0.7f));
        Assert.Equal(1f, At(frames, 1.5f));
        Assert.InRange(At(frames, 1.85f), 0.05f, 0.95f);
        Assert.Equal(0f, At(frames, 2.2f));
        Assert.Equal(new Vector3(0f), bubble.Transform.LocalScale);
    }

    [Fact]
    public void Saying_something_again_while_the_bubble_is_up_pops_it_again()
    {
        var (world, speech, bubble) = Scene();
        speech.SaySomething();
        Watch(world, bubble, 1f);

        speech.SaySomething();
        var frames = Watch(world, bubble, 2f);

        // A bubble merely resting at 1 from the first speech would stay below 1.05, so only a new
        // pop passes.
        Assert.True(frames.Where(f => f.T < 0.6f).Max(f => f.Scale) > 1.05f, "the bubble pops up again");
        Assert.Equal(0f, At(frames, 1.9f)); // both closes have run
    }
}
