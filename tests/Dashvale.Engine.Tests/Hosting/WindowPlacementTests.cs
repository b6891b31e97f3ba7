using System.Drawing;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Storage;

namespace Dashvale.Engine.Tests.Hosting;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("dashvale-window-").FullName;

    private string FilePath => Path.Combine(root, DesktopPrefs.FileName);

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void APlacementComesBackFromDesktopTxt()
    {
        var saved = new WindowPlacement(612, 1020, new Point(-1500, 40), fullscreen: true);
        var store = new PreferenceStore(FilePath);
        store.SetString("equippedSkin", "Ninja");
        saved.Write(store);
        Assert.True(store.Save());

        var fresh = new PreferenceStore(FilePath);
        Assert.Equal(saved, WindowPlacement.Read(fresh, 450, 800));
        Assert.Equal("Ninja", fresh.GetString("equippedSkin"));
    }

    [Theory]
    // Desktop.txt's entries as written, then the size, position (null for none) and fullscreen read back.
    [InlineData("", 450, 800, null, null, false)]
    [InlineData("window.width : 600 : System.Int32 ; window.height : 900 : System.Int32", 600, 900, null, null, false)]
    [InlineData("window.x : 10 : System.Int32 ; window.y : -20 : System.Int32 ; window.fullscreen : True : System.Boolean", 450, 800, 10, -20, true)]
    // One value of a pair gone: that pair is not trusted.
    [InlineData("window.width : 600 : System.Int32 ; window.x : 10 : System.Int32", 450, 800, null, null, false)]
    // Not a number, stored under another type, out of range.
    [InlineData("window.width : wide : System.Int32 ; window.height : 900 : System.Int32 ; window.x : 5 : System.Int32 ; window.y : 6 : System.Int32", 450, 800, 5, 6, false)]
    [InlineData("window.width : 600 : System.String ; window.height : 900 : System.Int32", 450, 800, null, null, false)]
    [InlineData("window.width : 0 : System.Int32 ; window.height : 900 : System.Int32", 450, 800, null, null, false)]
    [InlineData("window.width : -600 : System.Int32 ; window.height : 900 : System.Int32", 450, 800, null, null, false)]
    [InlineData("window.width : 99999 : System.Int32 ; window.height : 900 : System.Int32", 450, 800, null, null, false)]
    [InlineData("window.width : 600 : System.Int32 ; window.height : 900 : System.Int32 ; window.x : 2000000 : System.Int32 ; window.y : 6 : System.Int32", 600, 900, null, null, false)]
    [InlineData("window.width : 600 : System.Int32 ; window.height : 900 : System.Int32 ; window.x : 1.5 : System.Single ; window.y : 6 : System.Int32", 600, 900, null, null, false)]
    [InlineData("window.fullscreen : yes : System.Boolean ; window.width : 600 : System.Int32 ; window.height : 900 : System.Int32", 600, 900, null, null, false)]
    [InlineData("window.fullscreen : 1 : System.Int32", 450, 800, null, null, false)]
    // A damaged line around the entries leaves them readable.
    [InlineData("garbage ; window.width : 600 : System.Int32 ; window.height : 900 : System.Int32 ; window.x : 7 : System.Int32 ; window.y : 8 : System.Int32 ; : :", 600, 900, 7, 8, false)]
    public void DesktopTxtIsReadValueByValue(string text, int width, int height, int? x, int? y, bool fullscreen)
    {
        File.WriteAllText(FilePath, text);
        var read = WindowPlacement.Read(new PreferenceStore(FilePath), 450, 800);
        Point? position = x is int px && y is int py ? new Point(px, py) : null;
        Assert.Equal(new WindowPlacement(width, height, position, fullscreen), read);
    }

    // Two monitors side by side: the primary 1920x1080 at the origin, a 1280x1024 one to its left.
    private static readonly Rectangle[] TwoMonitors = [new(0, 0, 1920, 1080), new(-1280, 0, 1280, 1024)];

    private static readonly Rectangle[] PrimaryOnly = [new(0, 0, 1920, 1080)];

    [Theory]
    // monitors (2 = both, 1 = the primary alone), the saved x, y, w, h, then the x, y, w, h it opens at
    [InlineData(2, 100, 50, 450, 800, 100, 50, 450, 800)] // on the primary: left alone
    [InlineData(2, -1000, 60, 450, 800, -1000, 60, 450, 800)] // on the second monitor: left alone
    [InlineData(1, -1000, 60, 450, 800, 735, 140, 450, 800)] // the second monitor was removed: centred on the primary
    [InlineData(1, 1600, 400, 450, 800, 1470, 280, 450, 800)] // partly off the right and the bottom: pulled in
    [InlineData(1, 1800, 100, 450, 800, 735, 140, 450, 800)] // mostly off the right: centred
    [InlineData(2, -350, 100, 450, 800, -450, 100, 450, 800)] // across the seam, mostly on the second: wholly on it
    [InlineData(1, 0, 0, 3000, 2000, 0, 0, 1920, 1080)] // larger than the monitor: shrunk to it
    [InlineData(2, -1280, 0, 1280, 1500, -1280, 0, 1280, 1024)] // taller than its monitor: shrunk to that one
    [InlineData(1, 500, 100, 100, 100, 500, 100, 225, 400)] // below the minimum size: grown to it
    public void ASavedWindowComesBackOnScreen(int monitors, int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var saved = new WindowPlacement(w, h, new Point(x, y), fullscreen: false);
        var placed = saved.OnScreen(monitors == 2 ? TwoMonitors : PrimaryOnly, 225, 400);
        Assert.Equal(new WindowPlacement(ew, eh, new Point(ex, ey), false), placed);
    }

    [Fact]
    public void AWindowWithNoSavedPositionIsCentredOnThePrimaryAndKeepsFullscreen()
    {
        var placed = new WindowPlacement(450, 800, null, fullscreen: true).OnScreen(TwoMonitors, 225, 400);
        Assert.Equal(new WindowPlacement(450, 800, new Point(735, 140), true), placed);
        Assert.Equal(placed, placed.OnScreen([], 225, 400));
    }
}
