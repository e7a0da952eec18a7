using System.Numerics;

namespace Dapplewick.Game.Customers;

/// <summary>
/// The workshop's camera views, each by the camera order that makes it live (<see cref="CameraManager.CameraOrder"/>),
/// and where the views that follow the sticker stand and look. Orders 1 and 5 are kept as empty slots.
/// </summary>
public static class CameraViews
{
    /// <summary>Painting: the camera follows and looks at the sticker being painted.</summary>
    public const int Painting = 0;
    /// <summary>Peeling the stencil layer off, from the front left.</summary>
    public const int Peeling = 2;
    /// <summary>The bench from above: choosing the next sticker and placing one.</summary>
    public const int Bench = 3;
    /// <summary>The idle view, looking straight down.</summary>
    public const int Idle = 4;
    /// <summary>An accepted or offered gadget at its presentation pose.</summary>
    public const int Presentation = 6;
    /// <summary>The main menu: the workshop between gadgets.</summary>
    public const int MainMenu = 7;
    /// <summary>How many view slots the workshop has (orders 0 to 7).</summary>
    public const int Count = 8;

    /// <summary>The views that follow and look at the sticker once the workshop hands it to them.</summary>
    public static IReadOnlyList<int> FollowingTheSticker { get; } = new[] { Painting, Peeling, Bench };

    /// <summary>Where the painting view stands from the sticker, and how it looks down at it (Euler degrees).</summary>
    public static readonly Vector3 PaintingOffset = new(0, 7.8f, 2.0f), PaintingLook = new(75.67f, 180, 0);
    /// <summary>Where the peeling view stands from the sticker, and how it looks at it (Euler degrees).</summary>
    public static readonly Vector3 PeelingOffset = new(-2.4f, 5.6f, 5.5f), PeelingLook = new(42.8f, 156.3f, 0);
    /// <summary>Where the bench view stands from the sticker while it is placed.</summary>
    public static readonly Vector3 BenchOffset = new(0, 10.5f, 2.6f);
    /// <summary>Looking straight down at the bench (Euler degrees), as the idle view does.</summary>
    public static readonly Vector3 StraightDown = new(90, 180, 0);
}
