using System.Buffers.Binary;
using System.Xml.Linq;

namespace Dashvale.Release;

/// <summary>
/// What is wrong with a built Dashvale.app for a macOS runtime (osx-x64 or osx-arm64), as Finder
/// and the loader would find it: a key missing from Info.plist or naming a file that is not there,
/// an executable without its executable bit, or the executable or a library in Contents/MacOS
/// without code for the app's processor (read from their Mach-O headers, thin or universal).
/// </summary>
public static class MacAppCheck
{
    public static readonly IReadOnlyList<string> RequiredKeys =
        ["CFBundleName", "CFBundleIdentifier", "CFBundleExecutable", "CFBundleIconFile", "CFBundleShortVersionString", "LSMinimumSystemVersion", "NSHighResolutionCapable"];

    private const uint Thin64 = 0xFEEDFACF;
    private const uint Universal = 0xCAFEBABE;

    public static List<string> Problems(string app, string rid)
    {
        var problems = new List<string>();
        string contents = Path.Combine(app, "Contents");
        var keys = ReadPlist(Path.Combine(contents, "Info.plist"), problems);
        foreach (string key in RequiredKeys)
        {
            if (!keys.ContainsKey(key))
            {
                problems.Add("Info.plist has no " + key);
            }
        }

        if (keys.TryGetValue("CFBundleIconFile", out string? icon) && !File.Exists(Path.Combine(contents, "Resources", icon)))
        {
            problems.Add("the icon " + icon + " is not in Contents/Resources");
        }

        string macOS = Path.Combine(contents, "MacOS");
        if (keys.TryGetValue("CFBundleExecutable", out string? name))
        {
            string executable = Path.Combine(macOS, name);
            if (!File.Exists(executable))
            {
                problems.Add("the executable " + name + " is not in Contents/MacOS");
            }
            else
            {
                if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(executable) & UnixFileMode.UserExecute) == 0)
                {
                    problems.Add("Contents/MacOS/" + name + " is not executable");
                }

                CheckProcessor(executable, rid, problems);
            }
        }

        if (Directory.Exists(macOS))
        {
            foreach (string library in Directory.GetFiles(macOS, "*.dylib"))
            {
                CheckProcessor(library, rid, problems);
            }
        }

        return problems;
    }

    /// <summary>The processors a Mach-O file has code for, by the names `file` gives them; empty for a file that is not one.</summary>
    public static List<string> Processors(string path)
    {
        var names = new List<string>();
        using var file = File.OpenRead(path);
        Span<byte> head = stackalloc byte[8];
        if (file.Read(head) < 8)
        {
            return names;
        }

        if (BinaryPrimitives.ReadUInt32LittleEndian(head) == Thin64)
        {
            names.Add(ProcessorName(BinaryPrimitives.ReadUInt32LittleEndian(head[4..])));
        }
        else if (BinaryPrimitives.ReadUInt32BigEndian(head) == Universal)
        {
            uint count = BinaryPrimitives.ReadUInt32BigEndian(head[4..]);
            Span<byte> entry = stackalloc byte[20];
            for (uint i = 0; i < count && file.Read(entry) == 20; i++)
            {
                names.Add(ProcessorName(BinaryPrimitives.ReadUInt32BigEndian(entry)));
            }
        }

        return names;
    }

    private static string ProcessorName(uint cpu) => cpu switch
    {
        0x0100000C => "arm64",
        0x01000007 => "x86_64",
        _ => "0x" + cpu.ToString("x8"),
    };

    private static void CheckProcessor(string path, string rid, List<string> problems)
    {
        string wanted = rid switch
        {
            "osx-arm64" => "arm64",
            "osx-x64" => "x86_64",
            _ => throw new ArgumentException("Not a macOS runtime: " + rid),
        };
        var found = Processors(path);
        if (!found.Contains(wanted))
        {
            problems.Add("Contents/MacOS/" + Path.GetFileName(path) + " has no " + wanted + " code (" + (found.Count == 0 ? "not a Mach-O file" : string.Join(", ", found)) + ")");
        }
    }

    // The top dictionary's keys and their values (a <true/> reads as "true").
    private static Dictionary<string, string> ReadPlist(string path, List<string> problems)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            problems.Add("there is no Contents/Info.plist");
            return keys;
        }

        XElement? dict;
        try
        {
            dict = XDocument.Load(path, LoadOptions.None).Root?.Element("dict");
        }
        catch (System.Xml.XmlException e)
        {
            problems.Add("Info.plist is not XML: " + e.Message);
            return keys;
        }

        if (dict == null)
        {
            problems.Add("Info.plist holds no dictionary");
            return keys;
        }

        foreach (var key in dict.Elements("key"))
        {
            if (key.ElementsAfterSelf().FirstOrDefault() is XElement value)
            {
                keys[key.Value] = value.Name.LocalName is "true" or "false" ? value.Name.LocalName : value.Value;
            }
        }

        return keys;
    }
}
