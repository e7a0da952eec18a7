using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Customers;

/// <summary>Four reference poses of a workshop, for a phone, a tablet, a case and a guitar. Nothing in the game moves by them yet.</summary>
public sealed class ObjectPoses : Component
{
    public static ObjectPoses? Instance;

    public SceneObject? phonePos;
    public SceneObject? ipadPos;
    public SceneObject? casePos;
    public SceneObject? guitarPos;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }
}
