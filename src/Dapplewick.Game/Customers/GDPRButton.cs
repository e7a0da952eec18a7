using Dapplewick.Engine.Core;
using Dapplewick.Game.Kit;

namespace Dapplewick.Game.Customers;

/// <summary>The component behind the overlay's settings button: it opens the kit's settings window.</summary>
public sealed class GDPRButton : Component
{
    /// <summary>Opens the settings window held by the kit's central manager.</summary>
    public void OpenGDPRDialog() => TamskManager.Instance?.settingManager?.Show();
}
