/*
 * Checks how a particle effect emits, ages, moves and stops, by stepping a seeded world in fixed
 * frames and reading the effect's count and particles. Effect builds a world holding one
 * configured effect, and Run advances it by whole frames. The tests mostly switch the stream off
 * and use a burst, or choose a lifetime longer than the run, so that the expected counts can be
 * worked out by hand.
 */
using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Tests.Engine.Animation;

public class ParticleEffectTests
{
    /// <summary>
    /// A sixteenth is exact in binary, so frame times add up to 0.25, 0.5 or 1 without drift and
    /// burst times fall on frame boundaries.
    /// </summary>
    private const float Dt = 1f / 16f;

    private static void Run(World w, float seconds)
    {
        // Rounds to whole frames: 0.25 s is 4 frames and Dt + 1 is 17.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) w.Step(Dt);
    }

    private static (World, ParticleEffect) Effect(Action<ParticleEffect> setup)
    {
        var w = new World(seed: 3);
        // Assigned inside the Build callback, which has to run before the tuple is returned.
        ParticleEffect fx = null!;
        // Settings go in before the effect is created, as a scene builds it.
        w.Build(() =>
        {
            fx = w.CreateObject("confetti").AddComponent<ParticleEffect>();
            setup(fx);
        });
        return (w, fx);
    }

    [Fact]
    public void A_stream_lets_out_its_rate_per_second()
    {
        var (w, fx) = Effect(f => { f.EmissionRate = 20f; f.Lifetime = 10f; });
        Run(w, 1f);
        // 16 frames at 20 × 1/16 = 1.25 particles make 20; the range allows for one still owed.
        // The 10 s lifetime keeps deaths out of the count.
        Assert.InRange(fx.Count, 19, 20);
        Run(w, 1.5f);
        Assert.InRange(fx.Count, 49, 50);
        Assert.True(fx.IsPlaying && fx.IsEmitting);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        var (w, fx) = Effect(f => { f.EmissionRate = 0f; f.Lifetime = 0.5f; f.Looping = false; f.Duration = 0.25f; f.Bursts.Add(new ParticleBurst(0f, 10)); });
        Run(w, 0.25f);
        Assert.Equal(10, fx.Count);
        Assert.Equal(0.1875f, fx.Particles[0].Age, 4); // let out in the first frame, aged from the next
        // Twelve frames in all leave the burst 11/16 s old, past its 0.5 s lifetime.
        Run(w, 0.5f);
        Assert.Equal(0, fx.Count);
        Assert.False(fx.IsPlaying); // a one-off effect is over once its last particle is gone
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_colour_and_size_change_over_life()
    {
        var (w, fx) = Effect(f =>
        {
            f.EmissionRate = 0f;
            f.Lifetime = 2f;
            f.StartSpeed = 0f;
            f.Gravity = new Vector3(0, -10, 0);
            f.StartSize = 0.2f;
            f.SizeOverLife = Curve.Between(1f, 0f);
            f.ColorOverLife = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
            f.Bursts.Add(new ParticleBurst(0f, 1));
        });
        // The extra frame lets the particle out at age 0, so the following second brings it to
        // exactly half of its 2 s life.
        Run(w, Dt + 1f);
        var p = fx.Particles[0];
        // Sixteen steps that update speed before position give about −5.31 rather than the exact
        // −5, so the range leaves room for the integration error.
        Assert.InRange(p.Position.Y, -5.5f, -4.8f); // about g t² / 2
        Assert.Equal(0.1f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
    }

    [Fact]
    public void Bursts_fire_at_their_times_in_every_cycle()
    {
        var (w, fx) = Effect(f =>
        {
            f.EmissionRate = 0f;
            // Outlives the whole run, so the counts add up: 30, then 40, then 70.
            f.Lifetime = 10f;
            f.Duration = 1f;
            f.Bursts.Add(new ParticleBurst(0f, 30));
            f.Bursts.Add(new ParticleBurst(0.5f, 10));
        });
        Run(w, Dt);
        Assert.Equal(30, fx.Count);
        Run(w, 0.5f);
        Assert.Equal(40, fx.Count);
        Run(w, 0.5f); // the next cycle begins with its burst at 0
        Assert.Equal(70, fx.Count);
    }

    [Fact]
    public void Stop_lets_live_particles_carry_on_and_clear_removes_them()
    {
        // A rate of 16 lets out one particle per frame, and none reaches 1 s of age before the
        // stop.
        var (w, fx) = Effect(f => { f.EmissionRate = 16f; f.Lifetime = 1f; f.StartSpeed = 1f; f.Spread = 0f; });
        Run(w, 0.5f);
        int alive = fx.Count;
        fx.Stop();
        Assert.False(fx.IsPlaying);
        float y = fx.Particles[0].Position.Y;
        // The oldest particle is still under 0.75 s old here, so the count must not change.
        Run(w, 0.25f);
        Assert.Equal(alive, fx.Count);
        Assert.True(fx.Particles[0].Position.Y > y); // still flying
        Run(w, 1f);
        Assert.Equal(0, fx.Count);

        fx.Play();
        Run(w, 0.5f);
        Assert.True(fx.Count > 0);
        fx.Clear();
        Assert.Equal(0, fx.Count);
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 11f)]
    [InlineData(SimulationSpace.World, 1f)]
    public void Local_particles_move_with_the_effect_and_world_particles_stay_behind(SimulationSpace space, float expectedX)
    {
        var (w, fx) = Effect(f => { f.Space = space; f.EmissionRate = 0f; f.StartSpeed = 0f; f.Lifetime = 5f; f.Bursts.Add(new ParticleBurst(0f, 1)); });
        // Set before the first step, because the burst fires there and the particle must start at
        // x = 1.
        fx.Transform.Position = new Vector3(1, 0, 0);
        Run(w, Dt);
        fx.Transform.Position = new Vector3(11, 0, 0);
        Run(w, Dt);
        // Positions are held in simulation space, so one conversion serves both rows: the local
        // particle is carried to 11, the world one stays at 1.
        var world = Vector3.Transform(fx.Particles[0].Position, fx.SimulationToWorld);
        Assert.Equal(expectedX, world.X, 4);
    }

    [Fact]
    public void Nothing_moves_while_time_stands_still_and_copies_start_empty()
    {
        var (w, fx) = Effect(f => { f.EmissionRate = 16f; f.Lifetime = 5f; });
        Run(w, 0.5f);
        int n = fx.Count;
        var pos = fx.Particles[0].Position;
        w.Time.TimeScale = 0f;
        Run(w, 1f);
        Assert.Equal(n, fx.Count);
        Assert.Equal(pos, fx.Particles[0].Position);

        // Copied while the source still has live particles, and checked before any further step.
        var copy = w.Instantiate(fx.Object).GetComponent<ParticleEffect>()!;
        Assert.Equal(0, copy.Count);
        Assert.True(copy.IsPlaying); // plays when shown
    }
}
