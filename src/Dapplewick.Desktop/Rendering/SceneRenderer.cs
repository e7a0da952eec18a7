using System.Diagnostics;
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Raylib_cs;
using EngineColor = Dapplewick.Engine.Rendering.Color;

namespace Dapplewick.Desktop.Rendering;

/// <summary>
/// Draws the world's active mesh renderers as the main camera sees them, in the engine's draw order: solid surfaces
/// first, then soft shadows, then the see-through ones (piles of stickers in the order they were laid, the rest back
/// to front), then particles. Meshes and textures are uploaded only when their versions move.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private struct DrawItem
    {
        public GpuMesh Gpu;
        public int Submesh;
        public Material Material;
        public ShaderProgram Program;
        public Matrix4x4 Model;
        public bool Mirrored;
    }

    private static readonly EngineColor ShadowColor = new(0.22f, 0.13f, 0.08f, 1f);
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<MeshRenderer> _casters = new();
    private readonly List<DrawEntry> _solidEntries = new(), _seeThroughEntries = new();
    private readonly List<MeshRenderer> _drawn = new();
    private readonly Func<Material, bool> _isSeeThrough;
    private readonly Dictionary<ShaderProgram, long> _frameUniformsSet = new(ReferenceEqualityComparer.Instance);
    private readonly Mesh _shadowQuad = BuildShadowQuad();
    private readonly MeshRenderer _shadowRendererKey = new();
    private readonly Material _shadowMaterial = new(ShaderRegistry.ShadowShader, "shadow");
    private readonly ParticleDrawer _particles;
    private readonly EdgeSmoother _edges;
    private long _frame;
    private long _drawStamp;
    private Matrix4x4 _view, _projection, _viewProjection;
    private Vector3 _eye;
    private Vector3 _shadowDirection;

    public SceneRenderer(ShaderRegistry shaders)
    {
        Shaders = shaders;
        _isSeeThrough = m => shaders.IsSeeThrough(m.Shader);
        _particles = new ParticleDrawer(this);
        _edges = new EdgeSmoother(shaders);
    }

    public ShaderRegistry Shaders { get; }
    internal GpuTextureCache Textures => _textures;
    internal Matrix4x4 ViewProjection => _viewProjection;
    internal Matrix4x4 View => _view;
    internal long Frame => _frame;

    private readonly Stopwatch _submitWatch = new();

    /// <summary>
    /// Main-thread time of the last frame's scene drawing: working out the order and handing every draw to GL (the
    /// software rasteriser sorts the triangles into its tiles there too), not the rasterising that follows.
    /// </summary>
    public double SubmitMilliseconds { get; private set; }

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }
    public long TextureUploads => _textures.Uploads;
    public long TextureBytesUploaded => _textures.UploadedBytes;
    public int MeshUploads => _meshes.Uploads;
    public int BlendShapeRefills => _meshes.BlendRefills;

    public void Init()
    {
        Shaders.Init();
        _textures.Init();
        // Compile the built-in shaders now so a broken one shows at start, not mid-game.
        foreach (var name in new[] { Material.Lit, Material.Unlit, Material.Transparent, Material.Additive, ShaderRegistry.ShadowShader, Material.Peel })
            Shaders.Get(name);
        _edges.Init();
    }

    /// <summary>Clears to the camera's background and draws the 3D scene the window shows into the current frame buffer.</summary>
    public void Draw(World world, int width, int height)
    {
        _frame++;
        DrawCalls = 0;
        _edges.Begin(width, height);
        _submitWatch.Restart();
        DrawScene(world, Camera.OnScreen(world), width, height);
        SubmitMilliseconds = _submitWatch.Elapsed.TotalMilliseconds;
        _edges.End();
    }

    /// <summary>
    /// Draws what <paramref name="camera"/> sees into a picture of <paramref name="width"/> × <paramref name="height"/>
    /// pixels off the screen, its edges smoothed as the window's are, and reads it back: opaque, bottom row first.
    /// </summary>
    public CpuTexture DrawPicture(World world, Camera camera, int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) throw new InvalidOperationException($"The graphics driver could not make a picture of {width} × {height} pixels.");
        try
        {
            _pictureEdges ??= InitPictureEdges();
            if (_pictureEdges.Active)
            {
                _pictureEdges.Begin(width, height, fullSize: true);
                DrawScene(world, camera, width, height);
                _pictureEdges.End(into: target);
            }
            else
            {
                Raylib.BeginTextureMode(target);
                DrawScene(world, camera, width, height);
                Raylib.EndTextureMode();
            }
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var picture = new CpuTexture(width, height, "picture");
                unsafe { new ReadOnlySpan<byte>(image.Data, width * height * 4).CopyTo(picture.Pixels); }
                var px = picture.Pixels;
                for (int i = 3; i < px.Length; i += 4) px[i] = 255; // the picture is as opaque as the window
                picture.MarkChanged();
                return picture;
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }

    private EdgeSmoother? _pictureEdges;

    private EdgeSmoother InitPictureEdges()
    {
        var edges = new EdgeSmoother(Shaders);
        edges.Init();
        return edges;
    }

    private void DrawScene(World world, Camera? camera, int width, int height)
    {
        var background = camera?.Background ?? new EngineColor(0.96f, 0.88f, 0.80f);
        Raylib.ClearBackground(ToRaylib(background));
        if (camera == null || width <= 0 || height <= 0) return;

        _view = Handedness.View(camera.Transform.LocalToWorld);
        float near = MathF.Max(1e-3f, camera.NearClip), far = MathF.Max(near * 1.001f, camera.FarClip);
        _projection = Handedness.Perspective(camera.FieldOfView, width / (float)height, near, far);
        _viewProjection = _view * _projection;
        _eye = Handedness.Point(camera.Transform.Position);

        Collect(world, camera.Transform.Position, camera.Subject);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        foreach (var item in _opaque) DrawItemNow(world, item);
        DrawShadows(world);
        foreach (var item in _transparent) DrawItemNow(world, item);
        _particles.Draw(world, camera, _eye);

        // Hand GL back to raylib's 2D drawing as it expects it.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();

        if (_frame % 300 == 0)
        {
            _meshes.Sweep(_frame, 600);
            _textures.Sweep(_frame, 600);
        }
    }

    private void Collect(World world, Vector3 eye, SceneObject? only)
    {
        _opaque.Clear();
        _transparent.Clear();
        _casters.Clear();
        DrawOrder.Collect(world, eye, _isSeeThrough, _solidEntries, _seeThroughEntries, _drawn, only);
        foreach (var r in _drawn)
            if (r.CastsShadow) _casters.Add(r);
        // Solid surfaces nearest first: the software rasteriser then skips shading what lies behind (most of the room).
        _solidEntries.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Index.CompareTo(b.Index));
        foreach (var e in _solidEntries) _opaque.Add(Item(e));
        foreach (var e in _seeThroughEntries) _transparent.Add(Item(e));
    }

    /// <summary>What GL needs to draw one entry of the draw order.</summary>
    private DrawItem Item(in DrawEntry e)
    {
        var r = e.Renderer;
        var mesh = r.Mesh!;
        var model = Handedness.Matrix(r.Transform.LocalToWorld);
        return new DrawItem
        {
            Gpu = _meshes.Get(r, mesh, _frame), Submesh = Math.Min(e.Slot, mesh.SubmeshCount - 1), Material = e.Material,
            Program = Shaders.Get(e.Material.Shader), Model = model, Mirrored = model.GetDeterminant() < 0,
        };
    }

    private void DrawItemNow(World world, in DrawItem item)
    {
        // Blend changes flush raylib's own batch, so state goes first and the program after it.
        ApplyState(item.Program.Definition, item.Material.DoubleSided, item.Mirrored);
        Rlgl.EnableShader(item.Program.Id);
        SetFrameUniforms(world, item.Program);
        SetTransform(item.Program, item.Model);
        SetMaterial(item.Program, item.Material);
        item.Gpu.Draw(item.Submesh);
        DrawCalls++;
    }

    internal void ApplyState(ShaderDefinition def, bool doubleSided, bool mirrored)
    {
        Rlgl.SetBlendMode(def.Blend == BlendStyle.Additive ? BlendMode.Additive : BlendMode.Alpha);
        if (def.Blend == BlendStyle.None) Rlgl.DisableColorBlend(); else Rlgl.EnableColorBlend();
        if (def.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        if (doubleSided || def.DoubleSided) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(mirrored ? 0 : 1); // a mirrored object turns its triangles over
        }
    }

    internal void SetTransform(ShaderProgram p, in Matrix4x4 model)
    {
        ShaderRegistry.Set(p.Mvp, model * _viewProjection);
        ShaderRegistry.Set(p.Model, model);
        if (p.Normal >= 0)
        {
            Matrix4x4.Invert(model, out var inverse);
            ShaderRegistry.Set(p.Normal, Matrix4x4.Transpose(inverse));
        }
    }

    private void SetFrameUniforms(World world, ShaderProgram p)
    {
        if (_frameUniformsSet.TryGetValue(p, out long f) && f == _frame) return;
        _frameUniformsSet[p] = _frame;
        var ambience = world.Service<Ambience>();
        var light = world.FindFirst<Light>();
        var dir = light != null ? Handedness.Point(light.Direction) : Vector3.Normalize(new Vector3(0.3f, -0.8f, -0.5f));
        var lc = light != null ? light.Color * light.Intensity : new EngineColor(1, 0.96f, 0.9f);
        ShaderRegistry.Set(p.SkyColor, new Vector3(ambience.Sky.R, ambience.Sky.G, ambience.Sky.B));
        ShaderRegistry.Set(p.GroundColor, new Vector3(ambience.Ground.R, ambience.Ground.G, ambience.Ground.B));
        ShaderRegistry.Set(p.LightDirection, Vector3.Normalize(dir));
        ShaderRegistry.Set(p.LightColor, new Vector3(lc.R, lc.G, lc.B));
        ShaderRegistry.Set(p.RimColor, new Vector4(ambience.Rim.R, ambience.Rim.G, ambience.Rim.B, ambience.RimStrength));
        ShaderRegistry.Set(p.ViewPosition, _eye);
        ShaderRegistry.Set(p.Time, world.Time.Time);
    }

    /// <summary>
    /// Every property of the material whose name the shader uses. What the material does not set reads as zero (colours,
    /// vectors, floats) or a white texture: a glow or an extra tint stays off unless asked for. The main colour "_Color"
    /// is always set, white by default, by the material itself.
    /// </summary>
    internal void SetMaterial(ShaderProgram p, Material m)
    {
        long stamp = ++_drawStamp;
        int unit = 1;
        // _MainTex always sits on unit 0, white when the material has none.
        var main = p.PropertyFor(Material.MainTextureName, ShaderProgram.Kind.Texture);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_textures.Get(m.MainTexture, _frame));
        if (main != null) { ShaderRegistry.SetInt(main.Location, 0); main.SetStamp = stamp; }

        if (m.Colors is Dictionary<string, EngineColor> colors)
            foreach (var kv in colors) SetColor(p, kv.Key, kv.Value, stamp);
        else foreach (var kv in m.Colors) SetColor(p, kv.Key, kv.Value, stamp);

        if (m.Vectors is Dictionary<string, Vector4> vectors)
            foreach (var kv in vectors) SetVector(p, kv.Key, kv.Value, stamp);
        else foreach (var kv in m.Vectors) SetVector(p, kv.Key, kv.Value, stamp);

        if (m.Floats is Dictionary<string, float> floats)
            foreach (var kv in floats) SetFloat(p, kv.Key, kv.Value, stamp);
        else foreach (var kv in m.Floats) SetFloat(p, kv.Key, kv.Value, stamp);

        if (m.Textures is Dictionary<string, CpuTexture?> textures)
            foreach (var kv in textures) SetTexture(p, kv.Key, kv.Value, stamp, ref unit);
        else foreach (var kv in m.Textures) SetTexture(p, kv.Key, kv.Value, stamp, ref unit);

        foreach (var prop in p.Known)
        {
            if (prop.SetStamp == stamp) continue;
            switch (prop.Kind)
            {
                case ShaderProgram.Kind.Color: ShaderRegistry.Set(prop.Location, Vector4.Zero); break;
                case ShaderProgram.Kind.Vector: ShaderRegistry.Set(prop.Location, Vector4.Zero); break;
                case ShaderProgram.Kind.Float: ShaderRegistry.Set(prop.Location, 0f); break;
                case ShaderProgram.Kind.Texture:
                    if (unit < 8)
                    {
                        Rlgl.ActiveTextureSlot(unit);
                        Rlgl.EnableTexture(_textures.White);
                        ShaderRegistry.SetInt(prop.Location, unit++);
                    }
                    break;
            }
        }
        Rlgl.ActiveTextureSlot(0);
    }

    private static void SetColor(ShaderProgram p, string name, EngineColor c, long stamp)
    {
        var prop = p.PropertyFor(name, ShaderProgram.Kind.Color) ?? p.PropertyFor(name, ShaderProgram.Kind.Vector);
        if (prop == null) return;
        ShaderRegistry.Set(prop.Location, c);
        prop.SetStamp = stamp;
    }

    private static void SetVector(ShaderProgram p, string name, Vector4 v, long stamp)
    {
        var prop = p.PropertyFor(name, ShaderProgram.Kind.Vector) ?? p.PropertyFor(name, ShaderProgram.Kind.Color);
        if (prop == null) return;
        ShaderRegistry.Set(prop.Location, v);
        prop.SetStamp = stamp;
    }

    private static void SetFloat(ShaderProgram p, string name, float v, long stamp)
    {
        var prop = p.PropertyFor(name, ShaderProgram.Kind.Float);
        if (prop == null) return;
        ShaderRegistry.Set(prop.Location, v);
        prop.SetStamp = stamp;
    }

    private void SetTexture(ShaderProgram p, string name, CpuTexture? t, long stamp, ref int unit)
    {
        if (name == Material.MainTextureName) return;
        var prop = p.PropertyFor(name, ShaderProgram.Kind.Texture);
        if (prop == null || unit >= 8) return;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(_textures.Get(t, _frame));
        ShaderRegistry.SetInt(prop.Location, unit++);
        prop.SetStamp = stamp;
    }

    // ---- soft shadows ----

    private void DrawShadows(World world)
    {
        if (_casters.Count == 0) return;
        var ambience = world.Service<Ambience>();
        if (ambience.ShadowStrength <= 0) return;
        var program = Shaders.Get(ShaderRegistry.ShadowShader);
        var gpu = _meshes.Get(_shadowRendererKey, _shadowQuad, _frame);
        var light = world.FindFirst<Light>();
        _shadowDirection = light?.Direction ?? new Vector3(0.3f, -0.8f, 0.5f);
        Rlgl.EnableShader(program.Id);
        ApplyState(program.Definition, doubleSided: true, mirrored: false);
        foreach (var r in _casters)
        {
            if (!ShadowPlacement(world, r, _shadowDirection, out var model, out float opacity)) continue;
            _shadowMaterial.Color = ShadowColor.WithAlpha(ambience.ShadowStrength * opacity);
            Rlgl.EnableShader(program.Id);
            SetTransform(program, model);
            SetMaterial(program, _shadowMaterial);
            gpu.Draw(0);
            DrawCalls++;
        }
    }

    /// <summary>
    /// Where the shadow of a caster lies: a ray straight down from the middle of its lowest point finds the surface
    /// beneath (the caster itself left out); the shadow spreads and fades with the height above it.
    /// </summary>
    private const float MaxShadowHeight = 2.5f;

    private static bool ShadowPlacement(World world, MeshRenderer r, Vector3 lightDirection, out Matrix4x4 model, out float opacity)
    {
        model = default;
        opacity = 0;
        var mesh = r.Mesh!;
        var toWorld = r.Transform.LocalToWorld;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                                     (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                                     (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
            var w = Vector3.Transform(corner, toWorld);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        var start = new Vector3((min.X + max.X) * 0.5f, min.Y + 0.02f, (min.Z + max.Z) * 0.5f);
        Vector3 point = new(start.X, min.Y, start.Z), normal = Axes.Up;
        foreach (var hit in world.RaycastAll(new Ray(start, -Axes.Up), 20f))
        {
            if (hit.Transform.IsChildOf(r.Transform)) continue; // not on itself
            point = hit.Point;
            normal = hit.Normal;
            break;
        }
        float height = MathF.Max(0f, min.Y - point.Y);
        if (height > MaxShadowHeight) return false; // too far above anything to throw a visible shadow
        float spread = 1f + height * 1.5f;
        opacity = 1f / (1f + height * 4f);
        // Tall things throw their shadow a little away from the key light, so it peeks out from under them.
        float tall = max.Y - min.Y;
        var away = new Vector3(lightDirection.X, 0, lightDirection.Z);
        if (away.LengthSquared() > 1e-6f) point += Vector3.Normalize(away) * MathF.Min(tall * 0.22f, 0.6f) * MathF.Sqrt(away.Length());
        float sx = (max.X - min.X) * 1.45f * spread + tall * 0.2f + 0.1f, sz = (max.Z - min.Z) * 1.45f * spread + tall * 0.2f + 0.1f;
        var rotation = Quaternion.Identity;
        if (Vector3.Dot(normal, Axes.Up) < 0.999f)
        {
            var axis = Vector3.Cross(Axes.Up, normal);
            if (axis.LengthSquared() > 1e-8f)
                rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(Vector3.Dot(Axes.Up, normal), -1f, 1f)));
        }
        var lh = Matrix4x4.CreateScale(sx, 1f, sz) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(point + normal * 0.003f);
        model = Handedness.Matrix(lh);
        return true;
    }

    private static Mesh BuildShadowQuad()
    {
        // A 1 × 1 square lying flat, facing up; clockwise seen from above in our left-handed space.
        var p = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) };
        for (int i = 0; i < 4; i++) p[i] *= 0.5f;
        var n = new[] { Axes.Up, Axes.Up, Axes.Up, Axes.Up };
        var uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        return new Mesh(p, n, uv, new[] { 0, 3, 2, 0, 2, 1 }, "shadow quad");
    }

    internal static Raylib_cs.Color ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        _particles.Dispose();
        _edges.Dispose();
        _pictureEdges?.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        Shaders.Dispose();
    }
}
