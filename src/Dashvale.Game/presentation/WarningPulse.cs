namespace Dashvale.Game.Presentation;

/// <summary>Makes a warning icon throb so it catches the eye.</summary>
public sealed class WarningPulse : Component
{
    public float rate = 9f;

    private float phase;

    protected override void Update()
    {
        phase += Time.deltaTime * rate;
        float s = 1f + (0.12f * MathF.Sin(phase));
        transform.localScale = new Vector3(s, s, 1f);
    }
}
