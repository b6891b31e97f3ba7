namespace Dashvale.Engine.Audio;

/// <summary>
/// What a sound backend does for the audio sources. Each source has one main voice (Play
/// replaces what it plays) and any number of overlapping one-shots. Volumes passed in are the
/// source's effective level, already 0 when the source or the whole game is muted. The
/// sources keep their own game-time view of what is playing, so a backend never reports back.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts the clip on the source's main voice, replacing whatever it played.</summary>
    void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>
    /// Starts the clip once over whatever the source already plays. It sounds at the source's
    /// level times <paramref name="volumeScale"/>, also after later <see cref="SetVolume"/> calls,
    /// and at the source's pitch.
    /// </summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale, float pitch);

    /// <summary>Silences everything the source plays: its main voice and its one-shots.</summary>
    void Stop(AudioSource source);

    /// <summary>The source's level changed; it applies to every voice of the source still sounding.</summary>
    void SetVolume(AudioSource source, float volume);

    /// <summary>The source's pitch changed; it applies to every voice of the source still sounding.</summary>
    void SetPitch(AudioSource source, float pitch);
}
