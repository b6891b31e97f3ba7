using Dashvale.Engine.Input;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;
using Dashvale.Engine.UI;

namespace Dashvale.Engine.Tests.UI;

/// <summary>The keyboard focus on its own: what it may land on, how arrows repeat, what it leaves to the game, its ring.</summary>
public class FocusNavigatorTests
{
    private static void Tap(UIScene scene, KeyCode key)
    {
        scene.host.runtime.keyboard.Report(key, true);
        scene.host.Step();
        scene.host.runtime.keyboard.Report(key, false);
        scene.host.Step();
    }

    private static string? Focused(UIScene scene) => scene.ui.focus.focused?.gameObject.name;

    /// <summary>
    /// A row of three buttons on the lower canvas (B, the biggest, in the middle), and what the
    /// fixture lays over them; the first arrow shows where the focus may go.
    /// </summary>
    [Theory]
    [InlineData("nothing over the row", "B")]
    [InlineData("a card with a button on a higher canvas", "card button")]
    [InlineData("that card switched off", "B")]
    [InlineData("that card shrunk to half size", "B")]
    [InlineData("an opaque sheet over B on the same canvas", "A")]
    [InlineData("B not interactable", "A")]
    public void TheFocusStartsOnTheBiggestReachableButtonOfTheTopCanvas(string fixture, string expected)
    {
        using var scene = new UIScene();
        UIScene.Button(scene.root, "A", new Vector2(-140, 0), new Vector2(80, 80));
        var b = UIScene.Button(scene.root, "B", new Vector2(0, 0), new Vector2(120, 90));
        UIScene.Button(scene.root, "C", new Vector2(140, 0), new Vector2(80, 80));
        if (fixture.Contains("card"))
        {
            var top = new GameObject("top").AddComponent(new Canvas { sortingOrder = 5 });
            var card = UIScene.Panel(top.transform, "card", new Vector2(0, 250), new Vector2(200, 150));
            UIScene.Button(card.transform, "card button", Vector2.Zero, new Vector2(100, 50));
            if (fixture.Contains("off"))
            {
                top.gameObject.SetActive(false);
            }
            else if (fixture.Contains("shrunk"))
            {
                card.rectTransform.localScale = new Vector2(0.5f, 0.5f);
            }
        }
        else if (fixture.Contains("sheet"))
        {
            UIScene.Panel(scene.root, "sheet", new Vector2(0, 0), new Vector2(130, 100));
        }
        else if (fixture.Contains("interactable"))
        {
            b.interactable = false;
        }

        scene.host.Step();
        Tap(scene, KeyCode.RightArrow);
        Assert.Equal(expected, Focused(scene));
    }

    /// <summary>Up from a wide button goes to the one straight above it, not to a nearer one off to the side.</summary>
    [Fact]
    public void AnArrowPrefersWhatLiesStraightAhead()
    {
        using var scene = new UIScene();
        UIScene.Button(scene.root, "wide", new Vector2(0, -250), new Vector2(240, 90)).preferredFocus = true;
        UIScene.Button(scene.root, "beside", new Vector2(-190, -160), new Vector2(60, 60));
        UIScene.Button(scene.root, "above", new Vector2(0, 100), new Vector2(150, 150));
        scene.host.Step();
        Tap(scene, KeyCode.UpArrow);
        Tap(scene, KeyCode.UpArrow);
        Assert.Equal("above", Focused(scene));
        Tap(scene, KeyCode.LeftArrow);
        Assert.Equal("beside", Focused(scene));
    }

    [Fact]
    public void AHeldArrowMovesOnceThenRepeats()
    {
        using var scene = new UIScene();
        for (int i = 0; i < 8; i++)
        {
            UIScene.Button(scene.root, "button " + i, new Vector2(-196 + (i * 56), 0), new Vector2(50, 50)).preferredFocus = i == 0;
        }

        scene.host.Step();
        Tap(scene, KeyCode.RightArrow);
        Assert.Equal("button 0", Focused(scene));

        var keys = scene.host.runtime.keyboard;
        keys.Report(KeyCode.RightArrow, true);
        scene.host.Step();
        Assert.Equal("button 1", Focused(scene));
        scene.host.Advance(0.35f);
        Assert.Equal("button 1", Focused(scene));

        // Past the first pause it steps every 0.12 s, and stops at the end of the row.
        scene.host.Advance(0.2f);
        Assert.Equal("button 3", Focused(scene));
        scene.host.Advance(2f);
        Assert.Equal("button 7", Focused(scene));
    }

    /// <summary>An arrow-key owner on the top canvas keeps its arrows for the game: they are neither acted on nor marked used.</summary>
    [Fact]
    public void ArrowsAnOwnerKeepsAreLeftToTheGame()
    {
        using var scene = new UIScene();
        UIScene.Button(scene.root, "left", new Vector2(-100, 0), new Vector2(80, 80)).preferredFocus = true;
        UIScene.Button(scene.root, "right", new Vector2(100, 0), new Vector2(80, 80));
        UIScene.Button(scene.root, "below", new Vector2(-100, -150), new Vector2(80, 80));
        scene.canvas.gameObject.AddComponent<ArrowKeyOwner>();
        var keys = scene.host.runtime.keyboard;
        scene.host.Step();

        keys.Report(KeyCode.RightArrow, true);
        scene.host.Step();
        Assert.False(scene.ui.focus.isShown);
        Assert.False(keys.WasUsed(KeyCode.RightArrow));
        keys.Report(KeyCode.RightArrow, false);
        scene.host.Step();

        Tap(scene, KeyCode.DownArrow);
        Tap(scene, KeyCode.RightArrow);
        Tap(scene, KeyCode.DownArrow);
        Assert.Equal("below", Focused(scene));
    }

    /// <summary>
    /// The hold key (Space, reported as the pointer down at the mouse in the same frame) is no
    /// press at the mouse. With no focus shown the game holds the pointer wherever the cursor
    /// rests, and the button there is neither pressed nor clicked; only a card beneath keeps
    /// it from the game, as it keeps a click, and then nothing happens. With the focus shown it
    /// presses the focused button only. A mouse click is a press at the mouse as ever.
    /// </summary>
    [Theory]
    [InlineData("Space", "a button", false, true, "")]
    [InlineData("Space", "a greyed-out button", false, true, "")]
    [InlineData("Space", "nothing", false, true, "")]
    [InlineData("Space", "a button on a card", false, false, "")]
    [InlineData("Space", "a card", false, false, "")]
    [InlineData("Space", "a button", true, false, "focused")]
    [InlineData("Space", "nothing", true, false, "focused")]
    [InlineData("click", "a button", false, false, "under the cursor")]
    [InlineData("click", "nothing", false, true, "")]
    public void TheHoldKeyIsTheGamesWhateverTheCursorRestsOn(string press, string under, bool focusShown, bool held, string clicked)
    {
        using var scene = new UIScene();
        var clicks = new List<string>();
        UIScene.Button(scene.root, "focused", new Vector2(0, -300), new Vector2(120, 60), clicks).preferredFocus = true;
        Transform parent = scene.root;
        if (under.Contains("card"))
        {
            parent = UIScene.Panel(scene.root, "card", new Vector2(0, 150), new Vector2(260, 180)).transform;
        }

        if (under.Contains("button"))
        {
            var button = UIScene.Button(parent, "under the cursor", under.Contains("card") ? Vector2.Zero : new Vector2(0, 150), new Vector2(100, 60), clicks);
            button.interactable = !under.Contains("greyed");
        }

        var cursor = UIScene.At(0, 150);
        var keys = scene.host.runtime.keyboard;
        var pointer = scene.host.runtime.pointer;
        pointer.Report(false, cursor);
        scene.host.Step();
        if (focusShown)
        {
            Tap(scene, KeyCode.UpArrow);
            Assert.Equal("focused", Focused(scene));
        }

        keys.Report(KeyCode.Space, press == "Space");
        scene.Press(cursor);
        Assert.Equal((held, held), (pointer.held, pointer.heldStartedThisFrame));
        scene.host.Step(3);
        Assert.Equal(held, pointer.held);

        keys.Report(KeyCode.Space, false);
        scene.Release();
        Assert.Equal(held, pointer.heldEndedThisFrame);
        Assert.Equal(clicked, string.Join(",", clicks));
    }

    /// <summary>
    /// The ring is the game's picture at its own size, its pivot on the focused control's centre,
    /// drawn over the control's face and under what lies on it; nothing while the focus is hidden.
    /// </summary>
    [Fact]
    public void TheRingIsDrawnOverTheFocusedControlsFaceOnly()
    {
        using var scene = new UIScene();
        var ring = new Sprite("ring", 132, 90, 100f, new Vector2(0.5f, 0.4f), c => c.Rectangle(0, 0, 8, 8, Color.white));
        scene.ui.focus.ringSprite = _ => ring;
        var b = UIScene.Button(scene.root, "B", new Vector2(50, -20), new Vector2(120, 60));
        var icon = UIScene.Panel(b.transform, "icon", Vector2.Zero, new Vector2(30, 30));
        scene.host.Step();
        Assert.DoesNotContain(scene.Draw(), item => item.sprite == ring);

        Tap(scene, KeyCode.UpArrow);
        var drawn = scene.Draw();
        int at = drawn.FindIndex(item => item.sprite == ring);
        Assert.Equal(drawn.Count - 2, at);
        Assert.Equal((UIScene.At(50, -20), new Vector2(132, 90), new Vector2(0.5f, 0.4f)), (drawn[at].position, drawn[at].size, drawn[at].pivot));
        Assert.Equal(icon.rectTransform.GetViewportRect().size, drawn[^1].size);
    }

    [Theory]
    [InlineData("A", KeyCode.Space)]
    [InlineData("B", KeyCode.Escape)]
    [InlineData("Start", KeyCode.P)]
    [InlineData("d-pad left", KeyCode.LeftArrow)]
    [InlineData("stick right", KeyCode.RightArrow)]
    [InlineData("stick up, a little right", KeyCode.UpArrow)]
    [InlineData("stick down", KeyCode.DownArrow)]
    [InlineData("stick barely leaning", KeyCode.None)]
    [InlineData("stick on the diagonal's left side", KeyCode.LeftArrow)]
    public void AGamepadStandsForKeys(string pressed, KeyCode expected)
    {
        var pad = pressed switch
        {
            "A" => new GamepadState { a = true },
            "B" => new GamepadState { b = true },
            "Start" => new GamepadState { start = true },
            "d-pad left" => new GamepadState { left = true },
            "stick right" => new GamepadState { stick = new Vector2(0.9f, 0f) },
            "stick up, a little right" => new GamepadState { stick = new Vector2(0.3f, 0.8f) },
            "stick down" => new GamepadState { stick = new Vector2(0f, -0.7f) },
            "stick barely leaning" => new GamepadState { stick = new Vector2(0.3f, -0.4f) },
            _ => new GamepadState { stick = new Vector2(-0.7f, 0.6f) },
        };

        foreach (var key in Enum.GetValues<KeyCode>())
        {
            Assert.Equal((key, key != KeyCode.None && key == expected), (key, pad.Holds(key)));
        }
    }
}
