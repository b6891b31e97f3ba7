using Dashvale.Engine.Loop;
using Dashvale.Engine.Maths;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Rendering;

/// <summary>
/// A burst of round particles, simulated in world space on game time and drawn as filled
/// circles. <see cref="Play"/> throws <see cref="burstCount"/> particles from the object's
/// position into a cone of <see cref="spreadAngle"/> degrees around <see cref="forward"/>, the
/// object's local +Z axis seen in the plane: turn the object so +Z points where the burst should
/// go (Euler (-90, 0, 0) or a look rotation towards world up for straight up). Once thrown, particles no longer follow the object. Size and colour
/// blend from their start to their end values over each particle's life.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly Vector2 Gravity = new(0f, -9.81f);

    private Particle[] particles = [];
    private int count;
    private bool playing;

    /// <summary>Particles thrown by one <see cref="Play"/>.</summary>
    public int burstCount = 24;

    /// <summary>Seconds each particle lives.</summary>
    public float startLifetime = 0.8f;

    /// <summary>The fastest launch speed in world units per second.</summary>
    public float startSpeed = 4f;

    /// <summary>The slowest launch speed as a fraction of <see cref="startSpeed"/> (1: all the same speed).</summary>
    public float speedVariation = 0.5f;

    /// <summary>Full width in degrees of the cone around <see cref="forward"/> (360: all round).</summary>
    public float spreadAngle = 360f;

    /// <summary>How strongly gravity (0, -9.81) pulls the particles.</summary>
    public float gravityModifier;

    /// <summary>Diameter in world units at birth and at death.</summary>
    public float startSize = 0.18f;

    public float endSize;

    public Color startColor = Color.white;

    public Color endColor = Color.white.WithAlpha(0f);

    /// <summary>The fraction of speed lost per second (0: none).</summary>
    public float drag;

    public bool playOnAwake;

    public string sortingLayerName = "Default";

    public int sortingOrder;

    /// <summary>True from <see cref="Play"/> until the last particle dies, or until <see cref="Stop"/> or <see cref="Clear"/>.</summary>
    public bool isPlaying => playing;

    public int particleCount => count;

    /// <summary>The emission axis in world space: the object's local +Z turned by its world rotation, flattened onto the plane.</summary>
    public Vector2 forward
    {
        get
        {
            var ahead = transform.forward;
            var flat = new Vector2(ahead.X, ahead.Y);
            float length = flat.Length();

            // Unturned, +Z looks into the screen and has no direction in the plane; bursts then go up.
            return length > 1e-5f ? flat / length : Vector2.UnitY;
        }
    }

    /// <summary>Throws one burst; particles still alive from an earlier burst carry on.</summary>
    public void Play()
    {
        if (burstCount <= 0 || startLifetime <= 0f)
        {
            return;
        }

        EnsureCapacity(count + burstCount);

        // Looks-only draws: playing a burst must never shift the game's own random sequence.
        var random = gameObject.runtime.effectsRandom;
        var origin = transform.position;
        var axis = forward;
        float baseAngle = DeterministicMath.Atan2(axis.Y, axis.X);
        float halfSpread = Math.Clamp(spreadAngle, 0f, 360f) * 0.5f * (MathF.PI / 180f);
        float slowest = Math.Clamp(speedVariation, 0f, 1f);
        for (int i = 0; i < burstCount; i++)
        {
            float angle = baseAngle + random.Range(-halfSpread, halfSpread);
            float speed = startSpeed * random.Range(slowest, 1f);
            particles[count++] = new Particle
            {
                position = origin,
                velocity = new Vector2(DeterministicMath.Cos(angle), DeterministicMath.Sin(angle)) * speed,
                lifetime = startLifetime,
            };
        }

        playing = true;
    }

    /// <summary>Marks the effect as stopped; particles already thrown live out their lives.</summary>
    public void Stop() => playing = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        count = 0;
        playing = false;
    }

    /// <summary>A live particle's place, diameter and colour, for drawing.</summary>
    public void GetParticle(int index, out Vector3 position, out float size, out Color color)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), "There are " + count + " live particles.");
        }

        ref readonly var p = ref particles[index];
        float t = Math.Clamp(p.age / p.lifetime, 0f, 1f);
        position = p.position;
        size = startSize + ((endSize - startSize) * t);
        color = Color.Lerp(startColor, endColor, t);
    }

    protected override void Awake()
    {
        if (particles.Length == 0)
        {
            // Room for two overlapping bursts, so a replay rarely grows the store.
            particles = new Particle[Math.Max(1, burstCount * 2)];
        }

        if (playOnAwake)
        {
            Play();
        }
    }

    // A kept burst starts empty again; its store of particles stays.
    protected override void OnReuse() => Clear();

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f || count == 0)
        {
            return;
        }

        var pull = Gravity * (gravityModifier * dt);
        float damping = drag > 0f ? DeterministicMath.Exp(-drag * dt) : 1f;
        int i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Order does not matter for round particles, so the last one fills the gap.
                particles[i] = particles[--count];
                continue;
            }

            p.velocity = (p.velocity + pull) * damping;
            p.position += new Vector3(p.velocity * dt, 0f);
            i++;
        }

        if (count == 0)
        {
            playing = false;
        }
    }

    private void EnsureCapacity(int needed)
    {
        if (needed <= particles.Length)
        {
            return;
        }

        Array.Resize(ref particles, Math.Max(needed, particles.Length * 2));
    }

    private struct Particle
    {
        public Vector3 position;
        public Vector2 velocity;
        public float age;
        public float lifetime;
    }
}
