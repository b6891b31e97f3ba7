using Dashvale.Game.Platform;

namespace Dashvale.Game.Tests;

/// <summary>A phone system the test sets up: whether the network's app is installed, which steps fail, and a record of calls.</summary>
public sealed class ScriptedAndroidBridge : IAndroidBridge
{
    public bool appInstalled { get; set; }

    public bool activityFails { get; set; }

    public bool launchIntentFails { get; set; }

    /// <summary>"CallStatic class method args" and "OpenURL address", in order.</summary>
    public List<string> calls { get; } = [];

    public object GetPackageManager() =>
        activityFails ? throw new InvalidOperationException("no activity") : new object();

    public bool HasLaunchIntent(object packageManager, string packageName) =>
        launchIntentFails ? throw new InvalidOperationException("bridge failed") : appInstalled && packageName == "com.facebook.katana";

    public void CallStatic(string className, string methodName, params object[] args) =>
        calls.Add($"CallStatic {className} {methodName} {string.Join(",", args)}");

    public bool OpenURL(string address)
    {
        calls.Add("OpenURL " + address);
        return true;
    }
}
