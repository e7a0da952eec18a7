using System.Numerics;
using Raylib_cs;

namespace Dapplewick.Desktop.Rendering;

/// <summary>
/// Smooth edges at a fraction of the cost of multisampling under a software rasteriser: the scene is drawn into a
/// picture of the window's size, which is then drawn onto the window through a shader that softens the stair steps
/// along edges (assets/shaders/edges.frag). The overlay is drawn straight onto the window afterwards; its pictures
/// have soft edges of their own. Without the shader (an old GL) the scene is drawn straight onto the window.
/// </summary>
public sealed class EdgeSmoother : IDisposable
{
    private readonly ShaderRegistry _shaders;
    private Shader _shader;
    private int _texelLocation = -1;
    private RenderTexture2D _target;
    private int _width, _height;
    private bool _drawing;

    public EdgeSmoother(ShaderRegistry shaders) => _shaders = shaders;

    /// <summary>True when the scene goes through the smoother (the shader compiled).</summary>
    public bool Active => _shader.Id != 0;

    /// <summary>Compiles the shader; call once the window exists.</summary>
    public void Init()
    {
        _shader = _shaders.LoadForRaylibBatch("edges.vert", "edges.frag", "edge smoothing");
        if (Active) _texelLocation = Raylib.GetShaderLocation(_shader, "texelSize");
    }

    /// <summary>From here on the scene is drawn into the smoother's picture.</summary>
    public void Begin(int width, int height)
    {
        if (!Active || width <= 0 || height <= 0) return;
        if (width != _width || height != _height || _target.Id == 0)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            (_width, _height) = (width, height);
        }
        Raylib.BeginTextureMode(_target);
        _drawing = true;
    }

    /// <summary>Draws the smoothed scene onto the window, or into the picture <paramref name="into"/> when given.</summary>
    public unsafe void End(RenderTexture2D? into = null)
    {
        if (!_drawing) return;
        _drawing = false;
        Raylib.EndTextureMode();
        if (into is { } picture) Raylib.BeginTextureMode(picture);
        var texel = new Vector2(1f / _width, 1f / _height);
        Raylib.SetShaderValue(_shader, _texelLocation, &texel, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        Rlgl.DisableColorBlend();
        // Pictures drawn into are upside down for the window: read them bottom row first.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        if (into != null) Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        _target = default;
        _shader = default;
    }
}
