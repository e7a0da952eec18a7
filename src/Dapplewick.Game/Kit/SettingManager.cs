namespace Dapplewick.Game.Kit;

/// <summary>
/// The kit's settings window, opened by the overlay's settings button. For now it only notes in the log that it was
/// asked to open; the window itself (versions, language, data privacy) is still to come.
/// </summary>
public sealed class SettingManager : BaseManager
{
    /// <summary>How often the window was asked to open.</summary>
    public int ShowCount { get; private set; }

    protected override void Register(TamskManager kit) => kit.settingManager = this;

    /// <summary>Opens the window.</summary>
    public void Show()
    {
        ShowCount++;
        World.Log.Info("[Settings] the settings window was asked to open");
    }
}
