namespace Dapplewick.Engine.Core;

/// <summary>
/// The game's wish to end the run (a world service). The game decides when to quit; the host ends its frame loop
/// once <see cref="Requested"/> is set, the same way it ends on any other way out.
/// </summary>
public sealed class QuitRequest
{
    public bool Requested { get; private set; }

    public void Request() => Requested = true;

    public static QuitRequest Of(World world) => world.Service<QuitRequest>();
}
