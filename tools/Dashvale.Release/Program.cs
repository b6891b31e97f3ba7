using System.Reflection;
using Dashvale.Release;

// The packing steps of tools/release, each a command:
//   mac-app PUBLISHED APP ICNS RID Dashvale.app from a published osx folder (version from its Dashvale.dll), then checked
//   check PUBLISHED RID            fails when the game's assemblies are precompiled for another system
//   zip FOLDER FILE | tar.gz FOLDER FILE
//   sums FOLDER NAME...            SHA256SUMS in FOLDER for the named files
switch (args)
{
    case ["mac-app", var published, var app, var icns, var rid]:
        MacApp.Build(published, app, icns, ShortVersion(Path.Combine(published, "Dashvale.dll")));
        var problems = MacAppCheck.Problems(app, rid);
        foreach (string line in problems)
        {
            Console.Error.WriteLine("release: " + app + ": " + line);
        }

        return problems.Count == 0 ? 0 : 1;
    case ["check", var published, var rid]:
        var wrong = ReadyToRunCheck.Wrong(published, rid);
        foreach (string line in wrong)
        {
            Console.Error.WriteLine("release: " + published + ": " + line + " is not precompiled for " + rid);
        }

        return wrong.Count == 0 ? 0 : 1;
    case ["zip", var folder, var file]:
        Archive.Zip(folder, file);
        return 0;
    case ["tar.gz", var folder, var file]:
        Archive.TarGz(folder, file);
        return 0;
    case ["sums", var folder, .. var names]:
        Checksums.Write(folder, names);
        return 0;
    default:
        Console.Error.WriteLine("usage: Dashvale.Release mac-app PUBLISHED APP ICNS RID | check PUBLISHED RID | zip FOLDER FILE | tar.gz FOLDER FILE | sums FOLDER NAME...");
        return 2;
}

// The assembly's version as macOS shows it: three numbers.
static string ShortVersion(string assembly) => AssemblyName.GetAssemblyName(assembly).Version is { } v ? v.ToString(3) : "1.0.0";
