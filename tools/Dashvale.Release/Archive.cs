using System.Formats.Tar;
using System.IO.Compression;

namespace Dashvale.Release;

/// <summary>
/// Packs a folder, itself as the archive's one top entry, as a zip (Windows and macOS open
/// those) or a gzipped tar (Linux), with the files' Unix permission bits kept in both, so an
/// unpacked executable runs as it is. Entries go in name order.
/// </summary>
public static class Archive
{
    // Regular file and directory, in the zip's "external attributes" high half.
    private const int FileType = 0x8000;
    private const int FolderType = 0x4000;

    public static void Zip(string folder, string zip)
    {
        string root = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)));
        File.Delete(zip);
        using var archive = ZipFile.Open(zip, ZipArchiveMode.Create);
        AddFolder(archive, Path.GetFullPath(folder), root);
    }

    public static void TarGz(string folder, string tarGz)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        using var file = File.Create(tarGz);
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: false);
        AddFolder(tar, full, Path.GetFileName(full));
    }

    private static void AddFolder(ZipArchive archive, string folder, string name)
    {
        var entry = archive.CreateEntry(name + "/");
        entry.ExternalAttributes = (FolderType | Mode(folder, 0b111_101_101)) << 16;
        foreach (string file in Sorted(Directory.GetFiles(folder)))
        {
            var item = archive.CreateEntryFromFile(file, name + "/" + Path.GetFileName(file), CompressionLevel.SmallestSize);
            item.ExternalAttributes = (FileType | Mode(file, 0b110_100_100)) << 16;
        }

        foreach (string sub in Sorted(Directory.GetDirectories(folder)))
        {
            AddFolder(archive, sub, name + "/" + Path.GetFileName(sub));
        }
    }

    private static void AddFolder(TarWriter tar, string folder, string name)
    {
        tar.WriteEntry(folder, name);
        foreach (string file in Sorted(Directory.GetFiles(folder)))
        {
            tar.WriteEntry(file, name + "/" + Path.GetFileName(file));
        }

        foreach (string sub in Sorted(Directory.GetDirectories(folder)))
        {
            AddFolder(tar, sub, name + "/" + Path.GetFileName(sub));
        }
    }

    // Where the system has no permission bits, a folder and a file get the usual ones.
    private static int Mode(string path, int otherwise) => OperatingSystem.IsWindows() ? otherwise : (int)File.GetUnixFileMode(path);

    private static string[] Sorted(string[] paths)
    {
        Array.Sort(paths, StringComparer.Ordinal);
        return paths;
    }
}
