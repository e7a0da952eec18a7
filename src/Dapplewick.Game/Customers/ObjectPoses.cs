using Dapplewick.Engine.Core;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Customers;

/// <summary>Four reference poses of a workshop, for a phone, a tablet, a case and a guitar. Nothing in the game moves by them yet.</summary>
public sealed class ObjectPoses : Component
{
    public static ObjectPoses? Instance;

    [KeptFor("a documented scene reference without behaviour")]
    public SceneObject? phonePos;
    [KeptFor("a documented scene reference without behaviour")]
    public SceneObject? ipadPos;
    [KeptFor("a documented scene reference without behaviour")]
    public SceneObject? casePos;
    [KeptFor("a documented scene reference without behaviour")]
    public SceneObject? guitarPos;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }
}
