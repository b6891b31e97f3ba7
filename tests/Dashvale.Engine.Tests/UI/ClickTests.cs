/*
 * Checks how presses, moves and releases of a simulated pointer become clicks, pressed tints and
 * toggle changes. A test builds its controls in a UIScene, drives the pointer through Press,
 * MoveTo, Release or Tap, and reads the click list, isPressed or the drawn colours. The rule
 * behind the click tests is that a press belongs to the control it began on, and clicks only if
 * the release finds that control still there, usable and uncovered.
 */
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;
using Dashvale.Engine.UI;

namespace Dashvale.Engine.Tests.UI;

public class ClickTests
{
    // Two buttons side by side: A left of the centre, B right of it.
    private static readonly Vector2 OnA = UIScene.At(-60, 0);
    /// <summary>
    /// The buttons are 100 wide, so A spans -110 to -10 and B 10 to 110, with a gap between them;
    /// Off lies 250 above the top edge of both.
    /// </summary>
    private static readonly Vector2 OnB = UIScene.At(60, 0);
    private static readonly Vector2 Off = UIScene.At(0, 300);

    /// <summary>
    /// The first point is the press, the others are moves, and the release happens where the path
    /// ends, so a single point is a tap.
    /// </summary>
    public static TheoryData<string, Vector2[], string[]> Gestures => new()
    {
        { "tap on A", [OnA], ["A"] },
        { "press A, release over B", [OnA, OnB], [] },
        { "press B, release over A", [OnB, OnA], [] },
        { "press off, release over A", [Off, OnA], [] },
        { "press A, wander off and back", [OnA, Off, OnA], ["A"] },
        { "press A, release off", [OnA, Off], [] },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void AClickNeedsPressAndReleaseOnTheSameControl(string gesture, Vector2[] path, string[] expected)
    {
        _ = gesture;
        using var scene = new UIScene();
        var clicks = new List<string>();
        UIScene.Button(scene.root, "A", new Vector2(-60, 0), new Vector2(100, 100), clicks);
        UIScene.Button(scene.root, "B", new Vector2(60, 0), new Vector2(100, 100), clicks);

        scene.Press(path[0]);
        foreach (var point in path[1..])
        {
            scene.MoveTo(point);
        }

        // Checked before the release, since a click given too early would leave the same final
        // list for a tap.
        Assert.Empty(clicks);
        scene.Release();
        Assert.Equal(expected, clicks);
    }

    /// <summary>
    /// A button is lit only while the press that began on it is held and the pointer is over it, so
    /// A goes dark over B and lights again on return without a new press.
    /// </summary>
    [Fact]
    public void APressStaysWithItsControlWhileThePointerWandersOverAnother()
    {
        using var scene = new UIScene();
        var clicks = new List<string>();
        var a = UIScene.Button(scene.root, "A", new Vector2(-60, 0), new Vector2(100, 100), clicks);
        var b = UIScene.Button(scene.root, "B", new Vector2(60, 0), new Vector2(100, 100), clicks);
        var journal = new List<string>();
        // Each look adds one entry such as "on B: --", with a letter for each lit button and "
        // game" if the press leaks through to the game's pointer.
        void Look(string where) => journal.Add(where + ": " + (a.isPressed ? "A" : "-") + (b.isPressed ? "B" : "-") + (scene.host.runtime.pointer.held ? " game" : string.Empty));

        scene.Press(OnA);
        Look("on A");
        scene.MoveTo(OnB);
        Look("on B");
        scene.MoveTo(OnA);
        Look("back on A");
        scene.MoveTo(OnB);
        scene.Release();
        Look("released on B");

        // B never lights up nor clicks, and the game never holds the pointer.
        Assert.Equal(["on A: A-", "on B: --", "back on A: A-", "released on B: --"], journal);
        Assert.Empty(clicks);
    }

    /// <summary>A held button stays lit while the pointer rests on it, in a letterboxed window too (the bars shift the pointer's pixels).</summary>
    [Theory]
    [InlineData(450, 800)]
    [InlineData(800, 800)]
    public void AHeldButtonIsLitWhereItIsDrawn(int width, int height)
    {
        using var scene = new UIScene(width, height);
        var button = UIScene.Button(scene.root, "A", new Vector2(-60, 0), new Vector2(100, 100));
        var play = scene.host.runtime.playfield;
        // The button's rectangle counts from the playfield, the pointer from the window. At 800 x
        // 800 a centred playfield 450 wide starts at 175, so the button's centre, 165 inside it,
        // is pressed at 340; without play.x the press would land in the left bar.
        var on = new Vector2(play.x + button.rectTransform.GetViewportRect().center.X, play.y + (play.height / 2f));

        scene.Press(on);
        scene.MoveTo(on);
        Assert.True(button.isPressed);
        scene.Release();
    }

    [Fact]
    public void APressOnAnIconInsideAButtonClicksTheButton()
    {
        using var scene = new UIScene();
        var clicks = new List<string>();
        var button = UIScene.Button(scene.root, "play", Vector2.Zero, new Vector2(100, 100), clicks);
        // The icon covers the middle of the button, so the tap hits the icon first and has to
        // reach the button through its parent.
        UIScene.Panel(button.transform, "icon", Vector2.Zero, new Vector2(40, 40));

        scene.Tap(UIScene.At(0, 0));
        Assert.Equal(["play"], clicks);
    }

    [Fact]
    public void AControlThatGoesAwayDuringThePressIsNotClicked()
    {
        using var scene = new UIScene();
        var clicks = new List<string>();
        var button = UIScene.Button(scene.root, "A", Vector2.Zero, new Vector2(100, 100), clicks);

        scene.Press(UIScene.At(0, 0));
        button.gameObject.SetActive(false);
        // Gives the interface a frame in which the button is gone; its return before the release
        // must not revive the press.
        scene.host.Step();
        button.gameObject.SetActive(true);
        scene.Release();
        Assert.Empty(clicks);

        scene.Press(UIScene.At(0, 0));
        button.interactable = false;
        scene.Release();
        Assert.Empty(clicks);

        // A panel popping up over the button during the press takes the release.
        button.interactable = true;
        scene.Press(UIScene.At(0, 0));
        UIScene.Panel(scene.root, "popup", Vector2.Zero, new Vector2(300, 300));
        scene.Release();
        Assert.Empty(clicks);
    }

    [Fact]
    public void TheTargetGraphicIsTintedByTheButtonsState()
    {
        using var scene = new UIScene();
        var button = UIScene.Button(scene.root, "A", Vector2.Zero, new Vector2(100, 100));
        // A colour other than white shows that the state's tint multiplies the graphic's own
        // colour and does not replace it.
        button.targetGraphic!.color = new Color(1f, 0.5f, 1f);
        Color Drawn() => scene.Draw()[0].color;

        Assert.Equal(new Color(1f, 0.5f, 1f), Drawn());
        scene.Press(UIScene.At(0, 0));
        Assert.True(button.isPressed);
        Assert.Equal(new Color(1f, 0.5f, 1f) * button.pressedColor, Drawn());

        // Sliding off the button shows it released, sliding back shows it pressed again.
        scene.MoveTo(UIScene.At(0, 200));
        Assert.Equal(new Color(1f, 0.5f, 1f), Drawn());
        scene.MoveTo(UIScene.At(0, 0));
        Assert.Equal(new Color(1f, 0.5f, 1f) * button.pressedColor, Drawn());
        scene.Release();
        Assert.False(button.isPressed);

        button.interactable = false;
        Assert.Equal(new Color(1f, 0.5f, 1f) * button.disabledColor, Drawn());
    }

    [Fact]
    public void AFailingClickListenerIsReportedAndLeavesThePointerUsable()
    {
        using var scene = new UIScene();
        var clicks = new List<string>();
        var button = UIScene.Button(scene.root, "A", Vector2.Zero, new Vector2(100, 100), clicks);
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));

        // The second round shows that the exception does not leave the press stuck, which would
        // cost the second "A".
        for (int i = 0; i < 2; i++)
        {
            scene.Press(UIScene.At(0, 0));
            Assert.Throws<CallbackException>(() => scene.Release());
        }

        Assert.Equal(["A", "A"], clicks);
    }

    [Fact]
    public void AToggleFlipsOnClickAndShowsItsMarkOnlyWhenOn()
    {
        using var scene = new UIScene();
        var background = UIScene.Panel(scene.root, "dot", Vector2.Zero, new Vector2(40, 40), Color.gray);
        var mark = UIScene.Panel(background.transform, "mark", Vector2.Zero, new Vector2(20, 20), Color.red);
        var toggle = background.gameObject.AddComponent<Toggle>();
        toggle.graphic = mark;
        var changes = new List<bool>();
        toggle.onValueChanged.AddListener(changes.Add);
        // Only the mark is red, so this gives 1 while it is drawn and 0 while it is hidden.
        int Marks() => scene.Draw().Count(i => i.color == Color.red);

        Assert.True(toggle.isOn);
        Assert.Equal(1, Marks());

        scene.Tap(UIScene.At(0, 0));
        Assert.False(toggle.isOn);
        Assert.Equal(0, Marks());

        // The hidden mark is not hit either: the press lands on the toggle's background.
        Assert.Same(background.gameObject, scene.ui.Raycast(UIScene.At(0, 0)));

        scene.Tap(UIScene.At(0, 0));
        Assert.True(toggle.isOn);
        Assert.Equal([false, true], changes);

        // The silent set turns the toggle off without telling the listener, and the assignment
        // after it changes nothing, so neither adds to the list; the mark is hidden all the same.
        toggle.SetIsOnWithoutNotify(false);
        toggle.isOn = false;
        Assert.Equal([false, true], changes);
        Assert.Equal(0, Marks());
    }
}
