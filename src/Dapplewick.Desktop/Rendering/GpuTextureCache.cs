using Dapplewick.Engine.Rendering;
using Raylib_cs;

namespace Dapplewick.Desktop.Rendering;

/// <summary>
/// GL copies of CPU textures. A texture is uploaded when first drawn and again only when its
/// <see cref="CpuTexture.Version"/> has moved; an unchanged texture costs one dictionary look-up a frame.
/// CPU textures keep their bottom row first, which is GL's own order, so rows go up as they are.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public uint Id;
        public int Version;
        public bool Smooth, Repeat;
        public long LastUsedFrame;
    }

    private readonly Dictionary<CpuTexture, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<CpuTexture> _stale = new();

    /// <summary>Texture uploads (first and changed) since start.</summary>
    public long Uploads { get; private set; }
    /// <summary>Bytes sent to the GPU for textures since start.</summary>
    public long UploadedBytes { get; private set; }
    public int Count => _textures.Count;

    /// <summary>A 1 × 1 white texture for materials without one.</summary>
    public uint White { get; private set; }

    public void Init()
    {
        byte* white = stackalloc byte[] { 255, 255, 255, 255 };
        White = Rlgl.LoadTexture(white, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    public uint Get(CpuTexture? texture, long frame)
    {
        if (texture == null) return White;
        if (!_textures.TryGetValue(texture, out var e))
        {
            e = new Entry { Version = texture.Version };
            fixed (byte* p = texture.Pixels)
                e.Id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            _textures[texture] = e;
            Count1(texture);
            e.Smooth = !texture.Smooth; // forces the sampling setup below
        }
        else if (e.Version != texture.Version)
        {
            fixed (byte* p = texture.Pixels)
                Rlgl.UpdateTexture(e.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
            e.Version = texture.Version;
            Count1(texture);
        }
        if (e.Smooth != texture.Smooth || e.Repeat != texture.Repeat)
        {
            int filter = texture.Smooth ? Rlgl.TEXTURE_FILTER_LINEAR : Rlgl.TEXTURE_FILTER_NEAREST;
            int wrap = texture.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
            Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_MIN_FILTER, filter);
            Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_MAG_FILTER, filter);
            Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_WRAP_S, wrap);
            Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_WRAP_T, wrap);
            e.Smooth = texture.Smooth;
            e.Repeat = texture.Repeat;
        }
        e.LastUsedFrame = frame;
        return e.Id;
    }

    /// <summary>The texture as raylib's 2D drawing wants it (for overlay sprites).</summary>
    public Texture2D GetTexture2D(CpuTexture texture, long frame) => new()
    {
        Id = Get(texture, frame),
        Width = texture.Width,
        Height = texture.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private void Count1(CpuTexture t)
    {
        Uploads++;
        UploadedBytes += t.Pixels.Length;
    }

    /// <summary>Frees textures that have not been drawn for a while.</summary>
    public void Sweep(long frame, long unusedFrames)
    {
        _stale.Clear();
        foreach (var kv in _textures)
            if (frame - kv.Value.LastUsedFrame > unusedFrames) _stale.Add(kv.Key);
        foreach (var t in _stale)
        {
            Rlgl.UnloadTexture(_textures[t].Id);
            _textures.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) Rlgl.UnloadTexture(e.Id);
        _textures.Clear();
        if (White != 0) Rlgl.UnloadTexture(White);
        White = 0;
    }
}
