/*
 * Tests the frame pacer against simulated time, so that ten seconds of frames run at once and give
 * the same figures on each run. The fake clock hands the pacer its time source and its sleep, and
 * then plays the host's loop: note the start, spend the work, wait. The tests judge the pacer by
 * the total time, the number of sleeps and the gaps between frame starts.
 */
using Dapplewick.Desktop.Host;

namespace Dapplewick.Tests.Desktop.Host;

/// <summary>The window never draws faster than the display shows, and waits by sleeping.</summary>
public class FramePacerTests
{
    /// <summary>A clock that moves only when the pacer sleeps or a frame's work is done.</summary>
    private sealed class FakeClock
    {
        public double Now;
        public int Sleeps;
        /// <summary>
        /// Seconds added to each sleep, imitating a system that wakes the thread late.
        /// </summary>
        public double Oversleep;
        public readonly List<double> FrameStarts = new();

        public FramePacer Pacer(int target, int refresh)
        {
            var p = new FramePacer(() => Now, d =>
            {
                Assert.True(d > TimeSpan.Zero, "the pacer asked to sleep for nothing");
                Sleeps++;
                Now += d.TotalSeconds + Oversleep;
            });
            p.SetRate(target, refresh);
            return p;
        }

        /// <summary>Runs frames that each take <paramref name="work"/> seconds, the way the host's loop does.</summary>
        public void Run(FramePacer p, int frames, Func<int, double> work)
        {
            for (int i = 0; i < frames; i++)
            {
                FrameStarts.Add(Now);
                Now += work(i);
                p.WaitForNextFrame();
            }
        }
    }

    /// <summary>
    /// A rate of zero or below sets no limit of its own; with no display rate, 60 stands in for it.
    /// </summary>
    [Theory]
    [InlineData(200, 0, 60)]   // the game asks for 200, the display does not say (Xvfb): 60
    [InlineData(200, 144, 144)]
    [InlineData(30, 60, 30)]
    [InlineData(0, 0, 60)]
    [InlineData(-1, 75, 75)]
    public void The_rate_is_the_lower_of_the_game_and_the_display(int target, int refresh, int expected) =>
        Assert.Equal(expected, FramePacer.RateFor(target, refresh));

    [Fact]
    public void An_idle_menu_draws_sixty_frames_a_second_with_one_sleep_a_frame()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer(200, 0);
        clock.Run(pacer, 600, _ => 0.0005);
        // 600 frames at 60 a second take 10 s, and the 0.5 ms of work leaves each frame something
        // to sleep.
        Assert.InRange(clock.Now, 9.99, 10.01);
        Assert.Equal(600, clock.Sleeps);
    }

    [Fact]
    public void Sleeps_that_end_late_are_made_up_by_the_next_frames()
    {
        var clock = new FakeClock { Oversleep = 0.003 };
        var pacer = clock.Pacer(60, 60);
        clock.Run(pacer, 600, _ => 0.002);
        // If each late wake were simply added, a frame would last 16.7 + 3 ms, about 51 a second;
        // staying above 59 needs later sleeps to be shortened.
        Assert.InRange(600 / clock.Now, 59.0, 60.0);
    }

    [Fact]
    public void Frames_slower_than_the_display_are_not_slowed_further()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer(200, 60);
        clock.Run(pacer, 100, _ => 0.025);
        // Work of 25 ms already exceeds the 16.7 ms frame, so 100 frames should take little more
        // than 2.5 s.
        Assert.InRange(clock.Now, 2.5, 2.52);
    }

    [Fact]
    public void A_long_frame_is_not_followed_by_a_burst_of_quick_ones()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer(60, 60);
        clock.Run(pacer, 40, i => i == 10 ? 0.25 : 0.001);
        // Gap 10 holds the 250 ms frame, so skipping 11 leaves only the gaps after it.
        var gaps = clock.FrameStarts.Zip(clock.FrameStarts.Skip(1), (a, b) => b - a).Skip(11).ToList();
        Assert.All(gaps, g => Assert.True(g >= 1.0 / 60 - 1e-6, $"a frame {g * 1000:0.0} ms after the one before"));
    }
}
