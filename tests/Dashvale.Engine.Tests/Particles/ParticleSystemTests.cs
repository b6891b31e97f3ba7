/*
 * Tests particle effects: how long a burst lives, where its particles go, how they look, and which
 * clock and random source they use. MakeEffect puts a tuned ParticleSystem on a new object; a test
 * then calls Play, moves time through the shared host field, and reads single particles back with
 * GetParticle. Most expected values come from simple motion formulas, with a margin where the
 * result depends on stepping in frames. Indexes passed to GetParticle must lie below
 * particleCount.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Tests.Particles;

public class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own host, which
    /// Dispose ends. It must exist before MakeEffect runs, since that creates its object without
    /// naming a host.
    /// </summary>
    private readonly HeadlessHost host = new(new RuntimeOptions { rethrowCallbackErrors = true, persistentDataPath = Path.GetTempPath() });

    public void Dispose() => host.Dispose();

    [Fact]
    public void BurstPlaysUntilItsLifetimeRunsOut()
    {
        var ps = MakeEffect(new ParticleSystem { burstCount = 10, startLifetime = 0.5f });
        host.Step();
        Assert.False(ps.isPlaying);

        ps.Play();
        Assert.True(ps.isPlaying);
        Assert.Equal(10, ps.particleCount);

        host.Advance(0.4f);
        Assert.True(ps.isPlaying);
        Assert.Equal(10, ps.particleCount);

        // Brings the burst to an age of 0.55 s, past its lifetime of 0.5 s; when the last particle
        // goes, isPlaying turns false with no call to stop it.
        host.Advance(0.15f);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void ReplayWhileAliveAddsAnotherBurstBeyondTheFirstAllocation()
    {
        var ps = MakeEffect(new ParticleSystem { burstCount = 8, startLifetime = 1f });
        host.Step();
        ps.Play();
        ps.Play();
        ps.Play();
        Assert.Equal(24, ps.particleCount);

        // The first bursts die first; the last one keeps the effect playing.
        host.Advance(0.5f);
        ps.Play();
        // At 1.1 s the first 24 particles have outlived their 1 s, while the burst thrown at 0.5 s
        // is only 0.6 s old, which leaves 8.
        host.Advance(0.6f);
        Assert.Equal(8, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void ClearRemovesEveryParticleAtOnce()
    {
        var ps = MakeEffect(new ParticleSystem());
        host.Step();
        ps.Play();
        host.Step(3);

        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        // With no particles left, even index 0 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.GetParticle(0, out _, out _, out _));
    }

    [Theory]
    [InlineData(90f, 0f)] // straight up
    [InlineData(0f, 60f)]
    [InlineData(135f, 60f)]
    [InlineData(-45f, 120f)]
    public void ParticlesLeaveWithinTheConeAroundTheForwardAxis(float turnDegrees, float spread)
    {
        var ps = MakeEffect(new ParticleSystem { burstCount = 200, spreadAngle = spread, startSpeed = 4f, speedVariation = 0.5f });
        var origin = new Vector3(2f, -1f, 0f);
        // Place and direction are set before Play, since a burst takes both from the transform at
        // the moment it is thrown.
        ps.transform.position = origin;
        float rad = turnDegrees * (MathF.PI / 180f);
        ps.transform.rotation = Rotation.LookRotation(new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f));
        host.Step();

        ps.Play();
        // A single frame, so the distance moved divided by the frame's length gives the starting
        // speed, and the offset from the origin gives the direction.
        host.Step();

        float widest = 0f;
        for (int i = 0; i < ps.particleCount; i++)
        {
            ps.GetParticle(i, out var position, out _, out _);
            var moved = new Vector2(position.X - origin.X, position.Y - origin.Y);
            float off = AngleBetween(turnDegrees, MathF.Atan2(moved.Y, moved.X) * (180f / MathF.PI));
            // The spread is the full opening of the cone, so a spread of 60 allows 30° to either
            // side. With a spread of 0 only the rounding margin of 0.01 remains.
            Assert.True(off <= (spread / 2f) + 0.01f, "a particle left " + off + "° off the axis");
            widest = MathF.Max(widest, off);

            float speed = moved.Length() / HeadlessHost.FrameSeconds;
            // A variation of 0.5 lets speeds fall to half of startSpeed, hence 2 to 4.
            Assert.InRange(speed, 2f - 0.01f, 4f + 0.01f);
        }

        // A real cone, not a single line.
        if (spread > 0f)
        {
            // For a spread of 60 some particle must be more than 15° off, half of what is allowed;
            // 200 particles make that a modest demand.
            Assert.True(widest > spread / 4f, "the widest particle was only " + widest + "° off");
        }
    }

    [Theory]
    [InlineData(-90f, 0f, 0f, 0f, 1f)] // tipped back: +Z turns to world up
    [InlineData(0f, 90f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 1f)] // unturned +Z has no direction in the plane: up
    public void ForwardIsTheLocalZAxisSeenInThePlane(float x, float y, float z, float expectX, float expectY)
    {
        var ps = MakeEffect(new ParticleSystem());
        ps.transform.eulerAngles = new Vector3(x, y, z);
        Assert.Equal(expectX, ps.forward.X, 4);
        Assert.Equal(expectY, ps.forward.Y, 4);
    }

    [Fact]
    public void LookRotationTurnsForwardAlongTheGivenDirection()
    {
        var ps = MakeEffect(new ParticleSystem());
        foreach (var direction in new[] { new Vector3(3, 4, 0), new Vector3(0, 1, 0), new Vector3(-1, 0, 0), new Vector3(0, -2, 0) })
        {
            ps.transform.rotation = Rotation.LookRotation(direction);
            // Only the direction counts, not the length: (3, 4, 0) gives (0.6, 0.8), and (0, -2,
            // 0) gives (0, -1).
            var expected = Vector2.Normalize(new Vector2(direction.X, direction.Y));
            Assert.Equal(expected.X, ps.forward.X, 4);
            Assert.Equal(expected.Y, ps.forward.Y, 4);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void GravityPullsTheParticlesDownInProportion(float modifier)
    {
        var ps = MakeEffect(new ParticleSystem { burstCount = 5, startSpeed = 0f, gravityModifier = modifier, startLifetime = 2f });
        host.Step();
        ps.Play();
        host.Advance(0.5f);

        // Half a second of fall: about g t² / 2, give or take the frame stepping.
        float expected = -0.5f * 9.81f * 0.25f * modifier;
        for (int i = 0; i < ps.particleCount; i++)
        {
            ps.GetParticle(i, out var position, out _, out _);
            Assert.Equal(0f, position.X, 4);
            Assert.InRange(position.Y, expected - (0.05f * modifier) - 1e-4f, expected + (0.05f * modifier) + 1e-4f);
        }
    }

    [Fact]
    public void DragSlowsTheParticles()
    {
        // A variation of 1 gives the full starting speed with nothing random in it, and a spread
        // of 0 sends both particles along the same line, so drag is the only difference between
        // them.
        var free = MakeEffect(new ParticleSystem { burstCount = 1, spreadAngle = 0f, speedVariation = 1f, startLifetime = 2f });
        var damped = MakeEffect(new ParticleSystem { burstCount = 1, spreadAngle = 0f, speedVariation = 1f, startLifetime = 2f, drag = 3f });
        host.Step();
        free.Play();
        damped.Play();
        host.Advance(1f);

        free.GetParticle(0, out var freePosition, out _, out _);
        damped.GetParticle(0, out var dampedPosition, out _, out _);
        // Unturned, bursts go up.
        Assert.InRange(freePosition.Y, 3.9f, 4.1f);
        Assert.InRange(dampedPosition.Y, 0.5f, 2f);
    }

    [Fact]
    public void SizeAndColourBlendFromStartToEndOverTheLife()
    {
        var start = new Color(1f, 0.5f, 0f, 1f);
        var end = new Color(0f, 0.5f, 1f, 0f);
        var ps = MakeEffect(new ParticleSystem
        {
            burstCount = 1,
            startLifetime = 1f,
            startSize = 0.4f,
            endSize = 0.1f,
            startColor = start,
            endColor = end,
        });
        host.Step();
        ps.Play();

        // Read before a frame has run, so the particle has age 0 and shows the exact start values.
        ps.GetParticle(0, out _, out float size, out var color);
        Assert.Equal(0.4f, size, 5);
        Assert.Equal(start, color);

        host.Advance(0.5f);
        ps.GetParticle(0, out _, out size, out color);
        Assert.InRange(size, 0.245f, 0.255f);
        Assert.InRange(color.r, 0.49f, 0.51f);
        Assert.InRange(color.a, 0.49f, 0.51f);

        // Stops at about 0.98 s, just short of the lifetime; a full second would remove the
        // particle and leave nothing to read. The size is then near 0.4 - 0.3 × 0.98 = 0.106.
        host.Advance(0.48f);
        ps.GetParticle(0, out _, out size, out color);
        Assert.InRange(size, 0.1f, 0.11f);
        Assert.InRange(color.r, 0f, 0.03f);
        Assert.InRange(color.b, 0.97f, 1f);
        Assert.InRange(color.a, 0f, 0.03f);
    }

    [Fact]
    public void LiveParticlesStayInTheWorldWhenTheObjectMoves()
    {
        var ps = MakeEffect(new ParticleSystem { burstCount = 3, startSpeed = 0f });
        host.Step();
        ps.Play();
        // Moved after the burst, which was thrown at the origin. With no starting speed the
        // particles must still be exactly there two frames later.
        ps.transform.position = new Vector3(10f, 10f, 0f);
        host.Step(2);

        ps.GetParticle(0, out var position, out _, out _);
        Assert.Equal(Vector3.Zero, position);
    }

    [Fact]
    public void ParticlesFreezeWhenGameTimeStops()
    {
        var ps = MakeEffect(new ParticleSystem { burstCount = 4, startLifetime = 0.2f });
        host.Step();
        ps.Play();
        host.Step();
        ps.GetParticle(0, out var before, out _, out _);

        Time.timeScale = 0f;
        // 60 frames are a full second of real time, five times the lifetime, yet with the scale at
        // 0 the particles neither move nor age.
        host.Step(60);
        ps.GetParticle(0, out var after, out _, out _);
        Assert.Equal(before, after);
        Assert.Equal(4, ps.particleCount);

        Time.timeScale = 1f;
        host.Advance(0.3f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void PlayOnAwakeThrowsABurstAtTheObjectsPlace()
    {
        ParticleSystem ps = null!;
        var template = new Template("burst", () =>
        {
            var go = new GameObject("burst");
            ps = go.AddComponent(new ParticleSystem { playOnAwake = true, burstCount = 6, startSpeed = 0f });
            return go;
        });

        // No frame is run: the object must be placed before it wakes, or the burst thrown on
        // waking would appear at the origin instead of at (3, 4, 0).
        Component.Instantiate(template, new Vector3(3f, 4f, 0f), Quaternion.Identity);

        Assert.True(ps.isPlaying);
        Assert.Equal(6, ps.particleCount);
        ps.GetParticle(5, out var position, out _, out _);
        Assert.Equal(new Vector3(3f, 4f, 0f), position);
    }

    [Fact]
    public void PlayingDoesNotShiftTheGamesRandomDraws()
    {
        var ps = MakeEffect(new ParticleSystem { burstCount = 50 });
        host.Step();
        var game = host.runtime.random;

        // First notes what both sources give without a burst, then sets them back to the same
        // seeds and plays one. Equal game draws show that the burst took nothing from that source,
        // so effects cannot change how a seeded game runs.
        game.Reseed(1234);
        var plain = new float[5];
        for (int i = 0; i < plain.Length; i++)
        {
            plain[i] = game.Value();
        }

        var effects = host.runtime.effectsRandom;
        effects.Reseed(99);
        float firstEffectsDraw = effects.Value();

        game.Reseed(1234);
        effects.Reseed(99);
        ps.Play();
        host.Step(3);
        var withBurst = new float[5];
        for (int i = 0; i < withBurst.Length; i++)
        {
            withBurst[i] = game.Value();
        }

        Assert.Equal(plain, withBurst);

        // The burst drew from the effects source instead.
        Assert.NotEqual(firstEffectsDraw, effects.Value());
    }

    private static ParticleSystem MakeEffect(ParticleSystem tuned) => new GameObject("burst").AddComponent(tuned);

    private static float AngleBetween(float a, float b)
    {
        float d = MathF.Abs(Rotation.Wrap(a) - Rotation.Wrap(b));
        // Takes the shorter way round the circle: a raw difference of 340° counts as 20°.
        return d > 180f ? 360f - d : d;
    }
}
