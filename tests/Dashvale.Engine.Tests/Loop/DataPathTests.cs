/*
 * Checks Application.DefaultDataPath for Linux, Windows and macOS on whatever system runs the
 * tests. Each row gives a system, its environment variables and a home folder; the test turns the
 * variables into a dictionary and passes a lookup over it, so the machine's own environment does
 * not decide the result.
 */
using System.Runtime.InteropServices;
using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Tests.Loop;

/// <summary>The data folder's default place on each desktop system, worked out from its environment.</summary>
public class DataPathTests
{
    /// <summary>
    /// A relative or blank variable counts as unset. An empty home gives a relative path, and a
    /// root that already ends in a separator gets no second one.
    /// </summary>
    [Theory]
    // Linux: the XDG data home when it is an absolute path, else ~/.local/share.
    [InlineData("linux", "", "/home/ann", "/home/ann/.local/share/dashvale")]
    [InlineData("linux", "XDG_DATA_HOME=/data", "/home/ann", "/data/dashvale")]
    [InlineData("linux", "XDG_DATA_HOME=/data/", "/home/ann", "/data/dashvale")]
    [InlineData("linux", "XDG_DATA_HOME=data", "/home/ann", "/home/ann/.local/share/dashvale")]
    [InlineData("linux", "XDG_DATA_HOME= ", "/home/ann", "/home/ann/.local/share/dashvale")]
    [InlineData("linux", "APPDATA=C:\\Roaming", "/home/ann", "/home/ann/.local/share/dashvale")]
    [InlineData("linux", "", "", ".local/share/dashvale")]
    // Windows: the roaming application data, in Windows' own separators.
    [InlineData("windows", "APPDATA=C:\\Users\\Ann\\AppData\\Roaming", "C:\\Users\\Ann", "C:\\Users\\Ann\\AppData\\Roaming\\Dashvale")]
    [InlineData("windows", "APPDATA=D:\\", "C:\\Users\\Ann", "D:\\Dashvale")]
    [InlineData("windows", "APPDATA=\\\\server\\profiles\\ann", "C:\\Users\\Ann", "\\\\server\\profiles\\ann\\Dashvale")]
    [InlineData("windows", "", "C:\\Users\\Ann", "C:\\Users\\Ann\\AppData\\Roaming\\Dashvale")]
    [InlineData("windows", "APPDATA=Roaming", "C:\\Users\\Ann", "C:\\Users\\Ann\\AppData\\Roaming\\Dashvale")]
    [InlineData("windows", "XDG_DATA_HOME=/data", "C:\\Users\\Ann", "C:\\Users\\Ann\\AppData\\Roaming\\Dashvale")]
    // macOS: Application Support, whatever the XDG variable says.
    [InlineData("osx", "", "/Users/ann", "/Users/ann/Library/Application Support/Dashvale")]
    [InlineData("osx", "XDG_DATA_HOME=/data", "/Users/ann", "/Users/ann/Library/Application Support/Dashvale")]
    public void TheFolderIsTheSystemsOwnPlace(string system, string variables, string home, string expected)
    {
        var environment = new Dictionary<string, string>();
        // "XDG_DATA_HOME=/data" becomes one entry, cut at its first equals sign; an empty string
        // gives no entries.
        foreach (string pair in variables.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            environment[pair[..pair.IndexOf('=')]] = pair[(pair.IndexOf('=') + 1)..];
        }

        // Upper case gives the names OSPlatform itself uses, such as LINUX and OSX. The lookup
        // returns null for a variable the row leaves out. Expected Windows paths keep backslashes
        // even when the test runs elsewhere, so the separator must follow the system passed in.
        string path = Application.DefaultDataPath(OSPlatform.Create(system.ToUpperInvariant()), name => environment.GetValueOrDefault(name), home);
        Assert.Equal(expected, path);
    }
}
