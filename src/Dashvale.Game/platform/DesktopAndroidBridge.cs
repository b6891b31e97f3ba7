namespace Dashvale.Game.Platform;

/// <summary>
/// The desktop's answer to the phone's system classes: a package manager that knows no other
/// app, the promotion library's activity routed to the game's own card, and addresses opened
/// in the browser.
/// </summary>
public sealed class DesktopAndroidBridge : IAndroidBridge
{
    public const string PromotionActivity = "com.marlowen.promotion.MainActivity";

    public const string ShowPromotionMethod = "ShowPromotion";

    private static readonly object PackageManager = new();

    public IPromotionKit? promotion;

    public object GetPackageManager() => PackageManager;

    public bool HasLaunchIntent(object packageManager, string packageName) => false;

    public void CallStatic(string className, string methodName, params object[] args)
    {
        if (className == PromotionActivity && methodName == ShowPromotionMethod && promotion != null)
        {
            promotion.ShowPromotion(args.Length > 0 && args[0] is true);
            return;
        }

        Debug.LogWarning("No such class on the desktop: " + className + "." + methodName);
    }

    /// <summary>Opens the address in the browser; without one, the browser notice says so on screen.</summary>
    public bool OpenURL(string address) => BrowserNotice.Open(address);
}
