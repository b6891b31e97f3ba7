using System.Runtime.InteropServices;
using Dashvale.Game.Scene;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Dashvale.Desktop;

/// <summary>
/// Gives the window the game's icon, the desktop entry's picture (<see cref="AppIconArt"/>) at
/// each of the sizes window managers pick from (on X it becomes _NET_WM_ICON, which title bars
/// and task switchers show where they do not match the window to the desktop entry). The
/// pictures are painted on a spare core once the first frame is on screen, so start-up does not
/// wait for them, and handed to the window at the first frame after they are done.
/// </summary>
internal sealed class WindowIcon
{
    private Task<byte[][]>? painting;
    private bool given;

    /// <summary>Starts painting the pictures; once, with the window open.</summary>
    public void Paint() => painting ??= Beside.Run(PaintAll);

    /// <summary>Once a frame: hands the pictures to the window when they are painted.</summary>
    public void Update()
    {
        if (given || painting is not { IsCompleted: true } done)
        {
            return;
        }

        given = true;
        if (!done.IsCompletedSuccessfully)
        {
            // The window keeps the window manager's own icon; nothing of the game is touched.
            Console.Error.WriteLine("warning: the window's icon could not be painted: " + done.Exception?.GetBaseException().Message);
            return;
        }

        Give(done.Result);
    }

    private static byte[][] PaintAll()
    {
        var sizes = AppIconArt.WindowSizes;
        var pictures = new byte[sizes.Count][];
        for (int i = 0; i < pictures.Length; i++)
        {
            pictures[i] = AppIconArt.Paint(sizes[i]);
        }

        return pictures;
    }

    // raylib (GLFW) copies the pixels into the window's property before it returns.
    private static unsafe void Give(byte[][] pictures)
    {
        var sizes = AppIconArt.WindowSizes;
        var pins = new GCHandle[pictures.Length];
        var images = new Image[pictures.Length];
        try
        {
            for (int i = 0; i < pictures.Length; i++)
            {
                pins[i] = GCHandle.Alloc(pictures[i], GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = sizes[i],
                    Height = sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            fixed (Image* first = images)
            {
                SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var pin in pins)
            {
                if (pin.IsAllocated)
                {
                    pin.Free();
                }
            }
        }
    }
}
