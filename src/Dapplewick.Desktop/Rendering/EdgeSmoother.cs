using System.Numerics;
using Raylib_cs;

namespace Dapplewick.Desktop.Rendering;

/// <summary>
/// Smooth edges at a fraction of the cost of multisampling under a software rasteriser: the scene is drawn into a
/// picture, which is then drawn through a shader that softens the stair steps along edges (assets/shaders/edges.frag).
/// In a window no bigger than <see cref="ScenePictureSize.MaxPixels"/> the picture has the window's size and the
/// smoothed scene goes straight onto the window; in a bigger one the picture is smaller (<see cref="ScenePictureSize"/>),
/// is smoothed at its own size and then stretched, filtered, over the window. The overlay is drawn straight onto the
/// window afterwards, at full size; its pictures have soft edges of their own. Without the shader (an old GL) the
/// scene is drawn straight onto the window.
/// </summary>
public sealed class EdgeSmoother : IDisposable
{
    private readonly ShaderRegistry _shaders;
    private Shader _shader;
    private int _texelLocation = -1;
    private RenderTexture2D _target, _smoothed;
    private int _width, _height, _windowWidth, _windowHeight;
    private bool _drawing;

    public EdgeSmoother(ShaderRegistry shaders) => _shaders = shaders;

    /// <summary>True when the scene goes through the smoother (the shader compiled).</summary>
    public bool Active => _shader.Id != 0;

    /// <summary>The size the scene is drawn at this frame (the window's unless it is big).</summary>
    public (int Width, int Height) PictureSize => (_width, _height);

    /// <summary>Compiles the shader; call once the window exists.</summary>
    public void Init()
    {
        _shader = _shaders.LoadForRaylibBatch("edges.vert", "edges.frag", "edge smoothing");
        if (Active) _texelLocation = Raylib.GetShaderLocation(_shader, "texelSize");
    }

    /// <summary>
    /// From here on the scene is drawn into the smoother's picture (for a window of <paramref name="width"/> ×
    /// <paramref name="height"/>; at that very size with <paramref name="fullSize"/>, for a picture the player keeps).
    /// </summary>
    public void Begin(int width, int height, bool fullSize = false)
    {
        if (!Active || width <= 0 || height <= 0) return;
        var (w, h) = fullSize ? (width, height) : ScenePictureSize.For(width, height);
        bool stretched = w != width || h != height;
        if (w != _width || h != _height || _target.Id == 0 || stretched != (_smoothed.Id != 0))
        {
            Unload();
            _target = Picture(w, h);
            if (stretched) _smoothed = Picture(w, h);
            (_width, _height) = (w, h);
        }
        (_windowWidth, _windowHeight) = (width, height);
        Raylib.BeginTextureMode(_target);
        _drawing = true;
    }

    private static RenderTexture2D Picture(int width, int height)
    {
        var t = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    /// <summary>Draws the smoothed scene onto the window, or into the picture <paramref name="into"/> when given (begun at full size).</summary>
    public unsafe void End(RenderTexture2D? into = null)
    {
        if (!_drawing) return;
        _drawing = false;
        Raylib.EndTextureMode();
        if (into is { } picture) Raylib.BeginTextureMode(picture);
        var texel = new Vector2(1f / _width, 1f / _height);
        Raylib.SetShaderValue(_shader, _texelLocation, &texel, ShaderUniformDataType.Vec2);
        bool stretched = _smoothed.Id != 0;
        if (stretched) Raylib.BeginTextureMode(_smoothed);
        Raylib.BeginShaderMode(_shader);
        Rlgl.DisableColorBlend();
        // Pictures drawn into are upside down for the window: read them bottom row first.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        if (stretched)
        {
            Raylib.EndTextureMode();
            // The smoothed picture, stretched over the window with bilinear filtering.
            Raylib.DrawTexturePro(_smoothed.Texture, new Rectangle(0, 0, _width, -_height),
                new Rectangle(0, 0, _windowWidth, _windowHeight), Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableColorBlend();
        if (into != null) Raylib.EndTextureMode();
    }

    private void Unload()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_smoothed.Id != 0) Raylib.UnloadRenderTexture(_smoothed);
        _target = default;
        _smoothed = default;
    }

    public void Dispose()
    {
        Unload();
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        _shader = default;
    }
}
