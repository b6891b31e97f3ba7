// Prints the module version id of each assembly given, the id a recording's header carries
// (the `game` and `engine` lines), without loading the assembly, then `r2r` for an image
// precompiled with ReadyToRun (which keeps the id of the assembly it was compiled from) or `il`:
//   dotnet run tools/mvid.cs -- src/Dashvale.Game/bin/Release/net10.0/Dashvale.Game.dll ...
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

if (args.Length == 0)
{
    Console.Error.WriteLine("usage: dotnet run tools/mvid.cs -- ASSEMBLY...");
    return 2;
}

int status = 0;
foreach (string path in args)
{
    try
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var metadata = pe.GetMetadataReader();
        Guid mvid = metadata.GetGuid(metadata.GetModuleDefinition().Mvid);
        bool precompiled = pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        Console.WriteLine($"{mvid:N} {(precompiled ? "r2r" : "il ")} {path}");
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException)
    {
        Console.Error.WriteLine($"{path}: {e.Message}");
        status = 1;
    }
}

return status;
