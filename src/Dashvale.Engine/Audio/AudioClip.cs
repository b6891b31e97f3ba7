namespace Dashvale.Engine.Audio;

/// <summary>
/// A sound: mono PCM samples between -1 and 1 at a sample rate. Clips are made once and shared;
/// the samples are never changed after creation, so a backend may cache what it uploads by
/// <see cref="id"/>.
/// </summary>
public sealed class AudioClip
{
    private static int lastId;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        }

        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
        length = (float)((double)samples.Length / sampleRate);
        id = Interlocked.Increment(ref lastId);
    }

    public string name { get; }

    public float[] samples { get; }

    /// <summary>Samples per second, for example 44100.</summary>
    public int sampleRate { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float length { get; }

    /// <summary>Unique per clip in the process, never reused.</summary>
    public int id { get; }

    public override string ToString() => name;
}
