namespace Dashvale.Game.Player;

/// <summary>Frees the special ball's shadow and its siblings from the ball, so they stay put while it flies. The lower-case name is kept on purpose.</summary>
public sealed class specialBallShadowScript : Component
{
    protected override void Awake()
    {
        var parent = transform.parent;
        if (parent == null)
        {
            return;
        }

        while (parent.childCount > 0)
        {
            parent.GetChild(0).SetParent(null, worldPositionStays: true);
        }
    }
}
