using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Audio;

/// <summary>
/// The sound of one runtime: the backend every source plays through (silent until a window
/// backend sets one) and a switch that mutes the whole game.
/// </summary>
public sealed class AudioSystem
{
    // The enabled sources, so a global mute reaches the ones already sounding.
    private readonly List<AudioSource> sources = [];
    private IAudioOutput outputField = NullAudioOutput.Instance;
    private bool muteField;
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

    public static AudioSystem Of(GameRuntime runtime) => runtime.GetSystem(static r => new AudioSystem(r));

    /// <summary>A fresh voice number, never 0 and never reused in this runtime.</summary>
    internal int NextVoice() => ++lastVoice;

    internal void Add(AudioSource source) => sources.Add(source);

    internal void Remove(AudioSource source) => sources.Remove(source);
}
