namespace Dashvale.Game.Player;

/// <summary>Floats the near-miss indicator up each time it appears.</summary>
public sealed class NearMissController : Component
{
    protected override void OnEnable()
    {
        transform.localPosition = new Vector3(0f, 1.8f, 0f);
        var p = transform.position;
        Tween.MoveTo(gameObject, new Vector3(p.X, p.Y + 1f, 0f), 1f);
    }
}
