namespace Dapplewick.Tests.Game;

/// <summary>
/// The game's controllers are single instances reachable through static fields, as in the running game, so the
/// tests that play the game take turns instead of running side by side.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
