using System.Runtime.InteropServices;

namespace Dashvale.Engine.Replay;

/// <summary>
/// The platform a recording was made on, as its header names it ("linux-x64", "win-x64",
/// "osx-arm64"), and which platforms may replay which. The simulation's sines, exponentials and
/// powers are our own IEEE arithmetic, so no platform's C library decides a bit of it; what is
/// left is the processor, its compiler and the physics library's rotations. Windows' and Linux's
/// x64 bundles were shown to play the same hour bit for bit (tools/wine-check), so recordings
/// travel between platforms of one architecture. Between architectures (x64 and arm64) that was
/// never shown, so such a recording is refused with both names rather than left to drift.
/// </summary>
public static class ReplayPlatform
{
    /// <summary>This process's platform.</summary>
    public static string Current { get; } = Name(
        OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : OperatingSystem.IsLinux() ? "linux" : "other",
        RuntimeInformation.ProcessArchitecture);

    /// <summary>A platform's name: the system, a dash, the processor ("x64", "arm64").</summary>
    public static string Name(string system, Architecture architecture) =>
        system + "-" + architecture.ToString().ToLowerInvariant();

    /// <summary>
    /// Null when a recording made on <paramref name="recorded"/> replays on <paramref name="here"/>;
    /// otherwise why not. A recording that does not say (made before recordings named their
    /// platform) is taken as made here, as it always was.
    /// </summary>
    public static string? Refusal(string? recorded, string here)
    {
        ArgumentNullException.ThrowIfNull(here);
        if (recorded == null || recorded == here || Architecture(recorded) == Architecture(here))
        {
            return null;
        }

        return "it was recorded on " + recorded + " and this is " + here
            + "; a recording replays only on a platform with the same processor (" + Architecture(recorded) + ")";
    }

    /// <summary>Whether a header's platform field is well formed: lower-case letters and digits either side of one dash.</summary>
    internal static bool IsWellFormed(string name)
    {
        int dash = name.IndexOf('-');
        if (name.Length > 32 || dash <= 0 || dash == name.Length - 1 || name.IndexOf('-', dash + 1) >= 0)
        {
            return false;
        }

        foreach (char c in name)
        {
            if (!char.IsAsciiLetterLower(c) && !char.IsAsciiDigit(c) && c != '-')
            {
                return false;
            }
        }

        return true;
    }

    private static string Architecture(string platform) => platform[(platform.IndexOf('-') + 1)..];
}
