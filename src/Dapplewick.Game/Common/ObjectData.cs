using System.Numerics;

namespace Dapplewick.Game.Common;

/// <summary>A gadget's pose: world position, world rotation and scale.</summary>
public sealed class ObjectData
{
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 scale;

    public ObjectData(Vector3 _position, Quaternion _rotation, Vector3 _scale)
    {
        position = _position;
        rotation = _rotation;
        scale = _scale;
    }
}
