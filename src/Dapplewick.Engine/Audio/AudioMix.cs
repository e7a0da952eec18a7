using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Audio;

/// <summary>What a sound is, for the player's volume controls: the music, or one of the game's sound effects.</summary>
public enum SoundKind { Effect, Music }

/// <summary>
/// The world's two volume controls, one for the music and one for every sound effect, each 0..1. A source plays at
/// its own volume times the control of its kind (<see cref="AudioSource.OutputVolume"/>), so the game can go on
/// shaping its sounds (a scribble that follows the pointer's speed) while the player's choice holds over all of them.
/// </summary>
public sealed class AudioMix
{
    private float _music = 1f;
    private float _effects = 1f;

    /// <summary>0..1; a value outside is held to the nearest end, NaN is silence.</summary>
    public float MusicVolume { get => _music; set => _music = Level(value); }

    /// <summary>0..1; a value outside is held to the nearest end, NaN is silence.</summary>
    public float EffectsVolume { get => _effects; set => _effects = Level(value); }

    public float VolumeOf(SoundKind kind) => kind == SoundKind.Music ? _music : _effects;

    public static AudioMix Of(World world) => world.Service<AudioMix>();

    private static float Level(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
