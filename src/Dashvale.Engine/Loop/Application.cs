using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Dashvale.Engine.Loop;

/// <summary>Facts about the running application and the machine, as the game asks for them.</summary>
public static class Application
{
    /// <summary>The folder that keeps the save file, the log and the screenshots.</summary>
    public static string persistentDataPath => GameRuntime.Current.persistentDataPath;

    public static RuntimePlatform platform => GameRuntime.Current.platform;

    /// <summary>Read from the machine's interfaces each time (a test can fix it on the runtime).</summary>
    public static NetworkReachability internetReachability => GameRuntime.Current.Reachability();

    /// <summary>The local date and time (a test can fix it on the runtime).</summary>
    public static DateTime now => GameRuntime.Current.Now();

    public static bool isFocused => !GameRuntime.Current.paused;

    public static int targetFrameRate
    {
        get => Time.targetFrameRate;
        set => Time.targetFrameRate = value;
    }

    /// <summary>Asks the host to show the session's last run again (a host without replays ignores it).</summary>
    public static void RequestReplay() => GameRuntime.Current.replayRequested = true;

    /// <summary>
    /// Asks the host to end this session (saved as a quit saves) and start a new one whose random
    /// draws come from <paramref name="seed"/>: the day's run, the same start for every player.
    /// A replay or a host without sessions ignores it.
    /// </summary>
    public static void RequestSession(int seed) => GameRuntime.Current.sessionSeedRequested = seed;

    /// <summary>The seed this session's random draws come from.</summary>
    public static int sessionSeed => GameRuntime.Current.seed;

    /// <summary>Notes that a run begins in this frame, so a replay of the session can start its showing there.</summary>
    public static void MarkRunStart()
    {
        var runtime = GameRuntime.Current;
        runtime.recorder?.MarkRunStart(runtime.frameCount);
    }

    /// <summary>Notes that the run reached its game over in this frame.</summary>
    public static void MarkRunOver()
    {
        var runtime = GameRuntime.Current;
        runtime.recorder?.MarkRunOver(runtime.frameCount);
    }

    /// <summary>Asks the host to close the game after this frame (the quit notification still runs).</summary>
    public static void Quit() => GameRuntime.Current.quitRequested = true;

    /// <summary>
    /// Opens a web address in the user's browser. Only http and https addresses are opened;
    /// the address is handed over as one argument, never through a shell. True when a browser
    /// was started; false for a refused address, with no opener (headless) or when starting failed.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Diagnostics.Debug.LogWarning("Not opening '" + url + "': only web addresses are opened.");
            return false;
        }

        return GameRuntime.Current.OpenUrl(uri.AbsoluteUri);
    }

    /// <summary>The data folder's default place on the system this process runs on (see the other overload).</summary>
    public static string DefaultDataPath() => DefaultDataPath(CurrentSystem(), Environment.GetEnvironmentVariable, HomeFolder());

    /// <summary>
    /// Where <paramref name="system"/> keeps an application's own data: on Windows
    /// %APPDATA%\Dashvale (else the profile's AppData\Roaming\Dashvale), on macOS
    /// ~/Library/Application Support/Dashvale, elsewhere the XDG data home's "dashvale" folder
    /// ($XDG_DATA_HOME/dashvale, else ~/.local/share/dashvale). A variable that is not an absolute
    /// path is ignored, as the XDG rules ask. The path is joined with that system's own separator,
    /// so any system's place can be worked out here. With an empty <paramref name="home"/> the
    /// result may be relative: the caller then has no place to trust.
    /// </summary>
    public static string DefaultDataPath(OSPlatform system, Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (system == OSPlatform.Windows)
        {
            string? appData = environment("APPDATA");
            return IsWindowsRooted(appData) ? Join('\\', appData!, "Dashvale") : Join('\\', home, "AppData", "Roaming", "Dashvale");
        }

        if (system == OSPlatform.OSX)
        {
            return Join('/', home, "Library", "Application Support", "Dashvale");
        }

        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && xdg.StartsWith('/'))
        {
            return Join('/', xdg, "dashvale");
        }

        return Join('/', home, ".local", "share", "dashvale");
    }

    /// <summary>The desktop system this process runs on, as <see cref="DefaultDataPath(OSPlatform, Func{string, string?}, string)"/> takes it.</summary>
    public static OSPlatform CurrentSystem() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    /// <summary>The user's home (profile) folder, or empty when the system knows none.</summary>
    public static string HomeFolder() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

    // A drive's root (C:\ or C:/) or a share (\\server\share).
    private static bool IsWindowsRooted(string? path) =>
        path != null && ((path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal));

    // The folder, then each name under it, with one separator between (Windows takes '/' in a given folder too).
    private static string Join(char separator, string folder, params string[] names)
    {
        string path = folder;
        foreach (string name in names)
        {
            path = path.Length == 0 ? name : path.EndsWith(separator) || path.EndsWith('/') ? path + name : path + separator + name;
        }

        return path;
    }

    /// <summary>The platform this process really runs on.</summary>
    public static RuntimePlatform DetectPlatform()
    {
        if (OperatingSystem.IsIOS())
        {
            return RuntimePlatform.IPhonePlayer;
        }

        return OperatingSystem.IsAndroid() ? RuntimePlatform.Android : RuntimePlatform.Desktop;
    }

    /// <summary>Any working interface other than loopback counts: a mobile one as carrier data, the rest as a local network.</summary>
    public static NetworkReachability ReadReachability()
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }

        bool carrier = false;
        foreach (var nic in interfaces)
        {
            if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
            {
                continue;
            }

            if (nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
            {
                carrier = true;
                continue;
            }

            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }

        return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }
}
