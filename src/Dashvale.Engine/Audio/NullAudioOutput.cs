namespace Dashvale.Engine.Audio;

/// <summary>No sound at all: headless runs and tests. The sources still keep time.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly NullAudioOutput Instance = new();

    public void Play(AudioSource source, int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
    }

    public void PlayOneShot(AudioSource source, int voice, AudioClip clip, float volume, float pitch)
    {
    }

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }
}
