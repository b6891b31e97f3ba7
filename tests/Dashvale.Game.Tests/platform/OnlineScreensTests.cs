using System.Net;
using Dashvale.Engine.Storage;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Services;

namespace Dashvale.Game.Tests.Platform;

/// <summary>The online board's screens in the real scene, over a fake server: the Daily run button, the Online page of Best runs, and the board's card.</summary>
public sealed class OnlineScreensTests : IDisposable
{
    private static readonly string Today = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    private readonly string folder = TestGame.NewFolder();
    private readonly FakeBoardServer server = new();

    public OnlineScreensTests()
    {
        string top = """[{"rank":1,"player":"Ada","score":57,"when":"2027-01-01T10:00:00Z"},{"rank":2,"player":"Mira","score":41,"when":"2027-01-02T09:00:00Z"}]""";
        server.pages["/api/boards/all-time?top=10"] = (HttpStatusCode.OK, top);
        server.pages["/api/boards/all-time?top=100"] = (HttpStatusCode.OK, top);
        server.pages["/api/daily"] = (HttpStatusCode.OK, "{\"date\":\"" + Today + "\",\"seed\":777}");
        server.pages["/api/boards/daily/" + Today + "?top=10"] = (HttpStatusCode.OK, "[]");
    }

    public void Dispose()
    {
        OnlineBoard.instance = null;
        Directory.Delete(folder, recursive: true);
    }

    // The real scene with the board switched on for Mira, its service on the fake server and allowed online.
    private TestGame Launch(int seed = 1)
    {
        File.WriteAllText(Path.Combine(folder, DesktopPrefs.FileName), "online.enabled : True : System.Boolean ; online.name : Mira : System.String");
        var game = TestGame.Real(seed, dataPath: folder);
        Component.Destroy(OnlineBoard.instance!.gameObject);
        game.host.Step();
        game.runtime.onlineAllowed = true;
        var service = new OnlineService(folder, allowed: true, server);
        new GameObject("online board").AddComponent(new OnlineBoard { service = service });
        Settle(game);
        return game;
    }

    // Lets the board's background work finish and its news reach the screens.
    private static void Settle(TestGame game)
    {
        for (int i = 0; i < 5; i++)
        {
            OnlineBoard.instance!.online.Idle().Wait(TimeSpan.FromSeconds(10));
            game.host.Step();
        }
    }

    private static void Tap(TestGame game, string name)
    {
        var button = game.runtime.Objects.Single(o => o.name == name && o.activeInHierarchy);
        game.host.Press(button.GetComponent<RectTransform>()!.GetViewportRect().center);
        game.host.Step(3);
        game.host.Release();
        game.host.Step();
    }

    /// <summary>Once the board has said the day's seed, Daily run asks for a session of it; in that session it says so and asks nothing.</summary>
    [Fact]
    public void DailyRunStartsASessionFromTheDaysSeed()
    {
        using (var game = Launch())
        {
            var caption = game.Named("daily run button").GetComponentInChildren<Text>()!;
            Assert.Equal(Dashvale.Game.Presentation.DailyRunButton.Ready, caption.text);
            Tap(game, "daily run button");
            Assert.Equal(777, game.runtime.sessionSeedRequested);
        }

        OnlineBoard.instance = null;
        using var daily = Launch(seed: 777);
        Assert.Equal(Dashvale.Game.Presentation.DailyRunButton.Playing, daily.Named("daily run button").GetComponentInChildren<Text>()!.text);
        Tap(daily, "daily run button");
        Assert.Null(daily.runtime.sessionSeedRequested);
    }

    /// <summary>Best runs has two pages while the board is on: this computer's, then the online top with the player's own place on its tab.</summary>
    [Fact]
    public void BestRunsHasAnOnlinePage()
    {
        using var game = Launch();
        GamingNetworksManager.instance!.ShowLeaderboards();
        game.host.Step(2);
        Assert.True(game.Named("board pages").activeInHierarchy);
        Tap(game, "online page button");
        Settle(game);

        var kit = game.runtime.Objects.Single(o => o.name == "GameServicesKit").GetComponent<DesktopGameServicesKit>()!;
        Assert.True(kit.onlinePage);
        Assert.Equal(["#1  Ada", "#2  Mira"], kit.rowTitles.Where(t => t.gameObject.activeInHierarchy).Select(t => t.text));
        Assert.Equal(["57", "41"], kit.rowValues.Where(t => t.gameObject.activeInHierarchy && t.text.Length > 0).Select(t => t.text));
        Assert.Equal("Online \u00B7 you #2", kit.onlineTabText!.text);

        Tap(game, "local page button");
        Assert.False(kit.onlinePage);
    }

    /// <summary>The board's card: a bad address is refused with a word and the switch stays off; a good one registers the name.</summary>
    [Fact]
    public void TheBoardsCardChecksWhatItIsGiven()
    {
        using var game = Launch();
        OptionsCard.instance!.Open();
        game.host.Step(60);
        Tap(game, "online board cap");
        game.host.Step(60);
        var card = OnlineCard.instance!;
        Assert.True(OnlineCard.isUp);
        Assert.True(card.sending!.isOn);
        Assert.Equal("Mira", card.playerName!.text);

        card.server!.text = "ftp://example.org";
        Tap(game, "sending switch");
        Tap(game, "sending switch");
        Assert.StartsWith("The server address", card.status!.text, StringComparison.Ordinal);
        Assert.False(card.sending.isOn);

        card.server.text = "http://127.0.0.1:5080";
        Tap(game, "sending switch");
        Settle(game);
        Assert.True(card.sending.isOn);
        Assert.True(OnlineBoard.instance!.online.registered);
        Assert.StartsWith("On as Mira", card.status.text, StringComparison.Ordinal);
    }
}
