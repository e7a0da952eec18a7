/*
 * Checks the sticker catalogue and the pictures a design makes: films with holes, the die-cut
 * silhouette, its backing, the blank start and the preview. Many tests compare the alpha of two
 * pictures of one design at the same pixel, which works because both are made at the same size.
 * Theories run over the names in StickerDesigns.All, so an added design is covered without a
 * change here. The remaining tests use single designs to pin the row order, the sharing of
 * pictures and the refusal of bad arguments.
 */
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content.Art;

namespace Dapplewick.Tests.Game.Content.Art;

public class StickerDesignTests
{
    private const int Size = 160;

    public static TheoryData<string> DesignNames()
    {
        var data = new TheoryData<string>();
        foreach (var d in StickerDesigns.All) data.Add(d.Name);
        return data;
    }

    /// <summary>
    /// Rows follow one another with four bytes per pixel, alpha last: in a texture 160 wide, pixel
    /// (2, 1) has its alpha at (160 + 2) * 4 + 3 = 651.
    /// </summary>
    private static byte Alpha(CpuTexture t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];

    [Fact]
    public void The_catalogue_lists_regular_designs_first_then_the_rare_ones_with_usable_names()
    {
        var all = StickerDesigns.All;
        Assert.True(StickerDesigns.Regular.Count >= 8, "a scene hands out at least eight regular stickers");
        Assert.True(StickerDesigns.Unique.Count >= 3);
        // The designs before this index are regular by the way it is found, so checking those from
        // it onwards is enough to prove the order.
        int firstUnique = all.ToList().FindIndex(d => d.IsUnique);
        Assert.All(all.Skip(firstUnique), d => Assert.True(d.IsUnique, $"{d.Name} is regular but comes after a rare design"));
        Assert.Equal(all.Count, all.Select(d => d.Name).Distinct().Count());
        Assert.All(all, d =>
        {
            Assert.Matches("^[A-Za-z]+$", d.Name);
            Assert.InRange(d.StageCount, 2, 4);
            Assert.True(d.SuggestedColors.Count >= d.FilmCount);
        });
        Assert.Same(all[3], StickerDesigns.ByName(all[3].Name));
        var missing = Assert.Throws<KeyNotFoundException>(() => StickerDesigns.ByName("Teapot"));
        Assert.Contains("Star", missing.Message);
    }

    [Theory]
    [MemberData(nameof(DesignNames))]
    public void Every_film_is_opaque_film_with_clean_holes_that_lie_on_the_sticker(string name)
    {
        var d = StickerDesigns.ByName(name);
        var paper = d.Silhouette(Size);
        for (int layer = 0; layer < d.FilmCount; layer++)
        {
            var film = d.StencilLayer(layer, Size);
            Assert.Equal((Size, Size), (film.Width, film.Height));
            foreach (var (x, y) in new[] { (0, 0), (Size - 1, 0), (0, Size - 1), (Size - 1, Size - 1) })
                Assert.Equal(255, Alpha(film, x, y));

            int open = 0;
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    // Three kinds of pixel: 0 is a hole and needs solid paper beneath it, 255 is
                    // film, and a value between them is allowed only as the thin smoothed edge of
                    // a hole.
                    byte a = Alpha(film, x, y);
                    if (a == 0)
                    {
                        open++;
                        Assert.True(Alpha(paper, x, y) == 255, $"{name} film {layer}: hole at ({x}, {y}) lies off the sticker");
                    }
                    else if (a < 255)
                        Assert.True(NearSolid(film, x, y, 2), $"{name} film {layer}: soft alpha {a} at ({x}, {y}) is not at a hole's edge");
                }
            // Asks for more than 160 fully open pixels out of 25,600, so a film that came out
            // covered fails.
            Assert.True(open > Size, $"{name} film {layer} has hardly any hole");
        }
    }

    /// <summary>Whether a fully open or fully covered pixel lies within <paramref name="reach"/> pixels (so the ramp is short).</summary>
    private static bool NearSolid(CpuTexture t, int x, int y, int reach)
    {
        // Searches a square of 2 * reach + 1 pixels a side, 25 pixels for a reach of 2, and skips
        // positions outside the picture. The centre itself does not match, because the caller
        // passes only soft pixels.
        for (int dy = -reach; dy <= reach; dy++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px >= 0 && py >= 0 && px < t.Width && py < t.Height && Alpha(t, px, py) is 0 or 255) return true;
            }
        return false;
    }

    [Theory]
    [MemberData(nameof(DesignNames))]
    public void The_sticker_is_one_die_cut_piece_on_a_larger_backing_and_its_paint_parts_start_clear(string name)
    {
        var d = StickerDesigns.ByName(name);
        var paper = d.Silhouette(Size);
        var backing = d.Backing(Size);
        Assert.Equal(1, Pieces(paper));
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (Alpha(paper, x, y) > 0)
                    Assert.True(Alpha(backing, x, y) == 255, $"{name}: the sticker sticks out of its backing at ({x}, {y})");
        // A backing that filled the whole square would pass the loop above; the clear corner rules
        // that out.
        Assert.Equal(0, Alpha(paper, 0, 0));
        Assert.Equal(0, Alpha(backing, 0, 0));

        var blank = d.Blank(Size);
        Assert.All(Enumerable.Range(0, Size * Size), i => Assert.Equal(0, blank.Pixels[i * 4 + 3]));

        // Parts and layers are both indexed by stage: stage 0 pairs the blank part with the first
        // film, and the last stage pairs the whole silhouette with the backing. They must be the
        // same instances, not redrawn copies.
        Assert.Same(paper, d.Part(d.StageCount - 1, Size));
        Assert.Same(blank, d.Part(0, Size));
        Assert.Same(backing, d.Layer(d.StageCount - 1, Size));
        Assert.Same(d.StencilLayer(0, Size), d.Layer(0, Size));
    }

    /// <summary>Connected areas of visible pixels (4-neighbours).</summary>
    private static int Pieces(CpuTexture t)
    {
        var seen = new bool[t.Width * t.Height];
        int pieces = 0;
        var stack = new Stack<int>();
        for (int start = 0; start < seen.Length; start++)
        {
            // A visible pixel not yet seen starts a new piece, and the fill below marks all it can
            // reach before the scan goes on, so a piece is counted once. Alpha above 0 is visible,
            // soft edges included, and areas that touch only at a corner count as two.
            if (seen[start] || t.Pixels[start * 4 + 3] == 0) continue;
            pieces++;
            stack.Push(start);
            seen[start] = true;
            while (stack.Count > 0)
            {
                // Turns the flat index back into a position: with a width of 160, index 325 is x =
                // 5, y = 2.
                int i = stack.Pop(), x = i % t.Width, y = i / t.Width;
                foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
                {
                    if (nx < 0 || ny < 0 || nx >= t.Width || ny >= t.Height) continue;
                    int n = ny * t.Width + nx;
                    if (seen[n] || t.Pixels[n * 4 + 3] == 0) continue;
                    // Marked when pushed rather than when popped, so a pixel reached from two
                    // neighbours goes on the stack once.
                    seen[n] = true;
                    stack.Push(n);
                }
            }
        }
        return pieces;
    }

    [Fact]
    public void The_die_cut_keeps_a_donut_hole_open()
    {
        var paper = StickerDesigns.ByName("Donut").Silhouette(Size);
        // A cut that followed only the outer outline would leave the centre, pixel (80, 80),
        // opaque.
        Assert.Equal(0, Alpha(paper, Size / 2, Size / 2));
    }

    [Fact]
    public void Pictures_are_stored_bottom_row_first()
    {
        // The heart's wide lobes are at the top of the picture, so in the high rows of the texture.
        var paper = StickerDesigns.ByName("Heart").Silhouette(Size);
        int Covered(int fromRow, int toRow)
        {
            int n = 0;
            for (int y = fromRow; y < toRow; y++)
                for (int x = 0; x < Size; x++)
                    if (Alpha(paper, x, y) == 255) n++;
            return n;
        }
        // Compares rows 106 to 159 with rows 0 to 52. That is 54 rows against 53, so the extra row
        // counts for little beside the factor of 1.5; a picture stored top row first would have
        // the heart's point in the high rows and fail.
        Assert.True(Covered(Size * 2 / 3, Size) > 1.5 * Covered(0, Size / 3));
    }

    [Fact]
    public void The_preview_paints_the_die_cut_shape_in_the_given_colours()
    {
        var d = StickerDesigns.ByName("Smile");
        var yellow = Color.FromHex("#FFD23F");
        var preview = d.Preview(Size, yellow, Color.FromHex("#5B3A29"));
        var paper = d.Silhouette(Size);
        // The preview's alpha may differ from the silhouette's by one step, which leaves room for
        // rounding. The bytes widen to int, so the lower bound for a clear pixel is -1 and does
        // not wrap to 255.
        for (int i = 0; i < Size * Size; i++)
            Assert.InRange(preview.Pixels[i * 4 + 3], paper.Pixels[i * 4 + 3] - 1, paper.Pixels[i * 4 + 3] + 1);
        // The lower left of the face, clear of the features and the gloss: the first colour.
        var c = preview.GetPixel(40, 59);
        Assert.InRange(c.R8, yellow.R8 - 12, yellow.R8 + 12);
        Assert.InRange(c.B8, yellow.B8 - 12, yellow.B8 + 12);
        // Sharing by size alone would hand back the yellow picture here, so the colours must count
        // as well.
        Assert.NotSame(preview, d.Preview(Size, Color.FromHex("#FF0000"), Color.FromHex("#5B3A29")));
    }

    [Fact]
    public void Pictures_are_drawn_once_per_size_and_shared_even_when_asked_for_at_once()
    {
        var d = StickerDesigns.ByName("Cat");
        var first = new CpuTexture[8];
        // The tests above use another size, so these eight calls can meet a film that is not drawn
        // yet and race to make it; all must still end up with one instance.
        Parallel.For(0, first.Length, i => first[i] = d.StencilLayer(1, 96));
        Assert.All(first, t => Assert.Same(first[0], t));
        Assert.Same(d.Silhouette(96), d.Silhouette(96));
        // Sizes one pixel apart must not share a picture, so a request cannot be served with a
        // near match.
        Assert.NotSame(d.Silhouette(96), d.Silhouette(97));
        Assert.Equal(97, d.Silhouette(97).Width);
    }

    /// <summary>
    /// The first two cases pair a bad layer with a good size, the last two a good layer with a bad
    /// size. At 100,000 pixels a side, a picture would take 40 billion bytes.
    /// </summary>
    [Theory]
    [InlineData(-1, 64)]
    [InlineData(2, 64)]
    [InlineData(0, 0)]
    [InlineData(0, 100_000)]
    public void Asking_for_a_film_or_size_the_sticker_does_not_have_is_refused_clearly(int layer, int size)
    {
        var heart = StickerDesigns.ByName("Heart"); // three stages: films 0 and 1, then the backing
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => heart.StencilLayer(layer, size));
        Assert.Contains("Heart", e.Message);
        // StageCount is one past the last part, which the test above reads at StageCount - 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => heart.Part(heart.StageCount, 64));
    }
}
