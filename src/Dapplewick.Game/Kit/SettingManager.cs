using Dapplewick.Engine.Audio;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Common;
using Dapplewick.Game.Services;

namespace Dapplewick.Game.Kit;

/// <summary>
/// The kit's settings window, opened by the overlay's settings button: the game and kit versions (with the
/// player's A/B sample), the language switch when the game speaks more than one language, the player's sound and
/// comfort settings (music and sound-effects volumes, screen shake, the brush under the pointer; see
/// <see cref="PlayerSettings"/>), and the data-privacy button that leads to the consent screen or the
/// privacy-policy page. Two quick taps on the version line open the ad SDK's diagnostic screen. Every row also
/// answers the keyboard (<see cref="KeyboardRows"/>). Reached as <c>TamskManager.Instance.settingManager</c>;
/// built by <see cref="SettingsWindow.Build"/>.
/// </summary>
public sealed class SettingManager : BaseManager
{
    /// <summary>Two taps on the version line closer together than this (seconds of game time) open the diagnostic screen.</summary>
    public const float DoubleTapSeconds = 0.3f;
    /// <summary>The width/height match of the window on a screen wider than tall.</summary>
    public const float LandscapeMatch = 0.69f;

    /// <summary>Root of the window; visible while the window is open.</summary>
    public SceneObject content = null!;
    public OverlayButton bClose = null!;
    /// <summary>The dimmed backdrop behind the window; a tap on it closes the window.</summary>
    public OverlayButton bCloseBlackBG = null!;
    public OverlayButton bDataPrivacy = null!;
    /// <summary>The panel of extra buttons; visible exactly when the language button is.</summary>
    public SceneObject panelBts = null!;
    /// <summary>The language switch; its image shows the current language's flag.</summary>
    public OverlayButton bLang = null!;
    /// <summary>The arrow beside the language's name; it switches the language as the flag does.</summary>
    public OverlayButton? bLangNext;
    /// <summary>The version line.</summary>
    public OverlayText tVersion = null!;
    /// <summary>Covers the version line and takes the developer's double tap.</summary>
    public OverlayButton bVersion = null!;
    public SettingSlider musicVolume = null!;
    public SettingSlider effectsVolume = null!;
    /// <summary>The vibration stand-in's shake and click, on or off.</summary>
    public SettingSwitch screenShake = null!;
    /// <summary>A mouse stroke starts under the pointer (on) or drags the tool from where it rests, as on a phone (off).</summary>
    public SettingSwitch brushUnderPointer = null!;
    /// <summary>Played at the new sound-effects volume when the player has chosen one.</summary>
    public AudioSource? effectsSample;
    /// <summary>Tab, the arrows and Enter over the rows.</summary>
    public KeyboardRows keys = null!;
    private float _versionLastClick;

    /// <summary>True while the window is open.</summary>
    public bool IsOpen => content != null && content.ActiveSelf;

    protected override void Register(TamskManager kit) => kit.settingManager = this;

    protected override void OnManagerCreated()
    {
        UpdateCanvasScaler();
        bLang.Object.SetActive(false);
        tVersion.Text = "v" + DeviceInfo.ApplicationVersion + "  sdk" + TamskConfig.VERSION;
        string sample = Kit?.abTestingManager?.GetSampleName() ?? "";
        if (sample.Length > 0) tVersion.Text += " (" + sample + ")";
        bVersion.Clicked.Add(OnVersionTapped);
    }

    protected override void OnFirstFrame()
    {
        if (Kit?.i18nManager is { LanguageCount: >= 2 } i18n)
        {
            bLang.Object.SetActive(true);
            ShowFlag(i18n);
            void Next()
            {
                i18n.NextLanguage();
                ShowFlag(i18n);
            }
            bLang.Clicked.Add(Next);
            bLangNext?.Clicked.Add(Next);
            keys.Add(new KeyboardRows.Row(panelBts, step =>
            {
                if (step > 0) i18n.NextLanguage();
                else i18n.PreviousLanguage();
                ShowFlag(i18n);
            }, Next));
        }
        panelBts.SetActive(bLang.Object.ActiveSelf);
        bClose.Clicked.Add(Hide);
        bCloseBlackBG.Clicked.Add(Hide);
        bDataPrivacy.Clicked.Add(() => Kit?.adsManager?.DisplayGDPR());
        ConnectSoundAndComfort();
    }

    /// <summary>The sound and comfort rows change the player's settings at once, and show them each time the window opens.</summary>
    private void ConnectSoundAndComfort()
    {
        var settings = PlayerSettings.Of(World);
        ShowSettings();
        musicVolume.Moved += (value, finished) => settings.SetVolume(SoundKind.Music, value, save: finished);
        effectsVolume.Moved += (value, finished) =>
        {
            settings.SetVolume(SoundKind.Effect, value, save: finished);
            if (finished && value > 0) effectsSample?.Play();
        };
        screenShake.Flipped += settings.SetScreenShake;
        brushUnderPointer.Flipped += settings.SetBrushUnderPointer;
        keys.Add(new KeyboardRows.Row(musicVolume.Object.Parent!, musicVolume.Step, musicVolume.ToggleSilence));
        keys.Add(new KeyboardRows.Row(effectsVolume.Object.Parent!, effectsVolume.Step, effectsVolume.ToggleSilence));
        keys.Add(new KeyboardRows.Row(screenShake.Object, step => screenShake.Set(step > 0), screenShake.Flip));
        keys.Add(new KeyboardRows.Row(brushUnderPointer.Object, step => brushUnderPointer.Set(step > 0), brushUnderPointer.Flip));
        keys.Add(new KeyboardRows.Row(bDataPrivacy.Object, null, bDataPrivacy.Click));
    }

    private void ShowSettings()
    {
        var settings = PlayerSettings.Of(World);
        musicVolume.Show(settings.MusicVolume);
        effectsVolume.Show(settings.EffectsVolume);
        screenShake.Show(settings.ScreenShake);
        brushUnderPointer.Show(settings.BrushUnderPointer);
    }

    /// <summary>Sets the window's width/height match: 0.69 on a screen wider than tall, otherwise 0 (match the width).</summary>
    public void UpdateCanvasScaler()
    {
        if (GetComponent<Canvas>() is not { } scaler) return;
        var screen = World.ScreenSize;
        scaler.MatchWidthOrHeight = screen.X > screen.Y ? LandscapeMatch : 0f;
    }

    /// <summary>
    /// Opens the window, laid out for the window's shape as it is now (the player may have turned a tall window wide
    /// since the settings were last open), with the settings as they are.
    /// </summary>
    public void Show()
    {
        UpdateCanvasScaler();
        ShowSettings();
        content.SetActive(true);
    }

    private void Hide() => content.SetActive(false);

    private void ShowFlag(I18nManager i18n)
    {
        if (bLang.GetComponent<OverlayImage>() is { } image) image.Sprite = i18n.CurrentFlag;
    }

    private void OnVersionTapped()
    {
        float now = World.Time.Time;
        if (now - _versionLastClick < DoubleTapSeconds) GameServices.Of(World).Ads.ShowDiagnosticScreen();
        _versionLastClick = now;
    }
}
