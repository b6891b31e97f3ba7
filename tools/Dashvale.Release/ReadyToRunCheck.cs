using System.Reflection.PortableExecutable;

namespace Dashvale.Release;

/// <summary>
/// Which of a published folder's own assemblies are not precompiled for the folder's system and
/// processor: a precompiled assembly's machine field names both (the processor's number, mixed
/// with a system's own one outside Windows), and one compiled for another system is refused at
/// start, as a wrong copy once was.
/// </summary>
public static class ReadyToRunCheck
{
    public static readonly IReadOnlyList<string> Assemblies = ["Dashvale.dll", "Dashvale.Engine.dll", "Dashvale.Game.dll"];

    /// <summary>The assemblies of <paramref name="published"/> not precompiled for <paramref name="rid"/> (linux-x64, win-x64, osx-x64 or osx-arm64).</summary>
    public static List<string> Wrong(string published, string rid)
    {
        ushort expected = Machine(rid);
        var wrong = new List<string>();
        foreach (string name in Assemblies)
        {
            using var file = File.OpenRead(Path.Combine(published, name));
            using var pe = new PEReader(file);
            ushort machine = (ushort)pe.PEHeaders.CoffHeader.Machine;
            if (machine != expected)
            {
                wrong.Add(name + " (machine 0x" + machine.ToString("x4") + ", not 0x" + expected.ToString("x4") + ")");
            }
        }

        return wrong;
    }

    private static ushort Machine(string rid)
    {
        var (system, processor) = rid.Split('-') is [var s, var p] ? (s, p) : throw new ArgumentException("Not a runtime identifier: " + rid);
        ushort cpu = processor switch
        {
            "x64" => 0x8664,
            "arm64" => 0xAA64,
            _ => throw new ArgumentException("No processor number for " + rid),
        };
        ushort mix = system switch
        {
            "win" => 0,
            "linux" => 0x7B79,
            "osx" => 0x4644,
            _ => throw new ArgumentException("No system number for " + rid),
        };
        return (ushort)(cpu ^ mix);
    }
}
