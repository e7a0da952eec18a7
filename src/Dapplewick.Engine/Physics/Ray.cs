using System.Numerics;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Physics;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider, Vector2 TextureCoord)
{
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
}
