using Dapplewick.Engine.Rendering;
using SkiaSharp;
using static Dapplewick.Game.Content.Art.ShapePaths;

namespace Dapplewick.Game.Content.Art;

/// <summary>
/// Every sticker the workshop hands out: the regular designs first, in the order a scene gives them out,
/// then the rare ones that only come through the unique-sticker offer. Each design's films are listed in
/// painting order; all shapes are laid out in the design's unit box (y down).
/// </summary>
public static class StickerDesigns
{
    /// <summary>Regular designs then unique ones; a template index is a position in this list.</summary>
    public static IReadOnlyList<StickerDesign> All { get; } = Build();

    /// <summary>The designs given out one after another in every scene.</summary>
    public static IReadOnlyList<StickerDesign> Regular { get; } = All.Where(d => !d.IsUnique).ToArray();

    /// <summary>The rare designs, last in <see cref="All"/>.</summary>
    public static IReadOnlyList<StickerDesign> Unique { get; } = All.Where(d => d.IsUnique).ToArray();

    /// <summary>The design with this name (case-sensitive), or an error naming the designs there are.</summary>
    public static StickerDesign ByName(string name) =>
        All.FirstOrDefault(d => d.Name == name)
        ?? throw new KeyNotFoundException($"There is no sticker design '{name}'; the designs are {string.Join(", ", All)}.");

    private static Color Hex(string hex) => Color.FromHex(hex);

    private static StickerDesign[] Build() => new[]
    {
        new StickerDesign("Star", false, new[] { Hex("#FFC83D"), Hex("#FF6F91") }, StarShapes),
        new StickerDesign("Heart", false, new[] { Hex("#FF5A7A"), Hex("#FFE3EA") }, HeartShapes),
        new StickerDesign("Smile", false, new[] { Hex("#FFD23F"), Hex("#5B3A29") }, SmileShapes),
        new StickerDesign("Flower", false, new[] { Hex("#FF8FB1"), Hex("#FFC940") }, FlowerShapes),
        new StickerDesign("Bolt", false, new[] { Hex("#4D7CFE"), Hex("#FFD93D") }, BoltShapes),
        new StickerDesign("Rainbow", false, new[] { Hex("#FF6B6B"), Hex("#4ECDC4") }, RainbowShapes),
        new StickerDesign("Planet", false, new[] { Hex("#8E7CFF"), Hex("#FFB347") }, PlanetShapes),
        new StickerDesign("Cat", false, new[] { Hex("#FFA552"), Hex("#4A3B52") }, CatShapes),
        new StickerDesign("Mushroom", false, new[] { Hex("#F2474E"), Hex("#F6D7B0") }, MushroomShapes),
        new StickerDesign("Ghost", false, new[] { Hex("#B9B4FF"), Hex("#3D3659") }, GhostShapes),
        new StickerDesign("Donut", false, new[] { Hex("#E0A96D"), Hex("#FF7EB6"), Hex("#5BC0EB") }, DonutShapes),
        new StickerDesign("Moon", false, new[] { Hex("#FFCF56"), Hex("#7A6CF0") }, MoonShapes),
        new StickerDesign("Cloud", false, new[] { Hex("#7CC6FE"), Hex("#3F8EFC") }, CloudShapes),
        new StickerDesign("Crown", true, new[] { Hex("#FFC43D"), Hex("#E83F6F") }, CrownShapes),
        new StickerDesign("Unicorn", true, new[] { Hex("#E4D6FF"), Hex("#FF8AC8"), Hex("#FFB930") }, UnicornShapes),
        new StickerDesign("Diamond", true, new[] { Hex("#5CE1E6"), Hex("#2F80ED") }, DiamondShapes),
    };

    // ---- the designs -------------------------------------------------------------------------------------------

    private const float Gap = 0.028f;

    /// <summary>A big star, then a ring of dots in the notches between its points.</summary>
    private static DesignShapes StarShapes()
    {
        const float cx = 0.5f, cy = 0.51f;
        using var star = Star(5, 0.5f, 0.035f);
        var big = Place(star, cx, cy, 0.74f);
        var dots = new List<SKPath>();
        for (int k = 0; k < 5; k++)
        {
            float a = (-54f + 72f * k) * MathF.PI / 180f;
            dots.Add(Ellipse(cx + 0.41f * MathF.Cos(a), cy + 0.41f * MathF.Sin(a), 0.05f, 0.05f));
        }
        return new DesignShapes(new[] { big, UnionOf(dots) }) { Bridge = 0.1f };
    }

    /// <summary>A big heart, then a glossy highlight on its left lobe.</summary>
    private static DesignShapes HeartShapes()
    {
        using var unit = Heart();
        var heart = Place(unit, new SKRect(0.04f, 0.05f, 0.96f, 0.95f));
        var shine = UnionOf(new List<SKPath>
        {
            ArcStroke(0.33f, 0.40f, 0.17f, 200f, 62f, 0.065f),
            Ellipse(0.185f, 0.52f, 0.033f, 0.033f),
        });
        return new DesignShapes(new[] { heart, shine });
    }

    /// <summary>A round face, then its eyes and smile painted on top.</summary>
    private static DesignShapes SmileShapes()
    {
        var face = Ellipse(0.5f, 0.5f, 0.47f, 0.47f);
        var features = UnionOf(new List<SKPath>
        {
            Ellipse(0.355f, 0.39f, 0.055f, 0.085f),
            Ellipse(0.645f, 0.39f, 0.055f, 0.085f),
            ArcStroke(0.5f, 0.5f, 0.255f, 28f, 124f, 0.07f),
        });
        return new DesignShapes(new[] { face, features });
    }

    /// <summary>Six petals, then the flower's round heart.</summary>
    private static DesignShapes FlowerShapes()
    {
        using var unit = Flower(6, 0.31f);
        using var petals = Place(unit, 0.5f, 0.5f, 0.98f);
        var heart = Ellipse(0.5f, 0.5f, 0.165f, 0.165f);
        using var clearance = Outset(heart, Gap);
        var ring = Subtract(petals, clearance);
        return new DesignShapes(new[] { ring, heart }, new SKPath(petals));
    }

    /// <summary>A round badge with a bolt left out, then the bolt itself.</summary>
    private static DesignShapes BoltShapes()
    {
        using var unit = Bolt();
        var bolt = Place(unit, new SKRect(0.22f, 0.12f, 0.78f, 0.88f));
        using var disc = Ellipse(0.5f, 0.5f, 0.48f, 0.48f);
        using var clearance = Outset(bolt, Gap * 1.3f);
        var badge = Subtract(disc, clearance);
        return new DesignShapes(new[] { badge, bolt }, new SKPath(disc));
    }

    /// <summary>Rainbow bands between two white clouds: outer and inner band, then the middle band.</summary>
    private static DesignShapes RainbowShapes()
    {
        const float cx = 0.5f, cy = 0.68f;
        // The bands reach a little below their centre line so their ends hide in the clouds.
        using var upper = new SKPath();
        upper.AddRect(new SKRect(-1f, -1f, 2f, cy + 0.06f));
        SKPath Band(float inner, float outer)
        {
            using var o = Ellipse(cx, cy, outer, outer);
            using var i = Ellipse(cx, cy, inner, inner);
            using var annulus = Subtract(o, i);
            return Intersect(annulus, upper);
        }
        // Each cloud is wide enough at the bands' ends to swallow them whole.
        SKPath Puff(bool right)
        {
            float X(float x) => right ? 1f - x : x;
            var parts = new List<SKPath>
            {
                Ellipse(X(0.10f), 0.78f, 0.09f, 0.09f), Ellipse(X(0.21f), 0.71f, 0.115f, 0.115f), Ellipse(X(0.31f), 0.775f, 0.085f, 0.085f),
            };
            var body = new SKPath();
            body.AddRoundRect(new SKRect(right ? X(0.39f) : 0.01f, 0.75f, right ? X(0.01f) : 0.39f, 0.87f), 0.06f, 0.06f);
            parts.Add(body);
            return UnionOf(parts);
        }
        using var leftCloud = Puff(false);
        using var rightCloud = Puff(true);
        using var clouds = Union(leftCloud, rightCloud);
        using var clearance = Outset(clouds, Gap);
        using var outer = Band(0.375f, 0.47f);
        using var middle = Band(0.27f, 0.36f);
        using var inner = Band(0.165f, 0.255f);
        using var outerAndInner = Union(outer, inner);
        var first = Subtract(outerAndInner, clearance);
        var second = Subtract(middle, clearance);
        // A light bridge, so the arch stays open underneath.
        return new DesignShapes(new[] { first, second }, new SKPath(clouds)) { Bridge = 0.04f };
    }

    /// <summary>A planet, then its tilted ring (passing in front below, behind above) and a little moon.</summary>
    private static DesignShapes PlanetShapes()
    {
        const float tilt = -18f;
        using var disc = Ellipse(0.5f, 0.52f, 0.29f, 0.29f);
        using var ringOuter = Ellipse(0.5f, 0.52f, 0.48f, 0.155f, tilt);
        using var ringInner = Ellipse(0.5f, 0.52f, 0.375f, 0.092f, tilt);
        using var ring = Subtract(ringOuter, ringInner);
        using var back = new SKPath();
        back.AddRect(new SKRect(-1f, -1f, 2f, 0.52f));
        back.Transform(SKMatrix.CreateRotationDegrees(tilt, 0.5f, 0.52f));
        using var frontRing = Subtract(ring, back);
        using var discClearance = Outset(disc, Gap);
        using var hidden = Intersect(discClearance, back);
        using var visibleRing = Subtract(ring, hidden);
        using var moon = Ellipse(0.83f, 0.17f, 0.055f, 0.055f);
        var second = Union(visibleRing, moon);
        using var ringClearance = Outset(frontRing, Gap);
        var planet = Subtract(disc, ringClearance);
        return new DesignShapes(new[] { planet, second }, new SKPath(disc), new SKPath(ring));
    }

    /// <summary>A cat's head with white eyes left open, then the inner ears, pupils, nose, mouth and whiskers.</summary>
    private static DesignShapes CatShapes()
    {
        using var head = CatHead();
        using var leftEye = Ellipse(0.335f, 0.575f, 0.078f, 0.088f);
        using var rightEye = Ellipse(0.665f, 0.575f, 0.078f, 0.088f);
        using var eyes = Union(leftEye, rightEye);
        var face = Subtract(head, eyes);
        var paper = new SKPath(head);
        var details = UnionOf(new List<SKPath>
        {
            CatInnerEars(),
            Ellipse(0.345f, 0.585f, 0.036f, 0.058f),
            Ellipse(0.675f, 0.585f, 0.036f, 0.058f),
            RoundedPolygon(new SKPoint[] { new(0.45f, 0.69f), new(0.55f, 0.69f), new(0.5f, 0.745f) }, 0.02f),
            ArcStroke(0.465f, 0.745f, 0.035f, 10f, 150f, 0.018f),
            ArcStroke(0.535f, 0.745f, 0.035f, 20f, 150f, 0.018f),
            Capsule(0.24f, 0.71f, 0.11f, 0.69f, 0.016f),
            Capsule(0.24f, 0.75f, 0.12f, 0.77f, 0.016f),
            Capsule(0.76f, 0.71f, 0.89f, 0.69f, 0.016f),
            Capsule(0.76f, 0.75f, 0.88f, 0.77f, 0.016f),
        });
        return new DesignShapes(new[] { face, details }, paper);
    }

    /// <summary>A toadstool cap with white spots left open, then the stem.</summary>
    private static DesignShapes MushroomShapes()
    {
        using var capUnit = MushroomCap();
        using var stemUnit = MushroomStem();
        var box = new SKRect(0.02f, 0.0f, 0.98f, 0.98f);
        using var cap = Place(capUnit, box);
        using var stem = Place(stemUnit, box);
        using var spots = UnionOf(new List<SKPath>
        {
            Ellipse(0.30f, 0.30f, 0.075f, 0.07f), Ellipse(0.56f, 0.17f, 0.06f, 0.055f), Ellipse(0.75f, 0.37f, 0.07f, 0.065f),
            Ellipse(0.48f, 0.44f, 0.05f, 0.045f), Ellipse(0.15f, 0.46f, 0.04f, 0.04f), Ellipse(0.88f, 0.50f, 0.03f, 0.03f),
        });
        var spotted = Subtract(cap, spots);
        using var capClearance = Outset(cap, Gap);
        var trimmedStem = Subtract(stem, capClearance);
        return new DesignShapes(new[] { spotted, trimmedStem }, new SKPath(cap));
    }

    /// <summary>A little ghost, then its eyes and surprised mouth on top.</summary>
    private static DesignShapes GhostShapes()
    {
        using var unit = Ghost();
        var body = Place(unit, new SKRect(0.06f, 0.02f, 0.94f, 0.98f));
        var face = UnionOf(new List<SKPath>
        {
            Ellipse(0.39f, 0.38f, 0.05f, 0.075f), Ellipse(0.61f, 0.38f, 0.05f, 0.075f),
            Ellipse(0.5f, 0.55f, 0.045f, 0.055f),
        });
        return new DesignShapes(new[] { body, face });
    }

    /// <summary>A dough ring, then the dripping icing, then sprinkles on the icing.</summary>
    private static DesignShapes DonutShapes()
    {
        using var ringUnit = DonutRing();
        var dough = Place(ringUnit, 0.5f, 0.5f, 0.96f);
        using var icingUnit = DonutIcing();
        var icing = Place(icingUnit, 0.5f, 0.5f, 0.96f);
        var sprinkles = new List<SKPath>();
        var random = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            float a = (i * 360f / 14f + random.Next(-8, 9)) * MathF.PI / 180f;
            float r = i % 2 == 0 ? 0.29f : 0.345f;
            float x = 0.5f + r * MathF.Cos(a), y = 0.5f + r * MathF.Sin(a);
            float turn = random.Next(0, 180) * MathF.PI / 180f;
            float dx = 0.03f * MathF.Cos(turn), dy = 0.03f * MathF.Sin(turn);
            sprinkles.Add(Capsule(x - dx, y - dy, x + dx, y + dy, 0.024f));
        }
        return new DesignShapes(new[] { dough, icing, UnionOf(sprinkles) });
    }

    /// <summary>A crescent moon, then the stars beside it.</summary>
    private static DesignShapes MoonShapes()
    {
        using var unit = Moon(0.45f);
        var moon = Place(unit, 0.43f, 0.52f, 0.84f);
        using var star = Star(5, 0.48f, 0.03f);
        var stars = UnionOf(new List<SKPath>
        {
            Place(star, 0.70f, 0.34f, 0.22f, 8f),
            Place(star, 0.74f, 0.60f, 0.12f, -10f),
        });
        return new DesignShapes(new[] { moon, stars });
    }

    /// <summary>A fluffy cloud, then three rain drops under it.</summary>
    private static DesignShapes CloudShapes()
    {
        using var unit = Cloud();
        var cloud = Place(unit, 0.5f, 0.38f, 0.92f);
        using var drop = Drop();
        var drops = UnionOf(new List<SKPath>
        {
            Place(drop, 0.29f, 0.84f, 0.17f), Place(drop, 0.5f, 0.88f, 0.17f), Place(drop, 0.71f, 0.84f, 0.17f),
        });
        return new DesignShapes(new[] { cloud, drops });
    }

    /// <summary>A golden crown with its jewels left open, then the jewels and two sparkles.</summary>
    private static DesignShapes CrownShapes()
    {
        using var unit = ShapePaths.Crown();
        using var crown = Place(unit, new SKRect(0.04f, 0.06f, 0.96f, 0.90f));
        using var gemUnit = Diamond();
        var jewels = new List<SKPath>
        {
            Place(gemUnit, 0.5f, 0.66f, 0.17f),
            Ellipse(0.27f, 0.68f, 0.05f, 0.05f),
            Ellipse(0.73f, 0.68f, 0.05f, 0.05f),
        };
        using var jewelUnion = UnionOf(jewels);
        using var clearance = Outset(jewelUnion, Gap);
        var body = Subtract(crown, clearance);
        var paper = new SKPath(crown);
        using var sparkle = Sparkle();
        var second = UnionOf(new List<SKPath>
        {
            new SKPath(jewelUnion), Place(sparkle, 0.29f, 0.25f, 0.14f), Place(sparkle, 0.71f, 0.25f, 0.14f),
        });
        return new DesignShapes(new[] { body, second }, paper);
    }

    /// <summary>A unicorn's head, then its curly mane and closed eye, then the golden horn and a sparkle.</summary>
    private static DesignShapes UnicornShapes()
    {
        using var head = UnicornHead();
        using var horn = UnicornHorn();
        using var mane = UnicornMane();
        using var sparkle = Sparkle();
        using var hornClearance = Outset(horn, Gap);
        using var maneClearance = Outset(mane, Gap);
        using var headMinusHorn = Subtract(head, hornClearance);
        var face = Subtract(headMinusHorn, maneClearance);
        var maneAndEye = UnionOf(new List<SKPath>
        {
            new SKPath(mane),
            ArcStroke(0.58f, 0.43f, 0.045f, 20f, 140f, 0.028f),
            Ellipse(0.83f, 0.70f, 0.02f, 0.03f, -25f),
        });
        using var grooves = UnionOf(new List<SKPath>
        {
            Capsule(0.57f, 0.18f, 0.69f, 0.22f, 0.014f),
            Capsule(0.62f, 0.11f, 0.72f, 0.145f, 0.014f),
        });
        var gold = UnionOf(new List<SKPath> { Subtract(horn, grooves), Place(sparkle, 0.90f, 0.26f, 0.15f), Place(sparkle, 0.90f, 0.07f, 0.08f) });
        return new DesignShapes(new[] { face, maneAndEye, gold }, new SKPath(head));
    }

    /// <summary>A cut gem in two sets of facets, with sparkles in the second set.</summary>
    private static DesignShapes DiamondShapes()
    {
        var box = new SKRect(0.06f, 0.08f, 0.94f, 0.96f);
        var facets = DiamondFacets().Select(f =>
        {
            using var placed = Place(f, box);
            f.Dispose();
            return Inset(placed, 0.011f);
        }).ToArray();
        int[] firstSet = { 0, 2, 4, 6 };
        var first = UnionOf(firstSet.Select(i => facets[i]).ToList());
        using var sparkle = Sparkle();
        var secondParts = Enumerable.Range(0, facets.Length).Where(i => !firstSet.Contains(i)).Select(i => facets[i]).ToList();
        secondParts.Add(Place(sparkle, 0.10f, 0.10f, 0.15f));
        secondParts.Add(Place(sparkle, 0.88f, 0.80f, 0.12f));
        var second = UnionOf(secondParts);
        using var gemUnit = Diamond();
        return new DesignShapes(new[] { first, second }, Place(gemUnit, box));
    }

    /// <summary>The union of the parts, disposing them.</summary>
    private static SKPath UnionOf(List<SKPath> parts)
    {
        var u = Union(parts);
        foreach (var p in parts) p.Dispose();
        return u;
    }
}
