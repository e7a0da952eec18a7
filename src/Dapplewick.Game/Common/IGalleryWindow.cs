namespace Dapplewick.Game.Common;

/// <summary>
/// The gallery of decorated gadgets as the workshop's controllers reach it: the end of the game opens it with a
/// thank-you, Esc closes it, and while it is open the keys are its own.
/// </summary>
public interface IGalleryWindow
{
    bool IsOpen { get; }

    /// <summary>Opens the gallery (<paramref name="thankYou"/>: with the thank-you of the end of the game).</summary>
    void Open(bool thankYou = false);

    void Close();
}
