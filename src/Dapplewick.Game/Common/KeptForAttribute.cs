namespace Dapplewick.Game.Common;

/// <summary>
/// Marks a member that nothing in the game's code calls or reads, kept for the role its documented behaviour gives it:
/// an operation a scene binds to a control, a part of a controller's documented interface that no part of the game
/// uses, or a scene reference without behaviour. The reason says which, so the member does not read as dead code.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event, Inherited = false)]
public sealed class KeptForAttribute(string reason) : Attribute
{
    /// <summary>Why the member stays.</summary>
    public string Reason { get; } = reason;
}
