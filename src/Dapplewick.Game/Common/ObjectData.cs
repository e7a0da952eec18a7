/*
 * Carries a gadget's pose in one reference object whose fields stay writable, so whoever holds the
 * same instance sees a later change.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Dapplewick.Game.Common;

/// <summary>A gadget's pose: world position, world rotation and scale.</summary>
public sealed class ObjectData
{
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 scale;

    /// <summary>
    /// Stores the three values exactly as given; the rotation is not normalised here.
    /// </summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The documented constructor's parameter names.")]
    public ObjectData(Vector3 _position, Quaternion _rotation, Vector3 _scale)
    {
        position = _position;
        rotation = _rotation;
        scale = _scale;
    }
}
