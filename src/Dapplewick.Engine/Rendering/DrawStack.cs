using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Rendering;

/// <summary>
/// Makes an object and everything under it one pile of see-through surfaces, the way stickers lie on one another:
/// a pile made later draws over a pile made earlier wherever they overlap, whatever their distances from the camera,
/// and inside a pile each renderer draws at its <see cref="MeshRenderer.StackLevel"/>, the lowest level first.
/// Solid surfaces are not affected. A pile nested in another pile starts a pile of its own. A pile that takes over
/// from another (<see cref="TakePlaceOf"/>) is drawn where that one was.
/// </summary>
public sealed class DrawStack : Component
{
    private long _taken;

    /// <summary>The pile's place in the drawing order: the later the pile was made, the higher (0 until it is made).</summary>
    public long Place => !IsCreated || IsDestroyed ? 0 : _taken > 0 ? _taken : CreationOrder + 1;

    /// <summary>From now on this pile is drawn at the place of <paramref name="other"/> (made earlier, say), not at its own.</summary>
    public void TakePlaceOf(DrawStack other)
    {
        long place = other.Place;
        if (place > 0) _taken = place;
    }
}
