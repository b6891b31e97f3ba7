namespace Dashvale.Game.Presentation;

/// <summary>
/// Marks something that falls through the play area (a ball, a coin) so the run's counters
/// fade while it is drawn behind them. It joins the fader's list while active and leaves it
/// when it goes, so the fader never searches the scene. Nothing else reads it.
/// </summary>
public sealed class HudOccluder : Component
{
    /// <summary>The drawn disc's radius, in world units.</summary>
    public float radius = 0.32f;

    protected override void OnEnable() => HudFade.instance?.Join(this);

    protected override void OnDisable() => HudFade.instance?.Leave(this);
}
