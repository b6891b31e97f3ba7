using Dashvale.Game.Platform;

namespace Dashvale.Game.Tests;

/// <summary>
/// An advertising kit the test drives: it records every call in order, reports ready only the
/// placements the test makes ready (a show uses the video up), and delivers notifications when
/// the test says, between frames, as the frame loop would.
/// </summary>
public sealed class ScriptedAdvertisingKit : IAdvertisingKit
{
    private readonly List<IAdsListener> listeners = [];
    private readonly HashSet<string> ready = [];

    /// <summary>Every call, as "AddListener", "Initialize gameId testMode perPlacement", "Load id", "Show id".</summary>
    public List<string> calls { get; } = [];

    public IEnumerable<string> loads => calls.Where(c => c.StartsWith("Load ", StringComparison.Ordinal));

    public IEnumerable<string> shows => calls.Where(c => c.StartsWith("Show ", StringComparison.Ordinal));

    public int listenerCount => listeners.Count;

    public void AddListener(IAdsListener listener)
    {
        calls.Add("AddListener");
        listeners.Add(listener);
    }

    public void RemoveListener(IAdsListener listener)
    {
        calls.Add("RemoveListener");
        listeners.Remove(listener);
    }

    public void Initialize(string gameId, bool testMode, bool enablePerPlacementLoad) =>
        calls.Add($"Initialize {gameId} {testMode} {enablePerPlacementLoad}");

    public void Load(string placementId) => calls.Add("Load " + placementId);

    public bool IsReady(string placementId) => ready.Contains(placementId);

    public void Show(string placementId)
    {
        calls.Add("Show " + placementId);
        ready.Remove(placementId);
    }

    /// <summary>The pending load of the placement completes.</summary>
    public void MakeReady(string placementId)
    {
        ready.Add(placementId);
        foreach (var l in listeners.ToArray())
        {
            l.OnAdsReady(placementId);
        }
    }

    public void Finish(string placementId, ShowResult result)
    {
        foreach (var l in listeners.ToArray())
        {
            l.OnAdsDidFinish(placementId, result);
        }
    }

    public void Error(string message)
    {
        foreach (var l in listeners.ToArray())
        {
            l.OnAdsDidError(message);
        }
    }
}
