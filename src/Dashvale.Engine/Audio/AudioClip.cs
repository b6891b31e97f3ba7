namespace Dashvale.Engine.Audio;

/// <summary>
/// A sound: mono PCM samples between -1 and 1 at a sample rate. Clips are made once and shared;
/// the samples are never changed after creation, so a backend may cache what it uploads by
/// <see cref="id"/>. A clip may be given as a recipe of known length instead: its samples are
/// then made the first time they are read (or in the background after <see cref="Prepare"/>),
/// while the length the game keeps time with is known from the start.
/// </summary>
public sealed class AudioClip
{
    private static int lastId;

    private readonly Lazy<float[]> made;
    private int preparing;

    public AudioClip(string name, float[] samples, int sampleRate)
        : this(name, samples?.Length ?? 0, sampleRate, new Lazy<float[]>(samples ?? throw new ArgumentNullException(nameof(samples))))
    {
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="make"/> synthesizes when they are first needed.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> make)
        : this(name, sampleCount, sampleRate, MakeChecked(name, sampleCount, make))
    {
    }

    private AudioClip(string name, int sampleCount, int sampleRate, Lazy<float[]> made)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        }

        this.name = name;
        this.made = made;
        this.sampleCount = sampleCount;
        this.sampleRate = sampleRate;
        length = (float)((double)sampleCount / sampleRate);
        id = Interlocked.Increment(ref lastId);
    }

    public string name { get; }

    /// <summary>The samples; made now if they are not yet, or waited for if they are being made.</summary>
    public float[] samples => made.Value;

    public int sampleCount { get; }

    /// <summary>True once the samples exist, so reading them does not wait.</summary>
    public bool isReady => made.IsValueCreated;

    /// <summary>Samples per second, for example 44100.</summary>
    public int sampleRate { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float length { get; }

    /// <summary>Unique per clip in the process, never reused.</summary>
    public int id { get; }

    /// <summary>Starts making the samples on a pool thread, once; reading them later waits only for what is left.</summary>
    public void Prepare()
    {
        if (made.IsValueCreated || Interlocked.Exchange(ref preparing, 1) == 1)
        {
            return;
        }

        ThreadPool.UnsafeQueueUserWorkItem(
            static clip =>
            {
                try
                {
                    _ = clip.made.Value;
                }
                catch (Exception)
                {
                    // Kept by the clip: whoever reads the samples gets it, rather than the pool ending the process.
                }
            },
            this,
            preferLocal: false);
    }

    public override string ToString() => name;

    private static Lazy<float[]> MakeChecked(string name, int sampleCount, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        return new Lazy<float[]>(
            () =>
            {
                var samples = make();
                if (samples.Length != sampleCount)
                {
                    // The game has kept time with the promised length, so a different one is a bug in the recipe.
                    throw new InvalidOperationException("The sound " + name + " was made with " + samples.Length + " samples instead of " + sampleCount + ".");
                }

                return samples;
            },
            LazyThreadSafetyMode.ExecutionAndPublication);
    }
}
