using System.Security;

namespace Dashvale.Release;

/// <summary>
/// Puts a published macOS folder into Dashvale.app, the layout Finder and the loader expect:
/// Contents/Info.plist, which names the executable and the icon; Contents/MacOS/ with the
/// executable and everything published beside it (the runtime's and the game's libraries, raylib's
/// and SkiaSharp's among them, which the loader finds beside the executable, and the fonts), and
/// Contents/Resources/Dashvale.icns. Files keep their permission bits, so the executable stays
/// executable.
/// </summary>
public static class MacApp
{
    public const string Executable = "Dashvale";
    public const string IconFile = "Dashvale.icns";
    public const string Identifier = "com.dashvale.game";

    /// <summary>The oldest macOS that .NET 10, which the app carries, runs on.</summary>
    public const string MinimumSystem = "14.0";

    /// <summary>
    /// Makes <paramref name="app"/> (a folder ending in .app, replaced when it exists) from
    /// <paramref name="published"/>, which must hold the executable, and the icon file
    /// <paramref name="icns"/>; <paramref name="version"/> is the short version shown to the user.
    /// </summary>
    public static void Build(string published, string app, string icns, string version)
    {
        if (!File.Exists(Path.Combine(published, Executable)))
        {
            throw new FileNotFoundException("The published folder " + published + " has no " + Executable + " executable.");
        }

        if (Directory.Exists(app))
        {
            Directory.Delete(app, recursive: true);
        }

        string contents = Path.Combine(app, "Contents");
        string macOS = Path.Combine(contents, "MacOS");
        string resources = Path.Combine(contents, "Resources");
        CopyTree(published, macOS);
        Directory.CreateDirectory(resources);
        File.Copy(icns, Path.Combine(resources, IconFile));
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(version));
    }

    /// <summary>The app's property list: what Finder, the Dock and the loader read of it.</summary>
    public static string InfoPlist(string version)
    {
        var keys = new (string key, string value)[]
        {
            ("CFBundleName", "Dashvale"),
            ("CFBundleDisplayName", "Dashvale"),
            ("CFBundleIdentifier", Identifier),
            ("CFBundleExecutable", Executable),
            ("CFBundleIconFile", IconFile),
            ("CFBundlePackageType", "APPL"),
            ("CFBundleInfoDictionaryVersion", "6.0"),
            ("CFBundleShortVersionString", version),
            ("CFBundleVersion", version),
            ("LSMinimumSystemVersion", MinimumSystem),
            ("LSApplicationCategoryType", "public.app-category.arcade-games"),
        };
        var text = new System.Text.StringBuilder();
        text.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n")
            .Append("<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">\n")
            .Append("<plist version=\"1.0\">\n<dict>\n");
        foreach (var (key, value) in keys)
        {
            text.Append("\t<key>").Append(key).Append("</key>\n\t<string>").Append(SecurityElement.Escape(value)).Append("</string>\n");
        }

        // The window asks for the display's full resolution (raylib's high-DPI flag); without this, macOS would scale it up blurred.
        text.Append("\t<key>NSHighResolutionCapable</key>\n\t<true/>\n</dict>\n</plist>\n");
        return text.ToString();
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            string target = Path.Combine(to, Path.GetFileName(file));
            File.Copy(file, target);
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(target, File.GetUnixFileMode(file));
            }
        }

        foreach (string folder in Directory.GetDirectories(from))
        {
            CopyTree(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
