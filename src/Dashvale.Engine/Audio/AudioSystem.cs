using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Audio;

/// <summary>
/// The sound of one runtime: the backend every source plays through (silent until a window
/// backend sets one), a switch that mutes the whole game, and the player's two levels, one for
/// the music and one for the effects, that scale every source of their <see cref="AudioGroup"/>.
/// </summary>
public sealed class AudioSystem
{
    // The enabled sources, so a global mute reaches the ones already sounding.
    private readonly List<AudioSource> sources = [];
    private IAudioOutput outputField = NullAudioOutput.Instance;
    private bool muteField;
    private float musicVolumeField = 1f;
    private float effectsVolumeField = 1f;
    private int lastVoice;

    public AudioSystem(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtime = runtime;
    }

    public GameRuntime runtime { get; }

    /// <summary>
    /// Where sound goes. Set it before anything plays: voices already started stay with the
    /// backend that started them.
    /// </summary>
    public IAudioOutput output
    {
        get => outputField;
        set => outputField = value ?? NullAudioOutput.Instance;
    }

    /// <summary>Silences every source (they go on keeping time, as a muted source does).</summary>
    public bool mute
    {
        get => muteField;
        set
        {
            if (muteField == value)
            {
                return;
            }

            muteField = value;
            for (int i = 0; i < sources.Count; i++)
            {
                sources[i].LevelChanged();
            }
        }
    }

    /// <summary>0 to 1: scales every music source, on top of its own volume (1 leaves it as it is).</summary>
    public float musicVolume
    {
        get => musicVolumeField;
        set => SetLevel(ref musicVolumeField, value);
    }

    /// <summary>0 to 1: scales every effects source, on top of its own volume (1 leaves it as it is).</summary>
    public float effectsVolume
    {
        get => effectsVolumeField;
        set => SetLevel(ref effectsVolumeField, value);
    }

    /// <summary>The level of a group: <see cref="musicVolume"/> or <see cref="effectsVolume"/>.</summary>
    public float Level(AudioGroup group) => group == AudioGroup.Music ? musicVolumeField : effectsVolumeField;

    public static AudioSystem Of(GameRuntime runtime) => runtime.GetSystem(static r => new AudioSystem(r));

    /// <summary>A fresh voice number, never 0 and never reused in this runtime.</summary>
    internal int NextVoice() => ++lastVoice;

    internal void Add(AudioSource source) => sources.Add(source);

    internal void Remove(AudioSource source) => sources.Remove(source);

    // Clamped like a source's volume; the sources already sounding hear the change at once.
    private void SetLevel(ref float field, float value)
    {
        float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (v == field)
        {
            return;
        }

        field = v;
        for (int i = 0; i < sources.Count; i++)
        {
            sources[i].LevelChanged();
        }
    }
}
