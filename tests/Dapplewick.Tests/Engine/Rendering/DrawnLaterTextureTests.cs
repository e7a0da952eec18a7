/*
 * Checks CpuTexture.DrawnLater, which leaves the drawing of a picture to a background task while
 * callers already hold the texture. Slow makes such a texture behind a gate, so that a test
 * decides when drawing may begin, and FirstRead touches it through one chosen member. The tests
 * cover waiting, version numbers, queueing behind another task, a reader that draws for itself,
 * and failure.
 */
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Tests.Engine.Rendering;

/// <summary>Pictures drawn on another core: whoever reads them first gets the whole picture, never a half-drawn one.</summary>
public class DrawnLaterTextureTests
{
    /// <summary>Fills the picture row by row, slowly, once <paramref name="go"/> is set.</summary>
    private static CpuTexture Slow(ManualResetEventSlim go, Task? after = null) =>
        CpuTexture.DrawnLater(16, 8, "slow", pixels =>
        {
            go.Wait();
            for (int i = 0; i < pixels.Length; i++)
            {
                pixels[i] = 200;
                if (i % 128 == 0) Thread.Sleep(1);
            }
        }, after);

    public static TheoryData<string> Readers => new() { "pixels", "pixel", "clone", "version" };

    /// <summary>
    /// What is read is the last byte or pixel, which Slow fills last, so a reader let in too early
    /// would not see 200.
    /// </summary>
    private static byte FirstRead(CpuTexture t, string reader) => reader switch
    {
        "pixels" => t.Pixels[^1],
        "pixel" => t.GetPixel(15, 7).A8,
        "clone" => t.Clone().Pixels[^1],
        _ => t.Version > 0 ? t.Pixels[^1] : (byte)0,
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public async Task The_first_reader_waits_for_the_whole_picture(string reader)
    {
        using var go = new ManualResetEventSlim();
        var t = Slow(go);
        // The gate is still shut, so the picture cannot be ready, however fast the other core is.
        Assert.False(t.IsReady);
        var release = Task.Run(() => { Thread.Sleep(30); go.Set(); });
        Assert.Equal(200, FirstRead(t, reader));
        Assert.True(t.IsReady);
        Assert.All(t.Pixels, b => Assert.Equal(200, b));
        // The gate is disposed on leaving, so the task that sets it must have finished first.
        await release;
    }

    [Fact]
    public void The_version_moves_when_the_picture_arrives_so_the_host_uploads_it_again()
    {
        using var go = new ManualResetEventSlim(true);
        var t = Slow(go);
        int drawn = t.Version;
        var plain = new CpuTexture(16, 8);
        Assert.True(drawn > plain.Version, "a picture drawn later must not keep the version of a blank texture");
        t.MarkChanged();
        Assert.Equal(drawn + 1, t.Version);
    }

    [Fact]
    public void Drawing_waits_for_the_work_it_is_queued_behind()
    {
        using var go = new ManualResetEventSlim(true);
        var first = new TaskCompletionSource();
        var t = Slow(go, first.Task);
        Thread.Sleep(40);
        // The gate is open, so only the unfinished task in front can be holding the drawing back.
        Assert.False(t.IsReady);
        first.SetResult();
        Assert.Equal(200, t.Pixels[0]);
    }

    [Fact]
    public void A_reader_does_not_wait_in_the_queue_it_draws_the_picture_itself_and_only_once()
    {
        int drawn = 0;
        var never = new TaskCompletionSource();
        // The callback may run on the reader's thread or on a background one, hence the
        // interlocked count.
        var t = CpuTexture.DrawnLater(4, 4, "queued", px => { Interlocked.Increment(ref drawn); px.AsSpan().Fill(7); }, never.Task);
        Assert.Equal(7, t.Pixels[0]);
        // Released only after the read, which gives the queued task its chance to draw a second
        // time.
        never.SetResult();
        Thread.Sleep(50);
        Assert.Equal(1, drawn);
    }

    [Fact]
    public void A_drawing_that_fails_tells_its_reader()
    {
        var t = CpuTexture.DrawnLater(4, 4, "broken", _ => throw new InvalidOperationException("no paint"));
        // Throws matches the exact type, so the drawing's own exception must arrive, not an
        // AggregateException around it.
        var e = Assert.Throws<InvalidOperationException>(() => t.Pixels);
        Assert.Equal("no paint", e.Message);
    }
}
