namespace Dashvale.Engine.Rendering;

/// <summary>
/// One animation: a run of sprite frames shown at <see cref="framesPerSecond"/> and, optionally,
/// pose keys for a transform (z rotation, offset and scale), blended linearly between keys. Pose
/// values are relative to the target's rest pose: the offset is added to its rest position, the
/// rotation turns on top of its rest rotation and the scale multiplies its rest scale. Frames
/// and keys share one clock; a looping clip starts over after <see cref="length"/>, any other
/// holds its last frame and pose.
/// </summary>
public sealed class AnimationClip
{
    private readonly Sprite[] frameList = [];
    private readonly float fps = 12f;
    private readonly (float time, float degreesZ)[] rotations = [];
    private readonly (float time, Vector2 localOffset)[] offsets = [];
    private readonly (float time, Vector2 scale)[] scales = [];

    public AnimationClip(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
    }

    public string name { get; }

    /// <summary>The sprites in order; empty for a pose-only clip (the renderer's sprite is then left alone).</summary>
    public Sprite[] frames
    {
        get => frameList;
        init => frameList = value ?? throw new ArgumentNullException(nameof(frames));
    }

    public float framesPerSecond
    {
        get => fps;
        init => fps = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "A clip needs a positive frame rate.");
    }

    public bool loop { get; init; } = true;

    /// <summary>Z rotation in degrees by time, blended as plain numbers so a key of 360 spins a full turn.</summary>
    public (float time, float degreesZ)[] rotationKeys
    {
        get => rotations;
        init => rotations = Checked(value, nameof(rotationKeys));
    }

    public (float time, Vector2 localOffset)[] offsetKeys
    {
        get => offsets;
        init => offsets = Checked(value, nameof(offsetKeys));
    }

    public (float time, Vector2 scale)[] scaleKeys
    {
        get => scales;
        init => scales = Checked(value, nameof(scaleKeys));
    }

    /// <summary>Seconds the clip takes: the longer of its frames and its last key.</summary>
    public float length
    {
        get
        {
            float l = frameList.Length / fps;
            if (rotations.Length > 0)
            {
                l = MathF.Max(l, rotations[^1].time);
            }

            if (offsets.Length > 0)
            {
                l = MathF.Max(l, offsets[^1].time);
            }

            if (scales.Length > 0)
            {
                l = MathF.Max(l, scales[^1].time);
            }

            return l;
        }
    }

    /// <summary>Where in the clip a time since its start falls, after looping or holding.</summary>
    internal float ClipTime(float elapsed)
    {
        float l = length;
        if (elapsed <= 0f || l <= 0f)
        {
            return 0f;
        }

        return loop ? elapsed % l : MathF.Min(elapsed, l);
    }

    /// <summary>The frame shown at a clip time, or null for a clip with no frames.</summary>
    internal Sprite? FrameAt(float clipTime)
    {
        if (frameList.Length == 0)
        {
            return null;
        }

        int index = (int)(clipTime * fps);
        return frameList[Math.Clamp(index, 0, frameList.Length - 1)];
    }

    internal float RotationAt(float clipTime)
    {
        var keys = rotations;
        if (keys.Length == 0)
        {
            return 0f;
        }

        int i = Find(keys, clipTime, out float t);
        return t == 0f ? keys[i].degreesZ : keys[i].degreesZ + ((keys[i + 1].degreesZ - keys[i].degreesZ) * t);
    }

    internal Vector2 OffsetAt(float clipTime)
    {
        var keys = offsets;
        if (keys.Length == 0)
        {
            return Vector2.Zero;
        }

        int i = Find(keys, clipTime, out float t);
        return t == 0f ? keys[i].localOffset : Vector2.Lerp(keys[i].localOffset, keys[i + 1].localOffset, t);
    }

    internal Vector2 ScaleAt(float clipTime)
    {
        var keys = scales;
        if (keys.Length == 0)
        {
            return Vector2.One;
        }

        int i = Find(keys, clipTime, out float t);
        return t == 0f ? keys[i].scale : Vector2.Lerp(keys[i].scale, keys[i + 1].scale, t);
    }

    /// <summary>The key at or before a time and how far (0..1) the time is toward the next one; 0 before the first key and after the last.</summary>
    private static int Find<T>((float time, T value)[] keys, float time, out float t)
    {
        t = 0f;
        if (time <= keys[0].time)
        {
            return 0;
        }

        int last = keys.Length - 1;
        if (time >= keys[last].time)
        {
            return last;
        }

        int i = 0;
        while (keys[i + 1].time <= time)
        {
            i++;
        }

        float span = keys[i + 1].time - keys[i].time;
        t = (time - keys[i].time) / span;
        return i;
    }

    private static (float time, T value)[] Checked<T>((float time, T value)[] keys, string what)
    {
        ArgumentNullException.ThrowIfNull(keys, what);
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i].time < keys[i - 1].time)
            {
                throw new ArgumentException("The keys of a clip must be in time order.", what);
            }
        }

        return keys;
    }
}
