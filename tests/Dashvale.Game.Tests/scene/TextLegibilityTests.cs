using Dashvale.Engine.Input;
using Dashvale.Engine.Physics;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;

namespace Dashvale.Game.Tests.Scene;

/// <summary>
/// Every text a main screen shows at the reference size (450 x 800) is drawn at 11 px or more
/// and stands out 4.5:1 from what lies behind it. The background is the frame drawn with every
/// label turned off, read inside the label's box; a label that changes no pixel (covered, faded
/// out) is not shown and not checked.
/// </summary>
public class TextLegibilityTests
{
    private const int Second = 60;

    public static TheoryData<string> Screens() =>
        ["start screen", "run", "game over", "shop", "gems", "settings", "pause card", "options card"];

    private static TestGame Show(string screen)
    {
        var game = TestGame.Real();
        switch (screen)
        {
            case "start screen":
                break;
            case "shop":
                game.gm.Unlocables();
                break;
            case "gems":
                game.gm.SetShopScreen();
                break;
            case "settings":
                CanvasManager.instance!.ShowSettings();
                break;
            case "options card":
                // With its longest words: a refusal on the status line, the display's frame rate.
                OptionsCard.instance!.Open();
                OptionsCard.instance.status!.text = "Right Ctrl cannot be bound: press another key (Esc cancels)";
                OptionsCard.instance.frameRateValue!.text = OptionsCard.FrameRateName(Dashvale.Game.Platform.DesktopOptions.FollowDisplay);
                break;
            default:
                game.StartRunByTouch();
                game.host.Release();
                game.host.Step();
                game.gm.player!.collisionAllowed = false;
                game.gm.player.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
                if (screen == "pause card")
                {
                    game.runtime.keyboard.Report(KeyCode.P, true);
                    game.host.Step();
                    game.runtime.keyboard.Report(KeyCode.P, false);

                    // The paused clock stands: wait by frames.
                    game.host.Step(Second);
                    return game;
                }

                if (screen == "game over")
                {
                    // Off the right edge: the fall, then the card and its count.
                    game.gm.player.transform.position = new Vector3(4f, -0.24f, 0f);
                    game.RunUntil(GameState.GameOver, 10f);
                    game.host.Advance(4f);
                    return game;
                }

                break;
        }

        game.host.Advance(1.5f);
        return game;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryShownTextIsLargeEnoughAndStandsOut(string screen)
    {
        using var game = Show(screen);
        using var renderer = new SoftwareRenderer();
        var texts = Component.FindObjectsOfType<Text>()
            .Where(t => t.enabled && t.gameObject.activeInHierarchy && t.text.Trim().Length > 0 && t.color.a > 0f)
            .ToList();
        var (w, h, frame) = renderer.Render(game.runtime);

        // The renderer hands out the same buffer every time.
        var shown = (byte[])frame.Clone();
        // A drop shadow is the label's own backing: it stays in the picture behind.
        var labels = texts.Where(t => !t.gameObject.name.EndsWith(" shadow", StringComparison.Ordinal)).ToList();
        foreach (var t in labels)
        {
            t.enabled = false;
        }

        // The frame's draw list is made as it runs: one more frame draws without the labels.
        game.host.Step();
        var (_, _, behind) = renderer.Render(game.runtime);
        foreach (var t in labels)
        {
            t.enabled = true;
        }

        var faults = new List<string>();
        int checkedTexts = 0;
        foreach (var text in labels)
        {
            // Under the settings card's (and the options card's) shade the screen behind is dimmed on purpose, not read.
            if (screen == "settings" && !Within(text.transform, game.Named("settings panel").transform))
            {
                continue;
            }

            if (screen == "options card" && !Within(text.transform, game.Named("options card").transform))
            {
                continue;
            }

            // An offer's "absent" line lies under its button and shows only once the button goes.
            if (text.gameObject.name.EndsWith(" absent", StringComparison.Ordinal) && Covered(text))
            {
                continue;
            }

            var box = text.rectTransform.rect;
            var onScreen = text.rectTransform.GetViewportRect();
            int x0 = Math.Max(0, (int)onScreen.xMin), x1 = Math.Min(w, (int)MathF.Ceiling(onScreen.xMax));
            int top = Math.Max(0, h - (int)MathF.Ceiling(onScreen.yMax)), bottom = Math.Min(h, h - (int)onScreen.yMin);
            if (x1 <= x0 || bottom <= top || !Differs(shown, behind, w, x0, x1, top, bottom))
            {
                continue;
            }

            checkedTexts++;
            string what = "\"" + text.text + "\" (" + text.gameObject.name + ")";
            text.Fit(box.width, box.height, out float size);
            float drawn = size * onScreen.width / box.width;
            if (drawn < 11f - 0.01f)
            {
                faults.Add(what + " is " + drawn.ToString("0.#") + " px");
            }

            // Large text (titles, button captions) may stand out less.
            if (drawn >= LargeText)
            {
                continue;
            }

            // The ink is the drawn pixel of the label farthest from its background: what a shade,
            // a fade or the label's own alpha left of its colour.
            var back = MedianColour(behind, w, x0, x1, top, bottom);
            double backLum = Luminance(back.r, back.g, back.b);
            double ratio = Contrast(FarthestInk(shown, behind, w, x0, x1, top, bottom, backLum), backLum);
            if (ratio < 4.5)
            {
                faults.Add(what + " stands out " + ratio.ToString("0.00") + ":1 from "
                    + ((int)(back.r * 255)).ToString("X2") + ((int)(back.g * 255)).ToString("X2") + ((int)(back.b * 255)).ToString("X2"));
            }
        }

        Assert.True(checkedTexts > 0, "no text shows on the " + screen);
        Assert.True(faults.Count == 0, screen + ":\n" + string.Join("\n", faults));
    }

    // Drawn at this size or larger a text reads as large print, which needs less contrast.
    private const float LargeText = 24f;

    private static double FarthestInk(byte[] shown, byte[] behind, int w, int x0, int x1, int top, int bottom, double backLum)
    {
        double best = backLum;
        for (int y = top; y < bottom; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = ((y * w) + x) * 3;
                if (shown[i] == behind[i] && shown[i + 1] == behind[i + 1] && shown[i + 2] == behind[i + 2])
                {
                    continue;
                }

                double lum = Luminance(shown[i] / 255f, shown[i + 1] / 255f, shown[i + 2] / 255f);
                if (Contrast(lum, backLum) > Contrast(best, backLum))
                {
                    best = lum;
                }
            }
        }

        return best;
    }

    private static bool Within(Transform t, Transform root)
    {
        for (var at = t; at != null; at = at.parent)
        {
            if (at == root)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Covered(Text absent)
    {
        string button = absent.gameObject.name[..^" absent".Length];
        foreach (var sibling in absent.transform.parent!.children)
        {
            if (sibling.gameObject.name == button && sibling.gameObject.activeInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Differs(byte[] a, byte[] b, int w, int x0, int x1, int top, int bottom)
    {
        for (int y = top; y < bottom; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = ((y * w) + x) * 3;
                if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 24)
                {
                    return true;
                }
            }
        }

        return false;
    }

    // The middle pixel by brightness: glyph-sized ornaments and edges of the box do not decide it.
    private static (float r, float g, float b) MedianColour(byte[] rgb, int w, int x0, int x1, int top, int bottom)
    {
        var pixels = new List<(double lum, int i)>();
        for (int y = top; y < bottom; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = ((y * w) + x) * 3;
                pixels.Add((Luminance(rgb[i] / 255f, rgb[i + 1] / 255f, rgb[i + 2] / 255f), i));
            }
        }

        pixels.Sort((p, q) => p.lum.CompareTo(q.lum));
        int m = pixels[pixels.Count / 2].i;
        return (rgb[m] / 255f, rgb[m + 1] / 255f, rgb[m + 2] / 255f);
    }

    private static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    private static double Luminance(float r, float g, float b) => (0.2126 * Channel(r)) + (0.7152 * Channel(g)) + (0.0722 * Channel(b));

    private static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
}
