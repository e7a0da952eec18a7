namespace Dapplewick.Game.Common;

/// <summary>What the workshop is doing (held by <c>Painter.CurrentAction</c>).</summary>
public enum ActionType
{
    Selecting = 0,
    Painting = 1,
    Sticking = 2,
    Unsticking = 3,
    Idle = 4,
}

/// <summary>The painting tool in the player's hand.</summary>
public enum Tool
{
    Marker = 0,
    Roller = 1,
    Spray = 2,
}

/// <summary>What the overlay shows (held by <c>UIManager.MenuMode</c>).</summary>
public enum MenuMode
{
    MainMenu = 0,
    Accepting = 1,
    Selecting = 2,
    SpecialOffer = 3,
    PaintMode = 4,
}
