using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.UI;

namespace Dashvale.Engine.Tests.UI;

public class GameFontTests
{
    private const string Fonts = "/usr/share/fonts/truetype/dejavu/";

    [Fact]
    public void WidthIsTheFilesAdvancesAtTheLineHeightPlusLetterSpacing()
    {
        var font = GameFont.Load([Fonts + "DejaVuSans.ttf"]);

        // DejaVu Sans: H e l l o advance 1540 + 1260 + 569 + 569 + 1253 units, and its line
        // (ascender 1901, descender 483) is 48 px tall, as the window's font loader sizes it;
        // four gaps of 2 % of the size come on top.
        float expected = (5191f * 48f / 2384f) + (4 * 0.96f);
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
            // DejaVu Serif has a triangle but no check mark.
            var chosen = GameFont.Load(["/nowhere/missing.ttf", Fonts + "DejaVuSerif-Bold.ttf", Fonts + "DejaVuSans-Bold.ttf"]);
            Assert.Equal(Fonts + "DejaVuSans-Bold.ttf", chosen.filePath);
            Assert.Empty(log.Entries);

            var onlyLacking = GameFont.Load([Fonts + "DejaVuSerif-Bold.ttf"]);
            Assert.Equal(Fonts + "DejaVuSerif-Bold.ttf", onlyLacking.filePath);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains('✓'));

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
        Assert.NotNull(font.filePath);
        foreach (var rune in GameFont.RequiredSymbols.EnumerateRunes())
        {
            Assert.True(font.HasGlyph(rune.Value), rune + " is missing from " + font.filePath);
        }
    }
}
