using Dapplewick.Engine.Audio;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;

namespace Dapplewick.Game.Common;

/// <summary>
/// The player's sound and comfort choices from the settings window: the music volume, the sound-effects volume,
/// the screen shake that stands in for the phone's vibration, and whether a mouse stroke paints right under the
/// pointer. Each is kept in the preferences under its key and read back when the game starts; a stored value the game
/// cannot use (another type, out of range) gives the default, with a line in the log. The volumes go to the world's
/// <see cref="AudioMix"/> at once; the workshop and the vibration stand-in read the rest here and hear of each change.
/// One per world, made (and read from the preferences) on first use.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>The preference holding the music volume, a whole percentage 0–100.</summary>
    public const string MusicVolumeKey = "musicVolume";
    /// <summary>The preference holding the sound-effects volume, a whole percentage 0–100.</summary>
    public const string EffectsVolumeKey = "effectsVolume";
    /// <summary>The preference holding whether a buzz shakes the view a little and clicks: 1 on, 0 off.</summary>
    public const string ScreenShakeKey = "screenShake";
    /// <summary>The preference holding whether a mouse stroke paints under the pointer (1) or drags the tool from where it rests (0).</summary>
    public const string BrushUnderPointerKey = "brushUnderPointer";

    public const int MaxVolume = 100;
    public const int DefaultVolume = MaxVolume;

    private readonly World _world;
    private readonly PreferenceStore? _prefs;
    private int _music = DefaultVolume;
    private int _effects = DefaultVolume;
    private bool _shake = true;
    private bool _brushUnderPointer = true;

    private PlayerSettings(World world)
    {
        _world = world;
        _prefs = world.TryService<Session>()?.Prefs;
        if (_prefs != null)
        {
            _music = _prefs.GetIntInRangeOrDefault(MusicVolumeKey, 0, MaxVolume, DefaultVolume);
            _effects = _prefs.GetIntInRangeOrDefault(EffectsVolumeKey, 0, MaxVolume, DefaultVolume);
            _shake = _prefs.GetIntInRangeOrDefault(ScreenShakeKey, 0, 1, 1) == 1;
            _brushUnderPointer = _prefs.GetIntInRangeOrDefault(BrushUnderPointerKey, 0, 1, 1) == 1;
        }
        ApplyVolumes();
    }

    /// <summary>The world's settings, read from its preferences the first time they are asked for.</summary>
    public static PlayerSettings Of(World world)
    {
        if (world.TryService<PlayerSettings>() is { } settings) return settings;
        settings = new PlayerSettings(world);
        world.SetService(settings);
        return settings;
    }

    /// <summary>Raised after every change of a setting.</summary>
    public event Action? Changed;

    /// <summary>The music volume in percent, 0–100.</summary>
    public int MusicVolume => _music;

    /// <summary>The sound-effects volume in percent, 0–100.</summary>
    public int EffectsVolume => _effects;

    /// <summary>True when a buzz of the vibration stand-in shakes the view and clicks; false: nothing is felt.</summary>
    public bool ScreenShake => _shake;

    /// <summary>True when a mouse stroke starts right under the pointer; false gives the phone's drag from where the tool rests.</summary>
    public bool BrushUnderPointer => _brushUnderPointer;

    /// <summary>The volume of one kind of sound in percent.</summary>
    public int VolumeOf(SoundKind kind) => kind == SoundKind.Music ? _music : _effects;

    /// <summary>
    /// Sets the volume of one kind of sound (held to 0–100); it is heard at once. With <paramref name="save"/> false the
    /// preferences are changed but not yet written (a slider still being dragged); <see cref="Save"/> writes them.
    /// </summary>
    public void SetVolume(SoundKind kind, int percent, bool save = true)
    {
        percent = Math.Clamp(percent, 0, MaxVolume);
        if (kind == SoundKind.Music) _music = percent;
        else _effects = percent;
        ApplyVolumes();
        Store(kind == SoundKind.Music ? MusicVolumeKey : EffectsVolumeKey, percent, save);
    }

    public void SetScreenShake(bool on)
    {
        _shake = on;
        Store(ScreenShakeKey, on ? 1 : 0, save: true);
    }

    public void SetBrushUnderPointer(bool on)
    {
        _brushUnderPointer = on;
        Store(BrushUnderPointerKey, on ? 1 : 0, save: true);
    }

    /// <summary>Writes the choices to the preferences (once, after the frame).</summary>
    public void Save() => _prefs?.Flush();

    private void Store(string key, int value, bool save)
    {
        _prefs?.SetInt(key, value);
        if (save) Save();
        Changed?.Invoke();
    }

    private void ApplyVolumes()
    {
        var mix = AudioMix.Of(_world);
        mix.MusicVolume = _music / (float)MaxVolume;
        mix.EffectsVolume = _effects / (float)MaxVolume;
    }
}
