using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Kit;

namespace Dapplewick.Game.Content;

public static partial class WorkshopBuilder
{
    /// <summary>
    /// Connects a built workshop to the settings window — the overlay's settings button opens it — and puts every
    /// overlay text the translation table knows into the player's language. Safe to call again on the same scene.
    /// </summary>
    internal static void BuildSettings(Built built)
    {
        var settingsButton = built.Overlay.SettingsButton;
        if (settingsButton.GetComponent<GDPRButton>() == null)
        {
            var gdpr = settingsButton.AddComponent<GDPRButton>();
            var button = settingsButton.GetComponent<OverlayButton>()
                ?? throw new InvalidOperationException("The overlay's settings button has no button to tap.");
            button.Clicked.Add(gdpr.OpenGDPRDialog);
        }
        var table = TamskManager.Instance?.i18nManager?.Table ?? TranslationTable.Default;
        TranslatedText.AttachToKnownTexts(built.Overlay.Canvas.Object, table);
    }
}
