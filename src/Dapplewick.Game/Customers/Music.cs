using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Customers;

/// <summary>
/// The music object: kept when another workshop opens, so the tune plays on across workshops. Every workshop brings
/// its own copy for the case it is the first one opened; a copy that arrives while another already plays gives way
/// at once, before it makes a sound. The sound itself is the object's audio source.
/// </summary>
public sealed class Music : Component
{
    protected override void OnCreated()
    {
        foreach (var other in World.FindAll<Music>(activeOnly: false))
        {
            if (other == this || !other.IsCreated || other.IsDestroyed) continue;
            Object.SetActive(false);
            World.Destroy(Object);
            return;
        }
        World.KeepAcrossLoads(Object);
    }
}
