using Dashvale.Desktop;

namespace Dashvale.Game.Tests.Hosting;

/// <summary>The desktop entry finds the window it starts: its name and window class are the window's title.</summary>
public class DesktopEntryTests
{
    [Theory]
    [InlineData("Name=")]
    [InlineData("StartupWMClass=")]
    public void TheEntryNamesTheWindowByItsTitle(string key)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Dashvale.sln")))
        {
            dir = dir.Parent ?? throw new InvalidOperationException("no Dashvale.sln above " + AppContext.BaseDirectory);
        }

        var lines = File.ReadAllLines(Path.Combine(dir.FullName, "src", "Dashvale.Desktop", "install", "dashvale.desktop"));
        Assert.Contains(key + WindowPresenter.Title, lines);
    }
}
