using System.Collections.Concurrent;
using System.Text;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;

namespace Dapplewick.Tests.Engine.Storage;

/// <summary>
/// A file replaced with content made after the frame (a picture encoded on the save writer's worker), asked for again
/// or removed before it is written: the disk ends with what was asked last, and no content is made for nothing.
/// </summary>
public sealed class SaveWriterTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each case: what one frame asks, in order ("v1" replaces the file with content made later, "-" removes it),
    /// what the file holds after the frame's save (or "none"), and which contents were made.
    /// </summary>
    [Theory]
    [InlineData("v1", "v1", "v1")]
    [InlineData("v1 v2", "v2", "v2")]         // asked twice: only the latest is made
    [InlineData("v1 -", "none", "")]          // removed before it was written: never made
    [InlineData("- v1", "v1", "v1")]          // removed, then asked again: written
    [InlineData("v1 - v2", "v2", "v2")]
    public void What_a_frame_asks_last_of_a_file_is_what_the_disk_holds(string asks, string held, string made)
    {
        string file = _dir["kept.json"];
        File.WriteAllText(file, "old");
        bool inFrame = true;
        var writer = new SaveWriter(new GameLog(), () => inFrame);
        var makers = new ConcurrentQueue<(string Content, int Thread)>();
        foreach (var ask in asks.Split(' '))
        {
            if (ask == "-") writer.Delete(file);
            else writer.Replace(file, () =>
            {
                makers.Enqueue((ask, Environment.CurrentManagedThreadId));
                return Encoding.UTF8.GetBytes(ask);
            });
        }
        Assert.Equal("old", File.ReadAllText(file)); // nothing is written during the frame
        writer.EndFrame();
        Assert.True(writer.WaitUntilIdle());
        inFrame = false;

        Assert.Equal(held, File.Exists(file) ? File.ReadAllText(file) : "none");
        Assert.Equal(made, string.Join(" ", makers.Select(m => m.Content)));
        Assert.DoesNotContain(makers, m => m.Thread == Environment.CurrentManagedThreadId); // made on the worker
        Assert.DoesNotContain(_dir.FileNames(), n => n.Contains(".tmp-", StringComparison.Ordinal));
    }
}
