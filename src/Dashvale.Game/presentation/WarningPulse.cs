namespace Dashvale.Game.Presentation;

/// <summary>
/// Makes a warning icon pop in and then throb so it catches the eye; the countdown beside it
/// quickens the throb as the wait runs out.
/// </summary>
public sealed class WarningPulse : Component
{
    public float rate = 9f;

    // How long the pop-in takes, and how far it overshoots.
    private const float PopTime = 0.18f;
    private const float PopOvershoot = 1.7f;

    private float phase;

    private float age;

    protected override void OnReuse()
    {
        rate = 9f;
        phase = 0f;
        age = 0f;
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        phase += Time.deltaTime * rate;
        float s = 1f + (0.12f * DeterministicMath.Sin(phase));
        if (age < PopTime)
        {
            // Ease-out with an overshoot: it lands a touch too big, then settles.
            float t = (age / PopTime) - 1f;
            s *= 0.35f + (0.65f * (1f + ((PopOvershoot + 1f) * t * t * t) + (PopOvershoot * t * t)));
        }

        transform.localScale = new Vector3(s, s, 1f);
    }
}
