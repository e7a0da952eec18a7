using Dapplewick.Game.Content.Art;
using SkiaSharp;

namespace Dapplewick.Tests.Game.Content.Art;

public class ArtSheetTests
{
    /// <summary>Renders the art review sheet (to $DAPPLEWICK_ART_SHEET, or art-sheet.png in the temp folder) to look at by eye.</summary>
    [Fact]
    public void The_contact_sheet_of_every_design_is_written_as_a_png()
    {
        var path = Environment.GetEnvironmentVariable("DAPPLEWICK_ART_SHEET") ?? Path.Combine(Path.GetTempPath(), "art-sheet.png");
        ArtSheet.Save(path);
        using var back = SKBitmap.Decode(path);
        Assert.NotNull(back);
        Assert.True(back.Height > back.Width);
    }
}
