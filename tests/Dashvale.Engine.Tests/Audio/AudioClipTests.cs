/*
 * Checks clips whose samples come from a recipe run on demand: it runs once, whether a read or
 * Prepare starts it, and must return exactly the promised number of samples. Counters and events
 * in the recipes show when they run.
 */
using Dashvale.Engine.Audio;

namespace Dashvale.Engine.Tests.Audio;

public class AudioClipTests
{
    private const int Rate = 44100;

    [Fact]
    public void RecipeRunsOnceOnFirstReadAndTheLengthIsKnownBefore()
    {
        int made = 0;
        var clip = new AudioClip("tone", 22050, Rate, () =>
        {
            Interlocked.Increment(ref made);
            return new float[22050];
        });

        // The length comes from the promised count, 22050 / 44100 = 0.5 s, so asking for it must
        // not run the recipe.
        Assert.Equal(0.5f, clip.length, 6);
        Assert.False(clip.isReady);
        Assert.Equal(0, made);
        Assert.Same(clip.samples, clip.samples);
        Assert.True(clip.isReady);
        Assert.Equal(1, made);
    }

    [Fact]
    public async Task PreparedClipIsMadeOnceWhenReadWhileBeingMade()
    {
        int made = 0;
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var clip = new AudioClip("slow", 100, Rate, () =>
        {
            Interlocked.Increment(ref made);
            started.Set();
            release.Wait(TimeSpan.FromSeconds(10));
            return new float[100];
        });

        // The second call must not start a second run.
        clip.Prepare();
        clip.Prepare();
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        // The recipe is held until release is set, so this read is queued before any samples
        // exist. Awaiting it also keeps both events alive until the recipe is done.
        var reader = Task.Run(() => clip.samples);
        release.Set();
        Assert.Equal(100, (await reader).Length);
        Assert.Equal(1, made);
    }

    /// <summary>
    /// One sample short and one too many: neither is padded or cut.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(101)]
    public void RecipeOfAnotherLengthThanPromisedFails(int madeLength)
    {
        var clip = new AudioClip("drifted", 100, Rate, () => new float[madeLength]);
        var e = Assert.Throws<InvalidOperationException>(() => clip.samples);
        Assert.Contains("drifted", e.Message);

        // Made in the background, the failure waits for the reader instead of ending the process.
        var prepared = new AudioClip("drifted", 100, Rate, () => new float[madeLength]);
        prepared.Prepare();
        Assert.Throws<InvalidOperationException>(() => prepared.samples);
    }
}
