namespace Dapplewick.Engine.Rendering;

/// <summary>
/// An RGBA image in main memory, 8 bits a channel. Row 0 is the bottom of the image (texture coordinate v = 0),
/// so pixel (x, y) sits at u = (x + 0.5) / width, v = (y + 0.5) / height. Whoever changes the pixels calls
/// <see cref="MarkChanged"/>; the host uploads the texture again only when <see cref="Version"/> has moved.
/// </summary>
public sealed class CpuTexture
{
    public CpuTexture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16384L * 16384L)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width} × {height} pixels is not possible.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A texture whose picture is drawn on another core: it can be handed out (to a material, a template) at once,
    /// and whoever first reads its <see cref="Pixels"/> gets the whole picture. The drawing gets the texture's own
    /// pixel array (bottom row first) and nothing else of the texture. It is queued to start when
    /// <paramref name="after"/> has ended (work that matters more goes first), on <paramref name="scheduler"/> (one
    /// that keeps some cores free for that work) or the shared pool; a reader that comes first does not wait in that
    /// queue: it draws the picture itself, there and then, and the queued drawing finds nothing left to do.
    /// </summary>
    public static CpuTexture DrawnLater(int width, int height, string name, Action<byte[]> draw, Task? after = null, TaskScheduler? scheduler = null)
    {
        var t = new CpuTexture(width, height, name);
        var pixels = t._pixels;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int claimed = 0;
        void DrawOnce()
        {
            if (Interlocked.Exchange(ref claimed, 1) != 0) return; // drawn or being drawn by another
            try
            {
                draw(pixels);
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }
        t._drawNow = DrawOnce;
        t._drawing = done.Task;
        (after ?? Task.CompletedTask).ContinueWith(_ => DrawOnce(), CancellationToken.None, TaskContinuationOptions.None, scheduler ?? TaskScheduler.Default);
        return t;
    }

    private readonly byte[] _pixels;
    private Task? _drawing;
    private Action? _drawNow;

    /// <summary>True once the picture is there (always, unless it was made with <see cref="DrawnLater"/>).</summary>
    public bool IsReady => _drawing == null || _drawing.IsCompleted;

    /// <summary>Ends when the picture is there, drawn where it was queued (waiting on it draws nothing here).</summary>
    public Task WhenReady => _drawing ?? Task.CompletedTask;

    private void WaitUntilDrawn()
    {
        var drawing = _drawing;
        if (drawing == null) return;
        if (!drawing.IsCompleted) _drawNow?.Invoke(); // not started yet: draw it here rather than wait in the queue
        drawing.GetAwaiter().GetResult(); // a drawing that failed throws here, to the first reader
        _drawing = null;
        _drawNow = null;
        _version++;
    }

    public CpuTexture(int width, int height, Color fill, string name = "") : this(width, height, name) => Fill(fill);

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, bottom row first (waits for a picture still being drawn).</summary>
    public byte[] Pixels
    {
        get
        {
            if (_drawing != null) WaitUntilDrawn();
            return _pixels;
        }
    }
    /// <summary>Moves on every change; the host compares it with the version it last uploaded.</summary>
    public int Version
    {
        get
        {
            if (_drawing != null) WaitUntilDrawn();
            return _version;
        }
        private set => _version = value;
    }

    private int _version;
    /// <summary>Sample with bilinear filtering (true) or nearest texel (false) when drawn.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Repeat the image outside 0..1 (true) or clamp to the edge (false).</summary>
    public bool Repeat { get; set; }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public void Fill(Color c)
    {
        byte r = c.R8, g = c.G8, b = c.B8, a = c.A8;
        var span = Pixels.AsSpan();
        for (int i = 0; i < span.Length; i += 4) { span[i] = r; span[i + 1] = g; span[i + 2] = b; span[i + 3] = a; }
        MarkChanged();
    }

    /// <summary>Bilinear sample at texture coordinates (u, v), clamped or repeated by <see cref="Repeat"/>.</summary>
    public Color Sample(float u, float v)
    {
        float fx = u * Width - 0.5f, fy = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var c00 = At(x0, y0); var c10 = At(x0 + 1, y0); var c01 = At(x0, y0 + 1); var c11 = At(x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(c00, c10, tx), Color.Lerp(c01, c11, tx), ty);
    }

    private Color At(int x, int y)
    {
        if (Repeat) { x = ((x % Width) + Width) % Width; y = ((y % Height) + Height) % Height; }
        else { x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1); }
        return GetPixel(x, y);
    }

    public CpuTexture Clone(string? name = null)
    {
        var t = new CpuTexture(Width, Height, name ?? Name) { Smooth = Smooth, Repeat = Repeat };
        Buffer.BlockCopy(Pixels, 0, t.Pixels, 0, Pixels.Length);
        return t;
    }
}
