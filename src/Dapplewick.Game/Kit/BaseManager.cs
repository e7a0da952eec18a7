using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Kit;

/// <summary>
/// The base of the kit's managers: components under the kit's central manager that register themselves with it when
/// created, and can act when the game closes, when they are destroyed, and when they are destroyed while the game
/// goes on (a manager replaced during play).
/// </summary>
public abstract class BaseManager : Component
{
    private bool _closingSeen;

    /// <summary>The kit's central manager; set when this manager registers.</summary>
    protected TamskManager? Kit { get; private set; }

    protected override void OnCreated()
    {
        Kit = TamskManager.Instance;
        if (Kit != null) Register(Kit);
        OnManagerCreated();
    }

    protected sealed override void OnDestroyed()
    {
        OnManagerDestroyed();
        if (Kit?.IsClosing != true) OnManagerDestroyedDuringPlay();
    }

    /// <summary>Stores this manager in its property of the central manager.</summary>
    protected abstract void Register(TamskManager kit);

    /// <summary>The manager's own start, after it registered.</summary>
    protected virtual void OnManagerCreated() { }

    /// <summary>The game is closing (the host told the kit). Runs once.</summary>
    protected virtual void OnGameClosing() { }

    /// <summary>The manager's component is destroyed, for whatever reason.</summary>
    protected virtual void OnManagerDestroyed() { }

    /// <summary>The manager's component is destroyed while the game is not closing.</summary>
    protected virtual void OnManagerDestroyedDuringPlay() { }

    internal void NotifyClosing()
    {
        if (_closingSeen) return;
        _closingSeen = true;
        OnGameClosing();
    }
}
