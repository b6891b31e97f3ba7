using Dashvale.Game.Platform;

namespace Dashvale.Game.Tests;

/// <summary>
/// A social kit the test drives: it records every call in order and keeps the handlers it was
/// given, which the test calls when it wants, as the frame loop would deliver them.
/// </summary>
public sealed class ScriptedSocialKit : ISocialKit
{
    /// <summary>Every call: "Init", "ActivateApp", "LogIn tracking perms", "ShareLink url|title|description|photo", "GetAppLink".</summary>
    public List<string> calls { get; } = [];

    /// <summary>The nonce of every login, in order.</summary>
    public List<string> nonces { get; } = [];

    public bool isInitialized { get; set; }

    public bool isLoggedIn { get; set; }

    public bool isCoveringGame { get; set; }

    public Action? initComplete { get; private set; }

    public Action<bool>? hideGame { get; private set; }

    public Action<LoginResult>? login { get; private set; }

    public Action<ShareResult>? share { get; private set; }

    public Action<AppLinkResult>? appLink { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        calls.Add("Init");
        initComplete = onInitComplete;
        hideGame = onHideGame;
    }

    public void ActivateApp() => calls.Add("ActivateApp");

    public void LogIn(bool trackingEnabled, IReadOnlyList<string> permissions, string nonce, Action<LoginResult> callback)
    {
        calls.Add($"LogIn {trackingEnabled} {string.Join(",", permissions)}");
        nonces.Add(nonce);
        login = callback;
    }

    public void ShareLink(string contentUrl, string title, string description, string? photoUrl, Action<ShareResult> callback)
    {
        calls.Add($"ShareLink {contentUrl}|{title}|{description}|{photoUrl ?? "none"}");
        share = callback;
    }

    public void GetAppLink(Action<AppLinkResult> callback)
    {
        calls.Add("GetAppLink");
        appLink = callback;
    }
}
