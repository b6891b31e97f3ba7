using Dashvale.Engine.Rendering;
using Dashvale.Game.Scene;

// Writes the desktop entry's icon, the game's own (the window shows the same painting), with the
// game's PNG writer. The publish step runs it (see Dashvale.Desktop.csproj).
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Dashvale.Icon FILE.png");
    return 2;
}

new PngFile().Write(args[0], AppIconArt.DrawnSize, AppIconArt.DrawnSize, AppIconArt.Paint(AppIconArt.DrawnSize, alpha: false));
return 0;
