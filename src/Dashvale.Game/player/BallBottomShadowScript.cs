namespace Dashvale.Game.Player;

/// <summary>Keeps a shadow under a spinning ball level.</summary>
public sealed class BallBottomShadowScript : Component
{
#pragma warning disable CS0169 // kept on purpose, read by nothing
    private Transform? ball;
#pragma warning restore CS0169

    protected override void LateUpdate()
    {
        transform.rotation = Quaternion.Identity;
    }
}
