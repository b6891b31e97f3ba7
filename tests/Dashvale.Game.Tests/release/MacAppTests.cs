/*
 * Writes a miniature published folder, has MacApp.Build turn it into an app, and inspects the
 * result on disk, in a zip and through MacAppCheck. Each test goes through Published and then
 * Built, which share the folder in root; the fault cases then damage the finished app and expect
 * the check to name the damage. xunit makes a new instance for each case, so each works in its own
 * root, which Dispose deletes.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Runtime.Versioning;
using System.Xml.Linq;
using Dashvale.Release;

namespace Dashvale.Game.Tests.Release;

/// <summary>
/// Dashvale.app as tools/release lays it out, from a made-up published folder whose executable and
/// libraries are bare Mach-O headers: the property list's keys, the executable bit (through the
/// zip too) and the libraries' processors, as `file` names them.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class MacAppTests : IDisposable
{
    /// <summary>
    /// Mach-O processor types: the 0x01000000 bit marks a 64-bit one, added to 12 for ARM and 7 for
    /// x86.
    /// </summary>
    private const uint Arm64 = 0x0100000C, X64 = 0x01000007;
    /// <summary>
    /// Mach-O file types. They decide whether `file` says "executable" or "dynamically linked
    /// shared library".
    /// </summary>
    private const uint Executable = 2, Library = 6;

    private readonly string root = TestGame.NewFolder();

    public void Dispose() => Directory.Delete(root, recursive: true);

    // A Mach-O header of one processor (thin), or a universal file holding one of each.
    private static byte[] MachO(uint cpu, uint kind)
    {
        // 32 bytes is the whole 64-bit header. What is not set stays zero, so it declares no load
        // commands, and nothing has to follow it.
        var header = new byte[32];
        BinaryPrimitives.WriteUInt32LittleEndian(header, 0xFEEDFACF);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(4), cpu);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(12), kind);
        return header;
    }

    private static byte[] Universal(params uint[] cpus)
    {
        // The header and its table have the first 4096 bytes to themselves and each slice starts
        // on a later multiple: two processors give 12288 bytes, with slices at 4096 and 8192.
        const int Align = 4096;
        var file = new byte[Align * (cpus.Length + 1)];
        // The universal header and its table are big-endian, although the slices they point to are
        // little-endian.
        BinaryPrimitives.WriteUInt32BigEndian(file, 0xCAFEBABE);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)cpus.Length);
        for (int i = 0; i < cpus.Length; i++)
        {
            // A 20-byte entry holds processor, subtype, offset, size and alignment; the subtype at
            // byte 4 stays zero.
            var entry = file.AsSpan(8 + (20 * i), 20);
            BinaryPrimitives.WriteUInt32BigEndian(entry, cpus[i]);
            BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)(Align * (i + 1)));
            BinaryPrimitives.WriteUInt32BigEndian(entry[12..], 32);
            // The alignment is stored as a power of two, 2^12 = 4096, so it has to change together
            // with Align.
            BinaryPrimitives.WriteUInt32BigEndian(entry[16..], 12);
            MachO(cpus[i], Library).CopyTo(file, Align * (i + 1));
        }

        return file;
    }

    // What `dotnet publish -r osx-arm64` leaves, in miniature.
    private string Published(uint cpu = Arm64)
    {
        string published = Path.Combine(root, "published");
        Directory.CreateDirectory(Path.Combine(published, "fonts"));
        File.WriteAllBytes(Path.Combine(published, "Dashvale"), MachO(cpu, Executable));
        // A newly written file has no execute bit, so rwxr-xr-x is set here for the build to carry
        // over.
        File.SetUnixFileMode(Path.Combine(published, "Dashvale"), (UnixFileMode)0b111_101_101);
        File.WriteAllBytes(Path.Combine(published, "libraylib.dylib"), MachO(cpu, Library));
        // Holds both processors whatever cpu is, so it has arm64 code even in the Intel case.
        File.WriteAllBytes(Path.Combine(published, "libSkiaSharp.dylib"), Universal(X64, Arm64));
        File.WriteAllText(Path.Combine(published, "Dashvale.dll"), "managed");
        File.WriteAllText(Path.Combine(published, "fonts", "Game.ttf"), "font");
        // The icon lies outside the published folder because Built passes its path to MacApp.Build
        // separately.
        File.WriteAllText(Path.Combine(root, "Dashvale.icns"), "icns");
        return published;
    }

    private string Built(string published)
    {
        string app = Path.Combine(root, "Dashvale.app");
        MacApp.Build(published, app, Path.Combine(root, "Dashvale.icns"), "1.2.3");
        return app;
    }

    private static string FileSays(string path)
    {
        // With -b the output leaves out the path and begins with the description, which the
        // StartsWith checks rely on.
        var start = new ProcessStartInfo("file", ["-b", path]) { RedirectStandardOutput = true };
        using var file = Process.Start(start)!;
        // Read before waiting: a child that fills the pipe would block and never exit.
        string said = file.StandardOutput.ReadToEnd();
        file.WaitForExit();
        return said.Trim();
    }

    [Fact]
    public void TheAppHoldsWhatFinderAndTheLoaderRead()
    {
        string app = Built(Published());
        string contents = Path.Combine(app, "Contents");

        // The property list, read as plain XML: each key's value.
        var dict = XDocument.Load(Path.Combine(contents, "Info.plist")).Root!.Element("dict")!;
        // Keys and values alternate as siblings. Load drops the whitespace between them by
        // default, so NextNode is the value element and the cast holds.
        var plist = dict.Elements("key").ToDictionary(k => k.Value, k => (XElement)k.NextNode!);
        Assert.Equal("Dashvale", plist["CFBundleName"].Value);
        Assert.Equal("com.dashvale.game", plist["CFBundleIdentifier"].Value);
        Assert.Equal("Dashvale", plist["CFBundleExecutable"].Value);
        Assert.Equal("Dashvale.icns", plist["CFBundleIconFile"].Value);
        Assert.Equal("1.2.3", plist["CFBundleShortVersionString"].Value);
        Assert.Matches(@"^\d+\.\d+$", plist["LSMinimumSystemVersion"].Value);
        // A boolean is an empty <true/> or <false/> element, so its name is compared and not its
        // text.
        Assert.Equal("true", plist["NSHighResolutionCapable"].Name.LocalName);

        Assert.True(File.Exists(Path.Combine(contents, "Resources", "Dashvale.icns")));
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "fonts", "Game.ttf")), "the fonts stay beside the executable, where the game looks");
        Assert.NotEqual(UnixFileMode.None, File.GetUnixFileMode(Path.Combine(contents, "MacOS", "Dashvale")) & UnixFileMode.UserExecute);

        // The executable and the libraries beside it, as `file` sees them.
        Assert.StartsWith("Mach-O 64-bit arm64 executable", FileSays(Path.Combine(contents, "MacOS", "Dashvale")));
        Assert.StartsWith("Mach-O 64-bit arm64 dynamically linked shared library", FileSays(Path.Combine(contents, "MacOS", "libraylib.dylib")));
        Assert.Contains("arm64", FileSays(Path.Combine(contents, "MacOS", "libSkiaSharp.dylib")));
        Assert.Empty(MacAppCheck.Problems(app, "osx-arm64"));
    }

    [Fact]
    public void TheZipKeepsTheExecutableBit()
    {
        string app = Built(Published());
        string zip = Path.Combine(root, "app.zip");
        Archive.Zip(app, zip);

        using var archive = ZipFile.OpenRead(zip);
        // The upper 16 bits of the attributes hold the Unix mode. The mask drops the file type and
        // keeps the nine permission bits, so octal 100755 becomes 755.
        var modes = archive.Entries.ToDictionary(e => e.FullName, e => (e.ExternalAttributes >> 16) & 0b111_111_111);
        Assert.Equal(0b111_101_101, modes["Dashvale.app/Contents/MacOS/Dashvale"]);
        // Only these bits are required, so a list written as rw-rw-r-- passes too; the next check
        // rules out execute bits.
        Assert.Equal(0b110_100_100, modes["Dashvale.app/Contents/Info.plist"] & 0b110_100_100);
        Assert.Equal(0, modes["Dashvale.app/Contents/Info.plist"] & 0b001_001_001);
    }

    // Each way a built app can be wrong, and the word the check has for it.
    public static TheoryData<string, string> Faults => new()
    {
        { "the Intel build's files in the arm64 app", "Contents/MacOS/Dashvale has no arm64 code (x86_64)" },
        { "a library of the other processor", "Contents/MacOS/libraylib.dylib has no arm64 code (x86_64)" },
        { "a library that is not one", "Contents/MacOS/libraylib.dylib has no arm64 code (not a Mach-O file)" },
        { "the executable bit lost", "Contents/MacOS/Dashvale is not executable" },
        { "a key missing", "Info.plist has no NSHighResolutionCapable" },
        { "the icon missing", "the icon Dashvale.icns is not in Contents/Resources" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void TheCheckNamesWhatIsWrong(string fault, string problem)
    {
        // The Intel case is settled here, before the build, and matches nothing in the switch
        // below. The other faults start from a good arm64 app.
        string published = Published(fault == "the Intel build's files in the arm64 app" ? X64 : Arm64);
        string app = Built(published);
        string macOS = Path.Combine(app, "Contents", "MacOS");
        switch (fault)
        {
            case "a library of the other processor":
                File.WriteAllBytes(Path.Combine(macOS, "libraylib.dylib"), MachO(X64, Library));
                break;
            case "a library that is not one":
                File.WriteAllText(Path.Combine(macOS, "libraylib.dylib"), "text");
                break;
            case "the executable bit lost":
                File.SetUnixFileMode(Path.Combine(macOS, "Dashvale"), UnixFileMode.UserRead | UnixFileMode.UserWrite);
                break;
            case "a key missing":
                string plist = Path.Combine(app, "Contents", "Info.plist");
                // The text must match to the tab and newline. If the layout of the list changes,
                // nothing is removed and the last assertion fails.
                File.WriteAllText(plist, File.ReadAllText(plist).Replace("<key>NSHighResolutionCapable</key>\n\t<true/>\n", ""));
                break;
            case "the icon missing":
                File.Delete(Path.Combine(app, "Contents", "Resources", "Dashvale.icns"));
                break;
        }

        // Other problems may stand beside the expected one: in the Intel case libraylib.dylib is
        // an Intel file as well.
        Assert.Contains(problem, MacAppCheck.Problems(app, "osx-arm64"));
    }
}
