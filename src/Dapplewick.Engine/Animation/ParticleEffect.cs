using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Animation;

/// <summary>Where particles live: moving with the effect's object, or left behind in the world.</summary>
public enum SimulationSpace { Local, World }

/// <summary>A number of particles let out at once, <see cref="Time"/> seconds into each cycle of the effect.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle. Positions and velocities are in the effect's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>Start size times the size-over-life curve.</summary>
    public float Size;
    public Color StartColor;
    /// <summary>Start colour times the colour-over-life gradient.</summary>
    public Color Color;

    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}

/// <summary>
/// Bursts and streams of billboard particles (stars, confetti, spray) simulated on game time. The host draws
/// <see cref="Particles"/> as camera-facing squares of their size and colour, placed by <see cref="SimulationToWorld"/>,
/// and, with <see cref="Trails"/> on, a streak behind each one coloured by <see cref="TrailColor"/> (head to tail)
/// reaching back <see cref="TrailLength"/> seconds of its motion. Nothing here draws.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _cycleTime;
    private float _emitCarry;
    private bool _emitting;
    private Random? _random;

    // ---- settings ----

    /// <summary>Seconds of one emission cycle; bursts are timed within it.</summary>
    public float Duration { get; set; } = 5f;
    /// <summary>Start a new cycle after each one (otherwise emission ends after <see cref="Duration"/>).</summary>
    public bool Looping { get; set; } = true;
    /// <summary>Starts playing each time the object is shown.</summary>
    public bool PlayOnShow { get; set; } = true;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; set; } = new();
    public int MaxParticles { get; set; } = 1000;
    public SimulationSpace Space { get; set; } = SimulationSpace.Local;

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange Lifetime { get; set; } = 1f;
    public FloatRange StartSpeed { get; set; } = 1f;
    /// <summary>Direction particles leave in, in the effect object's own axes.</summary>
    public Vector3 Direction { get; set; } = Axes.Up;
    /// <summary>Half-angle in degrees of the cone around <see cref="Direction"/> (180: every way).</summary>
    public float Spread { get; set; } = 25f;
    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float EmitRadius { get; set; }
    /// <summary>Acceleration in world units per second squared, e.g. (0, −9.81, 0).</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Slowing per second (0: none; 1: loses about 63% of its speed each second).</summary>
    public float Drag { get; set; }
    public FloatRange StartSize { get; set; } = 0.1f;
    /// <summary>Each particle starts with one of these, picked at random.</summary>
    public Color[] StartColors { get; set; } = { Color.White };
    /// <summary>Multiplies the start colour over the particle's life; null leaves it as it started.</summary>
    public Gradient? ColorOverLife { get; set; }
    /// <summary>Multiplies the start size over the particle's life; null leaves it as it started.</summary>
    public Curve? SizeOverLife { get; set; }
    /// <summary>The picture on each billboard (a star, a confetti strip); null draws a soft round dot.</summary>
    public CpuTexture? Texture { get; set; }
    /// <summary>Draw adding light (sparkles) rather than blending over (confetti).</summary>
    public bool Additive { get; set; }
    public bool Trails { get; set; }
    public float TrailLength { get; set; } = 0.1f;
    public Gradient TrailColor { get; set; } = Gradient.Constant(Color.White);

    // ---- state ----

    /// <summary>Playing: from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping effect has let out its last particle and all have died.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>Letting out new particles now.</summary>
    public bool IsEmitting => IsPlaying && _emitting;
    /// <summary>Any particle still alive.</summary>
    public bool IsAlive => _count > 0;
    public int Count => _count;
    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);
    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => _cycleTime;
    /// <summary>Maps particle positions to the world: the object's matrix in local space, identity in world space.</summary>
    public Matrix4x4 SimulationToWorld => Space == SimulationSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;

    // ---- control ----

    /// <summary>Starts emitting from the beginning of a cycle; does nothing while already playing.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
    }

    /// <summary>Stops emitting; live particles carry on to the end of their lives (or vanish now with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Lets out <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < MaxParticles; i++) Spawn();
    }

    protected internal override void OnShown()
    {
        if (PlayOnShow) Play();
    }

    protected internal override void OnCopied(Component original)
    {
        _particles = Array.Empty<Particle>();
        _count = 0;
        _random = null;
        IsPlaying = false;
        _emitting = false;
        Bursts = new List<ParticleBurst>(((ParticleEffect)original).Bursts);
    }

    protected internal override void OnFrame() => Simulate(Time.FrameTime);

    /// <summary>Moves the effect on by <paramref name="dt"/> seconds: ages and moves particles, then lets out new ones.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return; // time stands still
        MoveParticles(dt);
        if (IsPlaying && _emitting) EmitFor(dt);
        if (IsPlaying && !_emitting && _count == 0) IsPlaying = false;
    }

    private void MoveParticles(float dt)
    {
        if (_count == 0) return;
        var gravity = Space == SimulationSpace.Local ? Transform.InverseTransformDirection(Gravity) : Gravity;
        float damp = Drag > 0f ? MathF.Exp(-Drag * dt) : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * damp;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            p.Size = SizeOverLife == null ? p.StartSize : p.StartSize * SizeOverLife.Evaluate(life);
            p.Color = ColorOverLife == null ? p.StartColor : p.StartColor * ColorOverLife.Evaluate(life);
        }
    }

    private void EmitFor(float dt)
    {
        float from = _cycleTime;
        float to = from + dt;
        float cycle = MathF.Max(Duration, 1e-3f);
        while (true)
        {
            float end = MathF.Min(to, cycle);
            foreach (var b in Bursts)
                if (b.Time >= from && b.Time < end) Emit(b.Count);
            EmitStream(end - from);
            if (to < cycle) { _cycleTime = to; return; }
            if (!Looping) { _cycleTime = cycle; _emitting = false; return; }
            to -= cycle;
            from = 0f;
            if (to <= 0f) { _cycleTime = 0f; return; }
        }
    }

    private void EmitStream(float seconds)
    {
        if (EmissionRate <= 0f || seconds <= 0f) return;
        _emitCarry += EmissionRate * seconds;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        Emit(n);
    }

    private void Spawn()
    {
        if (_count >= _particles.Length)
        {
            int size = Math.Min(MaxParticles, Math.Max(16, _particles.Length * 2));
            if (size <= _count) return;
            Array.Resize(ref _particles, size);
        }
        var rnd = _random ??= new Random(Object.World?.Random.Next() ?? 1);
        var dir = ConeDirection(rnd);
        var offset = EmitRadius > 0f ? RandomInSphere(rnd) * EmitRadius : Vector3.Zero;
        Vector3 position = offset, velocity = dir * StartSpeed.Pick(rnd);
        if (Space == SimulationSpace.World)
        {
            position = Transform.TransformPoint(offset);
            velocity = Transform.TransformDirection(velocity);
        }
        var color = StartColors.Length == 0 ? Color.White : StartColors[rnd.Next(StartColors.Length)];
        float size0 = StartSize.Pick(rnd);
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = MathF.Max(1e-3f, Lifetime.Pick(rnd)),
            StartSize = size0,
            Size = SizeOverLife == null ? size0 : size0 * SizeOverLife.Evaluate(0f),
            StartColor = color,
            Color = ColorOverLife == null ? color : color * ColorOverLife.Evaluate(0f),
        };
    }

    private Vector3 ConeDirection(Random rnd)
    {
        var axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Axes.Up;
        float spread = Math.Clamp(Spread, 0f, 180f) * Euler.Deg2Rad;
        if (spread <= 0f) return axis;
        float cosMax = MathF.Cos(spread);
        float cos = 1f - rnd.NextSingle() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = rnd.NextSingle() * 2f * MathF.PI;
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.99f ? Axes.Up : Vector3.UnitX));
        var up = Vector3.Cross(side, axis);
        return axis * cos + (side * MathF.Cos(phi) + up * MathF.Sin(phi)) * sin;
    }

    private static Vector3 RandomInSphere(Random rnd)
    {
        while (true)
        {
            var v = new Vector3(rnd.NextSingle() * 2f - 1f, rnd.NextSingle() * 2f - 1f, rnd.NextSingle() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
