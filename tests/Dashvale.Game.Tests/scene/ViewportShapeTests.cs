using Dashvale.Engine.Rendering;
using Dashvale.Engine.UI;

namespace Dashvale.Game.Tests.Scene;

/// <summary>
/// Every viewport shape shows the whole 9:16 playfield with its counters, painted edge to edge
/// with the scene's backdrop (never the camera's clear colour), and the character at a sane size.
/// </summary>
public class ViewportShapeTests
{
    [Theory]
    [InlineData(450, 800)]
    [InlineData(360, 800)]
    [InlineData(450, 1000)]
    [InlineData(600, 800)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheRunShowsTheWholePlayfieldOnTheBackdrop(int width, int height)
    {
        using var game = TestGame.Real(width: width, height: height);
        game.StartRunByTouch();
        game.host.Step(30);

        // The counters lie inside the picture, and inside the playfield.
        var field = game.runtime.playfield;
        var score = game.gm.inGameScore!.rectTransform.GetViewportRect();
        var gems = game.gm.inGameCurrencyScore!.transform.parent!.gameObject.GetComponent<RectTransform>()!.GetViewportRect();
        foreach (var (name, box) in new[] { ("score", score), ("gem counter", gems) })
        {
            Assert.True(box.xMin >= 0f && box.yMin >= 0f && box.xMax <= field.width && box.yMax <= field.height, $"the {name} {box} leaves the {field.width}x{field.height} playfield at {width}x{height}");
        }

        // The world keeps its scale: a unit is 64 to 80 pixels of an 800-pixel-tall playfield, so the character (about 1.4 units) stays its size.
        var camera = Camera.main!;
        float pixelsPerUnit = camera.pixelHeight / (2f * camera.orthographicSize);
        float characterPixels = pixelsPerUnit / field.height * 800f;
        Assert.InRange(characterPixels, 60f, 81f);

        var (w, h, rgb) = new SoftwareRenderer().Render(game.runtime);
        Assert.Equal((width, height), (w, h));
        var clear = camera.backgroundColor;
        byte r = (byte)MathF.Round(clear.r * 255f), g = (byte)MathF.Round(clear.g * 255f), b = (byte)MathF.Round(clear.b * 255f);
        int found = -1;
        for (int i = 0; i < rgb.Length && found < 0; i += 3)
        {
            if (rgb[i] == r && rgb[i + 1] == g && rgb[i + 2] == b)
            {
                found = i / 3;
            }
        }

        Assert.True(found < 0, $"the clear colour shows at ({found % w}, {found / w}) of {width}x{height}");
    }
}
