namespace Dashvale.Engine.Audio;

/// <summary>
/// What a sound backend does for the audio sources. Every start of a clip is a voice, named by
/// a number the source picks (unique in the runtime, never reused); later calls name the voice
/// they change. A source has one main voice at a time (Play) and any number of overlapping
/// one-shots. Volumes passed in are final levels: the source's volume, times the level of its
/// group (music or effects) and a one-shot's scale, already 0 when the source or the whole game
/// is muted. The sources keep their own game-time
/// view of what is playing, so a backend never reports back, and a call may name a voice the
/// backend has already finished: it is then ignored.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts the clip as the source's main voice; a looping voice repeats without a gap until stopped.</summary>
    void Play(AudioSource source, int voice, AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Starts the clip once over whatever the source already plays.</summary>
    void PlayOneShot(AudioSource source, int voice, AudioClip clip, float volume, float pitch);

    /// <summary>Silences the voice.</summary>
    void Stop(int voice);

    /// <summary>The voice's level changed; it applies at once to what is still sounding.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>The voice's pitch changed; what is left of it plays at the new speed.</summary>
    void SetPitch(int voice, float pitch);
}
