using System.Numerics;

namespace Dapplewick.Engine.Core;

/// <summary>The world's directions: y up, +x right, +z forward (left-handed).</summary>
public static class Axes
{
    public static readonly Vector3 Up = new(0f, 1f, 0f);
}
