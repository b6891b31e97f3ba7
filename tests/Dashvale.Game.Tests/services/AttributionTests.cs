using System.Text.RegularExpressions;
using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Scene;
using Dashvale.Game.Services;

namespace Dashvale.Game.Tests.Services;

/// <summary>The attribution manager: when it connects, what it asks of the kit, and what the desktop record shows.</summary>
public partial class AttributionTests
{
    private const string FakeKey = "Q7ZK3M9XW2PL8RT4VB6NC1HY5JD0GFSA";

    private static readonly string[] OneConnect =
        ["instance " + FakeKey, "store GooglePlay", "opt in", "opt out locale", "connect"];

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ (install|open) googleplay opted-out=locale$")]
    private static partial Regex RecordLine();

    /// <summary>Writes down every call; like a real kit, it may do as it likes with the list it was handed.</summary>
    private sealed class ScriptedKit : IAttributionKit
    {
        public readonly List<string> calls = [];

        public IAttributionKit GetInstance(string apiKey)
        {
            calls.Add("instance " + apiKey);
            return this;
        }

        public void SetAppStoreType(AppStoreType storeType) => calls.Add("store " + storeType);

        public void OptIn() => calls.Add("opt in");

        public void OptOutParams(List<string> parameters)
        {
            calls.Add("opt out " + string.Join(",", parameters));
            parameters.Clear();
        }

        public void Connect() => calls.Add("connect");
    }

    private static string[] Connects(int n) => [.. Enumerable.Repeat(OneConnect, n).SelectMany(c => c)];

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void ConnectsOnTheFirstFrameAndOnEachReturnFromTheBackgroundOnly(RuntimePlatform platform)
    {
        using var game = new TestGame();
        game.runtime.platform = platform;
        var kit = new ScriptedKit();
        game.host.Load("attribution", () => new GameObject("attribution").AddComponent(new AttributionManager { apiKey = FakeKey, kit = kit }));
        Assert.Empty(kit.calls);

        game.host.Step();
        Assert.Equal(Connects(1), kit.calls);

        for (int trip = 1; trip <= 2; trip++)
        {
            game.host.Pause(true);
            game.host.Step(30);
            Assert.Equal(Connects(trip), kit.calls);

            game.host.Pause(false);
            game.host.Step();
            Assert.Equal(Connects(trip + 1), kit.calls);
        }
    }

    [Fact]
    public void TheGameRecordsItsInstallThenEachOpenWithoutKeyOrIdentifiers()
    {
        string folder = TestGame.NewFolder();
        try
        {
            using (var game = new TestGame(dataPath: folder))
            {
                GameScenes.Load(game.runtime);
                game.Named("AttributionManager").GetComponent<AttributionManager>()!.apiKey = FakeKey;
                game.host.Step();
                Assert.Equal(["install"], Kinds(folder));

                game.host.Pause(true);
                Assert.Equal(["install"], Kinds(folder));
                game.host.Pause(false);
                Assert.Equal(["install", "open"], Kinds(folder));
                Assert.DoesNotContain(game.host.log.Entries, e => e.Text.Contains(FakeKey, StringComparison.Ordinal));
            }

            using (var relaunch = TestGame.Real(dataPath: folder))
            {
                Assert.Equal(["install", "open", "open"], Kinds(folder));
            }

            string text = File.ReadAllText(Path.Combine(folder, AttributionRecorder.FileName));
            Assert.DoesNotContain(FakeKey, text, StringComparison.Ordinal);
            // Every line is the time, the kind, the store and the opt-out: room for nothing else.
            Assert.All(text.TrimEnd('\n').Split('\n'), line => Assert.Matches(RecordLine(), line));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Ways the record cannot be written that hold even for a privileged user: a data folder that
    /// is a file (nothing can be made in it, as in a read-only one) and a folder in the record's
    /// place. The game plays on and the log tells of it once.
    /// </summary>
    [Theory]
    [InlineData("data folder is a file")]
    [InlineData("record is a folder")]
    public void ARecordThatCannotBeWrittenNeitherStopsTheGameNorFillsTheLog(string fault)
    {
        string root = TestGame.NewFolder();
        string data = Path.Combine(root, "data");
        if (fault == "data folder is a file")
        {
            File.WriteAllText(data, "");
        }
        else
        {
            Directory.CreateDirectory(Path.Combine(data, AttributionRecorder.FileName));
        }

        try
        {
            using var game = TestGame.Real(dataPath: data);
            for (int i = 0; i < 3; i++)
            {
                game.host.Pause(true);
                game.host.Pause(false);
            }

            game.StartRunByTouch();
            game.gm.SetGameState(GameState.GameOver);
            game.host.Step();
            Assert.Equal(GameState.GameOver, game.state);

            var told = game.host.log.Entries.Where(e => e.Text.Contains("attribution", StringComparison.OrdinalIgnoreCase)).ToList();
            var line = Assert.Single(told);
            Assert.DoesNotContain(root, line.Text, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static string[] Kinds(string folder) =>
        [.. File.ReadAllLines(Path.Combine(folder, AttributionRecorder.FileName)).Select(line => line.Split(' ')[1])];
}
