using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.UI;

namespace Dashvale.Engine.Tests.UI;

public class GameFontTests
{
    // The game's own copy, next to the test assembly as next to the game.
    private static readonly string Bundled = Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf");

    [Fact]
    public void WidthIsTheFilesAdvancesAtTheLineHeightPlusLetterSpacing()
    {
        var font = GameFont.Load([Bundled]);

        // DejaVu Sans Bold: H e l l o advance 1714 + 1389 + 702 + 702 + 1407 units, and its line
        // (ascender 1901, descender 483) is 48 px tall, as the window's font loader sizes it;
        // four gaps of 2 % of the size come on top.
        float expected = (5914f * 48f / 2384f) + (4 * 0.96f);
        Assert.Equal(expected, font.MeasureWidth("Hello", 48f), 2);
        Assert.Equal(expected / 2f, font.MeasureWidth("Hello", 24f), 2);
        Assert.Equal(0f, font.MeasureWidth("", 48f));
    }

    [Fact]
    public void AFontWithoutTheGamesSymbolsIsPassedOver()
    {
        var log = new CaptureLogSink();
        Debug.AddSink(log);
        try
        {
            // A missing file and one that is no font are passed over.
            string notAFont = Path.Combine(Path.GetTempPath(), "dashvale-not-a-font-" + Guid.NewGuid().ToString("N") + ".ttf");
            File.WriteAllText(notAFont, "not a font");
            try
            {
                var chosen = GameFont.Load(["/nowhere/missing.ttf", notAFont, Bundled]);
                Assert.Equal(Bundled, chosen.filePath);
                Assert.Empty(log.Entries);
            }
            finally
            {
                File.Delete(notAFont);
            }

            // A font without a symbol the interface needs serves only when nothing better is there, and says so.
            var onlyLacking = GameFont.Load([Bundled], required: "▶漢");
            Assert.Equal(Bundled, onlyLacking.filePath);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains('漢') && !e.Text.Contains('▶'));

            var none = GameFont.Load(["/nowhere/missing.ttf"]);
            Assert.Null(none.filePath);
            Assert.True(none.MeasureWidth("12", 20f) > none.MeasureWidth("1", 20f));
        }
        finally
        {
            Debug.RemoveSink(log);
        }
    }

    [Fact]
    public void TheGamesFontDrawsEverySymbolTheInterfaceUses()
    {
        var font = GameFont.shared;
        Assert.Equal(Bundled, font.filePath);
        foreach (var rune in GameFont.RequiredSymbols.EnumerateRunes())
        {
            Assert.True(font.HasGlyph(rune.Value), rune + " is missing from " + font.filePath);
        }
    }
}
