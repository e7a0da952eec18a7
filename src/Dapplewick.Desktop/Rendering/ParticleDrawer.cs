/*
 * Turns live particles into textured quads in mirrored GL space, collecting them in CPU arrays
 * that go to GL in batches. Draw walks the effects, and AddStreak and AddConfetti append through
 * AddQuad and Put to the arrays that Flush uploads and draws. The quad count is shared by these
 * steps: it is both the write position and the batch size. Draw relies on the renderer having
 * already set its view-projection for this camera, and it leaves its GL state for the caller to
 * restore.
 */
using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Raylib_cs;
using EngineColor = Dapplewick.Engine.Rendering.Color;

namespace Dapplewick.Desktop.Rendering;

/// <summary>
/// Draws the world's particle effects as camera-facing quads built on the CPU into one reusable vertex buffer:
/// each particle a soft-cornered square of its size and colour that turns and flutters like a scrap of confetti,
/// and with trails on a streak behind it. Nothing is allocated per frame once the buffers have grown.
/// </summary>
internal sealed unsafe class ParticleDrawer : IDisposable
{
    private const int MaxQuadsPerBatch = 16383; // 4 vertices each within 16-bit indices
    private readonly SceneRenderer _renderer;
    private uint _vao, _positionVbo, _uvVbo, _colorVbo, _indexVbo;
    private int _capacity;
    private float[] _positions = Array.Empty<float>();
    private float[] _uvs = Array.Empty<float>();
    private byte[] _colors = Array.Empty<byte>();
    private int _quads;
    private CpuTexture? _shape;

    public ParticleDrawer(SceneRenderer renderer) => _renderer = renderer;

    /// <summary>Particles drawn last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Draws the effects <paramref name="camera"/> sees (only those under its subject when it has one).</summary>
    public void Draw(World world, Camera camera, Vector3 eye)
    {
        Drawn = 0;
        var subject = camera.Subject?.Transform;
        // Billboard axes in GL space.
        var right = Handedness.Point(camera.Transform.Right);
        var up = Handedness.Point(camera.Transform.Up);
        var program = _renderer.Shaders.Get(ShaderRegistry.BillboardShader);
        bool begun = false;
        _quads = 0;

        foreach (var effect in world.FindAll<ParticleEffect>())
        {
            if (effect.Count == 0 || (subject != null && !effect.Transform.IsChildOf(subject))) continue;
            // Setup waits for the first effect that passes the filter, so a frame without one
            // makes no GL calls here. It runs once per Draw, and later batches rely on the shader,
            // texture and blend state staying bound.
            if (!begun)
            {
                EnsureBuffers();
                _renderer.ApplyState(program.Definition, doubleSided: true, mirrored: false);
                Rlgl.EnableShader(program.Id);
                // Vertices are already in mirrored world space, so the model is identity and only
                // the view-projection acts on them.
                _renderer.SetTransform(program, Matrix4x4.Identity);
                var tex = program.PropertyFor(Material.MainTextureName, ShaderProgram.Kind.Texture);
                _shape ??= ConfettiShape();
                Rlgl.ActiveTextureSlot(0);
                // Asking the cache on each drawing frame marks the shape as used, and uploads it
                // again if a sweep had freed it.
                Rlgl.EnableTexture(_renderer.Textures.Get(_shape, _renderer.Frame));
                if (tex != null) ShaderRegistry.SetInt(tex.Location, 0);
                begun = true;
            }
            var toWorld = effect.SimulationToWorld;
            var particles = effect.Particles;
            // The trail gradient is sampled once per effect at its two ends; the GPU blends
            // between them along the streak.
            var trailHead = effect.Trails ? effect.TrailColor.Evaluate(0f) : default;
            var trailTail = effect.Trails ? effect.TrailColor.Evaluate(1f) : default;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var world3 = Vector3.Transform(p.Position, toWorld);
                var centre = Handedness.Point(world3);
                if (effect.Trails)
                {
                    // TransformNormal leaves out the translation, as a velocity needs. The tail is
                    // worked out in the game's space and only then mirrored.
                    var velocity = Vector3.TransformNormal(p.Velocity, toWorld);
                    var tail = Handedness.Point(world3 - velocity * effect.TrailLength);
                    AddStreak(centre, tail, p.Size * 0.45f, eye, p.Color * trailHead, p.Color * trailTail);
                }
                AddConfetti(centre, right, up, p);
                Drawn++;
                // A particle adds at most two quads. Below 16381 there is room for both, so the
                // count peaks at 16382 and never passes the 16383 the arrays hold.
                if (_quads >= MaxQuadsPerBatch - 2) Flush();
            }
        }
        if (begun) Flush();
    }

    /// <summary>A square that turns in the view and flips about one axis, each particle at its own pace.</summary>
    private void AddConfetti(Vector3 centre, Vector3 right, Vector3 up, in Particle p)
    {
        // Lifetime and start size are fixed for a particle's life, so they make a steady per-particle seed.
        float seed = Fract(p.Lifetime * 12.9898f + p.StartSize * 78.233f);
        float seed2 = Fract(seed * 43.7585f);
        // The seed sets the starting angle anywhere in a full turn; seed2 sets the spin, from -4.5
        // to 4.5 radians per unit of age, so scraps turn both ways.
        float angle = seed * MathF.Tau + p.Age * (seed2 - 0.5f) * 9f;
        float flip = MathF.Cos(p.Age * (3f + seed2 * 6f) + seed * 4f);
        float half = p.Size * 0.5f;
        var a = (right * MathF.Cos(angle) + up * MathF.Sin(angle)) * half;
        // The flip squeezes only this axis. The floor of 0.15 keeps an edge-on scrap from thinning
        // to nothing.
        var b = (-right * MathF.Sin(angle) + up * MathF.Cos(angle)) * half * MathF.Max(0.15f, MathF.Abs(flip));
        // A flipped-over scrap shows its slightly darker back.
        var color = flip < 0 ? p.Color * new EngineColor(0.82f, 0.82f, 0.82f, 1f) : p.Color;
        AddQuad(centre - a - b, centre + a - b, centre + a + b, centre - a + b, color, color);
    }

    private void AddStreak(Vector3 head, Vector3 tail, float halfWidth, Vector3 eye, EngineColor headColor, EngineColor tailColor)
    {
        var along = head - tail;
        if (along.LengthSquared() < 1e-10f) return;
        // The side is perpendicular to both the streak and the line to the eye, so the ribbon
        // shows its width to the camera. A streak pointing straight at the eye gives a zero cross
        // product, which cannot be normalised, so it is skipped.
        var side = Vector3.Cross(along, eye - head);
        if (side.LengthSquared() < 1e-12f) return;
        side = Vector3.Normalize(side) * halfWidth;
        AddQuad(tail - side, tail + side, head + side, head - side, tailColor, headColor);
    }

    /// <summary>
    /// Corners go round the quad: p0 and p1 take the first colour at v = 0, p2 and p3 the last at v
    /// = 1. There is no bounds check; Draw must flush in time.
    /// </summary>
    private void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, EngineColor first, EngineColor last)
    {
        int v = _quads * 4;
        Put(v, p0, 0, 0, first);
        Put(v + 1, p1, 1, 0, first);
        Put(v + 2, p2, 1, 1, last);
        Put(v + 3, p3, 0, 1, last);
        _quads++;
    }

    private void Put(int v, Vector3 p, float u, float t, EngineColor c)
    {
        _positions[v * 3] = p.X; _positions[v * 3 + 1] = p.Y; _positions[v * 3 + 2] = p.Z;
        _uvs[v * 2] = u; _uvs[v * 2 + 1] = t;
        _colors[v * 4] = c.R8; _colors[v * 4 + 1] = c.G8; _colors[v * 4 + 2] = c.B8; _colors[v * 4 + 3] = c.A8;
    }

    private void Flush()
    {
        if (_quads == 0) return;
        int verts = _quads * 4;
        // Only the filled part of each array is sent, over the start of its buffer.
        fixed (float* p = _positions) Rlgl.UpdateVertexBuffer(_positionVbo, p, verts * 3 * sizeof(float), 0);
        fixed (float* p = _uvs) Rlgl.UpdateVertexBuffer(_uvVbo, p, verts * 2 * sizeof(float), 0);
        fixed (byte* p = _colors) Rlgl.UpdateVertexBuffer(_colorVbo, p, verts * 4, 0);
        if (Rlgl.EnableVertexArray(_vao))
        {
            Rlgl.DrawVertexArrayElements(0, _quads * 6, null);
            Rlgl.DisableVertexArray();
        }
        _quads = 0;
    }

    private void EnsureBuffers()
    {
        if (_vao != 0) return;
        _capacity = MaxQuadsPerBatch;
        int verts = _capacity * 4;
        _positions = new float[verts * 3];
        _uvs = new float[verts * 2];
        _colors = new byte[verts * 4];
        var indices = new ushort[_capacity * 6];
        for (int q = 0; q < _capacity; q++)
        {
            // Quad 1 uses vertices 4 to 7 and gets indices 4, 5, 6, 4, 6, 7. The last index is
            // 16382 * 4 + 3 = 65531, within ushort.
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        _vao = Rlgl.LoadVertexArray();
        // The vertex array must be bound while the buffers load, because it records the attribute
        // layouts and the index buffer that Flush later draws with.
        Rlgl.EnableVertexArray(_vao);
        fixed (float* p = _positions) _positionVbo = Rlgl.LoadVertexBuffer(p, _positions.Length * sizeof(float), true);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (float* p = _uvs) _uvVbo = Rlgl.LoadVertexBuffer(p, _uvs.Length * sizeof(float), true);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (byte* p = _colors) _colorVbo = Rlgl.LoadVertexBuffer(p, _colors.Length, true);
        // Colour bytes are normalised, so 255 reaches the shader as 1.
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* p = indices) _indexVbo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>A white square with softly rounded corners.</summary>
    private static CpuTexture ConfettiShape()
    {
        const int n = 32;
        var t = new CpuTexture(n, n, "confetti");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Distance beyond a flat core reaching 9.6 texels from the centre. Alpha is full
                // up to 4.76 texels past it and zero from 5.76, a one-texel fade that also rounds
                // the corners.
                float dx = MathF.Max(0, MathF.Abs(x + 0.5f - n / 2f) - n * 0.3f), dy = MathF.Max(0, MathF.Abs(y + 0.5f - n / 2f) - n * 0.3f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(n * 0.18f - d, 0f, 1f);
                t.SetPixel(x, y, new EngineColor(1, 1, 1, a));
            }
        t.MarkChanged();
        return t;
    }

    private static float Fract(float v) => v - MathF.Floor(v);

    /// <summary>
    /// Does nothing if no buffers were made or they are already freed. The shape's GL texture
    /// belongs to the renderer's texture cache, which frees it.
    /// </summary>
    public void Dispose()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexBuffer(_positionVbo);
        Rlgl.UnloadVertexBuffer(_uvVbo);
        Rlgl.UnloadVertexBuffer(_colorVbo);
        Rlgl.UnloadVertexBuffer(_indexVbo);
        Rlgl.UnloadVertexArray(_vao);
        _vao = 0;
    }
}
