using Dashvale.Engine.UI;

namespace Dashvale.Game.Presentation;

/// <summary>
/// Fades a group of graphics together, each kept at its own resting alpha times the group's
/// visibility: the run's counters and the sniper banner step aside this way for a ball behind
/// them. Writes only colours' alpha, and only when the visibility changes.
/// </summary>
public sealed class GraphicsFade
{
    private readonly Graphic[] graphics;
    private readonly float[] restAlpha;

    /// <summary>Takes the graphics under <paramref name="root"/> (hidden ones too) as they rest now.</summary>
    public GraphicsFade(GameObject root)
    {
        graphics = root.GetComponentsInChildren<Graphic>(includeInactive: true);
        restAlpha = new float[graphics.Length];
        for (int i = 0; i < graphics.Length; i++)
        {
            restAlpha[i] = graphics[i].color.a;
        }
    }

    /// <summary>How visible the group is now, 1 fully.</summary>
    public float visibility { get; private set; } = 1f;

    /// <summary>
    /// Moves the visibility toward <paramref name="target"/> over real time: from full down to
    /// <paramref name="lowest"/> in <paramref name="outSeconds"/>, and back up in <paramref name="inSeconds"/>.
    /// </summary>
    public void StepToward(float target, float lowest, float outSeconds, float inSeconds)
    {
        bool down = target < visibility;
        float step = Time.unscaledDeltaTime * (1f - lowest) / MathF.Max(0.001f, down ? outSeconds : inSeconds);
        Set(down ? MathF.Max(target, visibility - step) : MathF.Min(target, visibility + step));
    }

    public void Set(float value)
    {
        if (value == visibility)
        {
            return;
        }

        visibility = value;
        for (int i = 0; i < graphics.Length; i++)
        {
            graphics[i].color = graphics[i].color.WithAlpha(restAlpha[i] * value);
        }
    }
}
