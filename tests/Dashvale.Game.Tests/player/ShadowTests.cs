using Dashvale.Game.Player;

namespace Dashvale.Game.Tests.Player;

/// <summary>A shadow shrinks as its owner rises, and goes with an owner that sinks off the walkway.</summary>
public class ShadowTests
{
    [Theory]
    [InlineData(2.0f, 0f)]      // above the top height: no shadow
    [InlineData(1.0f, 0.5f)]    // halfway up
    [InlineData(0.0f, 1f)]      // standing at the bottom height
    [InlineData(-0.25f, 0.5f)]  // half-way through sinking off the walkway
    [InlineData(-0.5f, 0f)]     // sunk: gone, not a smear grown over the walkway
    [InlineData(-3.0f, 0f)]
    public void DrawnSizeFollowsTheOwnersHeight(float ownerY, float expectedScale)
    {
        using var game = new TestGame();
        var owner = new GameObject("owner");
        owner.transform.position = new Vector3(0f, ownerY, 0f);
        var shadow = new GameObject("shadow", owner.transform);
        shadow.AddComponent(new ShadowController { maxHight = 2f, minHight = 0f, shadowScaleMultipler = 1f });
        game.host.Step();
        game.host.Step();

        Assert.Equal(expectedScale, shadow.transform.localScale.X, 3);
        Assert.Equal(expectedScale / 2f, shadow.transform.localScale.Y, 3);
    }
}
