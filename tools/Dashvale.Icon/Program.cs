using Dashvale.Engine.Rendering;
using Dashvale.Game.Scene;
using Dashvale.Icon;

// Writes the game's own icon (the window shows the same painting) for a desktop: a PNG for the
// Linux desktop entry, an .ico for the Windows executable, an .icns for the macOS app; each file
// named is written in the kind its name ends with. Publishing runs it (see
// Dashvale.Desktop.csproj and tools/release).
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: Dashvale.Icon FILE.png|FILE.ico|FILE.icns...");
    return 2;
}

foreach (string path in args)
{
    string kind = Path.GetExtension(path).ToLowerInvariant();
    switch (kind)
    {
        case ".png":
            new PngFile().Write(path, AppIconArt.DrawnSize, AppIconArt.DrawnSize, AppIconArt.Paint(AppIconArt.DrawnSize, alpha: false));
            break;
        case ".ico":
            var pictures = new List<(int, byte[])>();
            foreach (int size in IcoFile.Sizes)
            {
                pictures.Add((size, IconPng.Paint(size)));
            }

            Write(path, IcoFile.Build(pictures));
            break;
        case ".icns":
            var pngs = new List<byte[]>();
            foreach (var (_, size) in IcnsFile.Types)
            {
                pngs.Add(IconPng.Paint(size));
            }

            Write(path, IcnsFile.Build(pngs));
            break;
        default:
            Console.Error.WriteLine("Dashvale.Icon: " + path + ": a .png, .ico or .icns file, please");
            return 2;
    }
}

return 0;

static void Write(string path, byte[] bytes)
{
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    File.WriteAllBytes(path, bytes);
}
