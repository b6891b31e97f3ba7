namespace Dashvale.Game.Platform;

/// <summary>
/// What the sharing code asks of the phone's system classes. The desktop has none of them
/// (<see cref="DesktopAndroidBridge"/>): no other app is installed, the promotion library is
/// the game's own card, and addresses open in the browser.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>The current activity's package manager; throws when there is no activity.</summary>
    object GetPackageManager();

    /// <summary>True when the package is installed and can be launched; may throw.</summary>
    bool HasLaunchIntent(object packageManager, string packageName);

    void CallStatic(string className, string methodName, params object[] args);

    /// <summary>Opens an address in the app that handles it or in the browser; false when nothing opened it.</summary>
    bool OpenURL(string address);
}
