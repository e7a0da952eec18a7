using Dapplewick.Engine.Core;

namespace Dapplewick.Tests.Engine.Core;

/// <summary>The world's log while the window opens on one core and the workshop is built on another.</summary>
public class GameLogTests
{
    [Fact]
    public void Lines_logged_from_many_threads_are_all_kept_and_each_told_once()
    {
        var log = new GameLog();
        int told = 0;
        log.Written += _ => Interlocked.Increment(ref told);
        Parallel.For(0, 8, t => { for (int i = 0; i < 200; i++) log.Info($"thread {t} line {i}"); });
        Assert.Equal(1600, log.Lines.Count);
        Assert.Equal(1600, told);
        Assert.Equal(1600, log.Lines.Select(l => l.Text).Distinct().Count());
    }
}
