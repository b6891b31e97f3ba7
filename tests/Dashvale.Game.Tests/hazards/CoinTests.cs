using Dashvale.Engine.Physics;
using Dashvale.Engine.Rendering;
using Dashvale.Game.Core;
using Dashvale.Game.Hazards;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Hazards;

/// <summary>Coins: paid once when picked up, a burst where they were, and their own spawning chain.</summary>
public class CoinTests
{
    private static GameObject[] Bursts() => GameObject.FindGameObjectsWithTag("CoinExplosion");

    [Fact]
    public void APickedUpCoinPaysOnceAndBurstsHalfAUnitBelow()
    {
        using var game = new TestGame();
        var recorder = new AudioRecorder();
        var stage = Stage.Load(game, s =>
        {
            s.AddPlayer();
            s.AddSound(recorder);
            HazardsBuilder.RegisterCoinBurst();
        });
        stage.gm.SetGameState(GameState.Gameplay);
        var coin = Component.Instantiate(Stubs.Coin(value: 5), new Vector3(1f, 0.4f, 0f), Quaternion.Identity).GetComponent<CoinController>()!;
        game.host.Step();

        // The character's contact picks it up; a second report of the same pickup pays nothing.
        stage.gm.player!.RunOnTriggerEnter2D(coin.GetComponent<Collider2D>()!);
        coin.KillCoin();

        Assert.Equal(5, stage.gm.GetLastRunCurrency());
        Assert.Equal(["clip 3"], recorder.OneShots);
        Assert.False(coin.GetComponent<SpriteRenderer>()!.enabled);
        Assert.False(coin.GetComponent<Collider2D>()!.enabled);
        var burst = Assert.Single(Bursts());
        Assert.Equal(1f, burst.transform.position.X);
        Assert.Equal(0.4f - 0.5f, burst.transform.position.Y, 0.0001f);
        var particles = burst.GetComponent<ParticleSystem>()!;
        Assert.True(particles.isPlaying);
        Assert.Equal(Vector2.UnitY, particles.forward);

        game.host.Step();
        Assert.False(coin.IsAlive());

        // Game over banks the coin and sweeps the bursts away.
        stage.gm.SetGameState(GameState.GameOver);
        game.host.Step();
        Assert.Equal(5, stage.gm.GetCurrency());
        Assert.Empty(Bursts());
    }

    [Fact]
    public void ACoinTouchingTheGroundSquashesWithoutASound()
    {
        using var game = new TestGame();
        var recorder = new AudioRecorder();
        Collider2D ground = null!;
        Stage.Load(game, s =>
        {
            s.AddSound(recorder);
            ground = Stubs.Tagged("Ground");
        });
        var coin = Component.Instantiate(Stubs.Coin(), Vector3.Zero, Quaternion.Identity).GetComponent<CoinController>()!;
        game.host.Step();

        coin.RunOnCollisionEnter2D(Stubs.Contact(ground, coin.GetComponent<Collider2D>()!));

        Assert.Equal(new Vector3(1.2f, 0.7f, 1f), coin.transform.localScale);
        Assert.Empty(recorder.played);
    }

    /// <summary>
    /// With every coin wait at 30 s, a run ended and restarted while a wait is pending must
    /// leave one chain: the old wait would otherwise still make its coin when it ends.
    /// </summary>
    [Fact]
    public void AQuickRestartLeavesASingleCoinChain()
    {
        using var game = new TestGame();
        var stage = Stage.Load(game, s => s.managers.AddComponent<CoinSpawner>());
        var coins = stage.gm.coinSpawner!;

        stage.gm.SetGameState(GameState.Gameplay);
        Assert.True(game.host.log.Contains("Wait for: 1 spawning coins: True"));
        coins.ballsFired = 10;
        game.host.Advance(1.05f);
        Assert.Equal(1, game.LoggedStartingWith("next coin: "));
        Assert.True(game.host.log.Contains("Wait for: 30 spawning coins: True"));

        game.host.Advance(1f);
        stage.gm.SetGameState(GameState.GameOver);
        game.host.Step();
        stage.gm.SetGameplay();
        coins.ballsFired = 10;
        game.host.Advance(1.05f);
        Assert.Equal(2, game.LoggedStartingWith("next coin: "));

        // The first chain's wait would have ended about 29 s later, the second's a second after that.
        game.host.Advance(29.5f);
        Assert.Equal(2, game.LoggedStartingWith("next coin: "));
        game.host.Advance(1f);
        Assert.Equal(3, game.LoggedStartingWith("next coin: "));
    }

    /// <summary>The run's first coin is due a second in; a run ended half a second in never makes it.</summary>
    [Theory]
    [InlineData(GameState.Falling)]
    [InlineData(GameState.Dying)]
    [InlineData(GameState.GameOver)]
    public void EndingTheRunEndsTheCoinChain(GameState end)
    {
        using var game = new TestGame();
        var stage = Stage.Load(game, s => s.managers.AddComponent(new CoinSpawner { balls = [Stubs.Coin(), Stubs.Coin(), Stubs.Coin()] }));
        stage.gm.SetGameState(GameState.Gameplay);
        game.host.Advance(0.5f);

        stage.gm.SetGameState(end);
        game.host.Advance(1f);

        bool stopped = end != GameState.Dying;
        Assert.Equal(!stopped, stage.gm.coinSpawner!.spawningBalls);
        Assert.Equal(stopped ? 0 : 1, game.LoggedStartingWith("next coin: "));
    }

    [Fact]
    public void CoinsKeepComingThroughTheSniperEvent()
    {
        using var game = new TestGame();
        var stage = Stage.Load(game, s => s.managers.AddComponent(new CoinSpawner { balls = [Stubs.Coin(), Stubs.Coin(), Stubs.Coin()] }));
        stage.gm.SetGameState(GameState.Gameplay);
        stage.gm.SetGameState(GameState.SpecialBallEvent);

        game.host.Advance(1.05f);

        Assert.Single(Component.FindObjectsOfType<CoinController>());
        Assert.Equal(1, game.LoggedStartingWith("next coin: "));
    }
}
