using Dashvale.Engine.Input;
using Dashvale.Engine.Scene;
using Dashvale.Engine.UI;

namespace Dashvale.Engine.Tests.UI;

/// <summary>The slider by pointer and by keys, and what it moves.</summary>
public class SliderTests
{
    // The track: 200 x 20 reference pixels around the canvas centre, so x = -100 is 0 and x = 100 is 1.
    private const float Half = 100f;

    /// <summary>
    /// A slider at 0.5 with a fill and a 30 x 60 handle (overhanging the track above and below),
    /// its changes written to a journal, and every click of the interface too.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig(int width = 450, int height = 800)
        {
            scene = new UIScene(width, height);
            var track = UIScene.Panel(scene.root, "track", Vector2.Zero, new Vector2(2 * Half, 20));
            slider = track.gameObject.AddComponent<Slider>();
            fill = UIScene.Box(track.transform, "fill", Vector2.Zero, Vector2.Zero);
            fill.anchorMin = new Vector2(0.3f, 0f);
            fill.anchorMax = new Vector2(0.3f, 1f);
            fill.pivot = new Vector2(0f, 0.5f);
            handle = UIScene.Panel(track.transform, "handle", Vector2.Zero, new Vector2(30, 60)).rectTransform;
            slider.fillRect = fill;
            slider.handleRect = handle;
            slider.value = 0.5f;
            slider.onValueChanged.AddListener(v => changes.Add(v));
            scene.ui.controlClicked.AddListener(() => clicks++);
            scene.host.Step();
        }

        public UIScene scene { get; }

        public Slider slider { get; }

        public RectTransform fill { get; }

        public RectTransform handle { get; }

        public List<float> changes { get; } = [];

        public int clicks { get; set; }

        public KeyboardInput keys => scene.host.runtime.keyboard;

        /// <summary>The viewport pixel at this share of the track, this far above its middle (reference pixels).</summary>
        public Vector2 OnTrack(float share, float above = 0f)
        {
            var track = slider.rectTransform.GetViewportRect();
            var play = scene.host.runtime.playfield;
            float s = scene.canvas.scaleFactor;
            return new Vector2(play.x + track.xMin + (share * track.width), play.y + track.center.Y + (above * s));
        }

        public void Tap(KeyCode key)
        {
            keys.Report(key, true);
            scene.host.Step();
            keys.Report(key, false);
            scene.host.Step();
        }

        public void Dispose() => scene.Dispose();
    }

    /// <summary>One pointer step: press, move or release at a share of the track and a height above it, or a change to the slider.</summary>
    public readonly record struct Touch(string action, float share = 0f, float above = 0f)
    {
        public override string ToString() => action + " " + share + "," + above;
    }

    // Pointer shares come out of a division; four decimals are all a track can tell apart.
    private static float[] Rounded(IEnumerable<float> values) => values.Select(v => MathF.Round(v, 4)).ToArray();

    private static Touch Press(float share, float above = 0f) => new("press", share, above);

    private static Touch Move(float share, float above = 0f) => new("move", share, above);

    private static Touch Release(float share, float above = 0f) => new("release", share, above);

    private static readonly Touch Greyed = new("grey out");

    private static readonly Touch SwitchedOff = new("switch off");

    /// <summary>Each case starts at 0.5: the steps, the value after each, and every change reported.</summary>
    public static TheoryData<string, Touch[], float[], float[]> Gestures => new()
    {
        { "tap at a quarter", [Press(0.25f), Release(0.25f)], [0.25f, 0.25f], [0.25f] },
        { "press where it already is", [Press(0.5f), Move(0.5f), Release(0.5f)], [0.5f, 0.5f, 0.5f], [] },
        { "drag past the right end and on", [Press(0.25f), Move(0.6f), Move(1.3f), Move(2f), Release(2f)], [0.25f, 0.6f, 1f, 1f, 1f], [0.25f, 0.6f, 1f] },
        { "drag past the left end", [Press(0.75f), Move(-0.5f), Release(-0.5f)], [0.75f, 0f, 0f], [0.75f, 0f] },
        { "drag out above and along", [Press(0.25f), Move(0.25f, 200f), Move(0.75f, 300f), Release(0.75f, 300f)], [0.25f, 0.25f, 0.75f, 0.75f], [0.25f, 0.75f] },
        { "moved in the release's frame", [Press(0.25f), Release(0.6f)], [0.25f, 0.6f], [0.25f, 0.6f] },
        { "press on the handle's top, off the track", [Press(0.55f, 25f), Move(0.7f, 25f), Release(0.7f, 25f)], [0.55f, 0.7f, 0.7f], [0.55f, 0.7f] },
        { "press beside the track, drag onto it", [Press(-0.2f), Move(0.25f), Release(0.25f)], [0.5f, 0.5f, 0.5f], [] },
        { "press above the handle, drag onto it", [Press(0.5f, 40f), Move(0.25f), Release(0.25f)], [0.5f, 0.5f, 0.5f], [] },
        { "greyed out", [Greyed, Press(0.25f), Move(0.75f), Release(0.75f)], [0.5f, 0.5f, 0.5f, 0.5f], [] },
        { "switched off", [SwitchedOff, Press(0.25f), Move(0.75f), Release(0.75f)], [0.5f, 0.5f, 0.5f, 0.5f], [] },
        { "greyed out mid-drag", [Press(0.25f), Greyed, Move(0.75f), Release(0.75f)], [0.25f, 0.25f, 0.25f, 0.25f], [0.25f] },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void ThePointerSetsTheValueAtItsXUntilTheRelease(string gesture, Touch[] steps, float[] values, float[] changes)
    {
        _ = gesture;
        using var rig = new Rig();
        var pointer = rig.scene.host.runtime.pointer;
        var seen = new List<float>();
        foreach (var step in steps)
        {
            var at = rig.OnTrack(step.share, step.above);
            switch (step.action)
            {
                case "press":
                case "move":
                    rig.scene.Press(at);
                    break;
                case "release":
                    rig.scene.host.runtime.pointer.Report(false, at);
                    rig.scene.host.Step();
                    break;
                case "grey out":
                    rig.slider.interactable = false;
                    break;
                default:
                    rig.slider.gameObject.SetActive(false);
                    break;
            }

            seen.Add(rig.slider.value);
        }

        Assert.Equal(Rounded(values), Rounded(seen));
        Assert.Equal(Rounded(changes), Rounded(rig.changes));

        // A slider's press clicks nothing and ends with the release.
        Assert.Equal(0, rig.clicks);
        Assert.False(rig.slider.isPressed);
        Assert.False(pointer.isDown);
    }

    /// <summary>The press is the interface's, shown pressed all through the drag; the game never holds the pointer.</summary>
    [Fact]
    public void ADragIsTheSlidersOwnAllTheWay()
    {
        using var rig = new Rig();
        var pointer = rig.scene.host.runtime.pointer;
        var journal = new List<string>();
        void Look(string where) => journal.Add(where + ": " + (rig.slider.isPressed ? "pressed" : "-") + (pointer.held ? " game" : string.Empty));

        rig.scene.Press(rig.OnTrack(0.4f));
        Look("on the track");
        rig.scene.MoveTo(rig.OnTrack(0.4f, 300f));
        Look("far above");
        rig.scene.Release();
        Look("released");

        Assert.Equal(["on the track: pressed", "far above: pressed", "released: -"], journal);
    }

    /// <summary>In a scroll view a sideways drag on the slider moves the value, never the view; beside it the view still drags.</summary>
    [Fact]
    public void AScrollViewAroundTheSliderLeavesItsDragAlone()
    {
        using var scene = new UIScene();
        var view = UIScene.Box(scene.root, "view", Vector2.Zero, new Vector2(400, 200)).gameObject.AddComponent<ScrollRect>();
        view.inertia = false;
        var content = RectTransform.Create("content", view.transform);
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = new Vector2(1200, 200);
        view.content = content;
        var track = UIScene.Panel(content.transform, "track", Vector2.Zero, new Vector2(200, 20));
        track.rectTransform.anchorMin = track.rectTransform.anchorMax = new Vector2(0, 0.5f);
        track.rectTransform.anchoredPosition = new Vector2(200, 0);
        var slider = track.gameObject.AddComponent<Slider>();
        scene.host.Step();

        // The track runs from -100 to 100 around the view's centre.
        scene.Press(UIScene.At(-50, 0));
        scene.MoveTo(UIScene.At(0, 0));
        scene.MoveTo(UIScene.At(60, 0));
        scene.Release();
        Assert.Equal(0.8f, slider.value, 3);
        Assert.Equal(0f, content.anchoredPosition.X);
        Assert.False(view.isDragging);

        scene.Press(UIScene.At(0, 60));
        scene.MoveTo(UIScene.At(-40, 60));
        scene.Release();
        Assert.Equal(-40f, content.anchoredPosition.X, 3);
        Assert.Equal(0.8f, slider.value, 3);
    }

    /// <summary>The track is measured where it is drawn: on a scaled canvas and in a letterboxed window too.</summary>
    [Theory]
    [InlineData(450, 800)]
    [InlineData(900, 1600)]
    [InlineData(800, 800)]
    public void ThePointerMeetsTheTrackWhereItIsDrawn(int width, int height)
    {
        using var rig = new Rig(width, height);
        rig.scene.Press(rig.OnTrack(0.2f));
        Assert.Equal(0.2f, rig.slider.value, 3);
        rig.scene.MoveTo(rig.OnTrack(0.9f));
        Assert.Equal(0.9f, rig.slider.value, 3);
        rig.scene.Release();
    }

    /// <summary>
    /// The fill spans the track from its left edge to the value and the handle's centre stands
    /// on it; their heights stay the game's. Setting the value clamps it (NaN reads as 0) and
    /// tells the listeners only of a real change; setting it quietly tells nobody.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false, 0.25f, true)]
    [InlineData(0.25f, true, 0.25f, false)]
    [InlineData(0.5f, false, 0.5f, false)]
    [InlineData(1.7f, false, 1f, true)]
    [InlineData(-3f, false, 0f, true)]
    [InlineData(float.NaN, false, 0f, true)]
    [InlineData(float.PositiveInfinity, true, 1f, false)]
    public void SettingTheValueMovesTheFillAndTheHandle(float set, bool quietly, float expected, bool told)
    {
        using var rig = new Rig();
        if (quietly)
        {
            rig.slider.SetValueWithoutNotify(set);
        }
        else
        {
            rig.slider.value = set;
        }

        Assert.Equal(expected, rig.slider.value);
        Assert.Equal(told ? [expected] : [], rig.changes.ToArray());

        rig.scene.host.Step();
        var track = rig.slider.rectTransform.GetViewportRect();
        var fill = rig.fill.GetViewportRect();
        var handle = rig.handle.GetViewportRect();
        float at = track.xMin + (expected * track.width);
        Assert.Equal((track.xMin, at, track.yMin, track.yMax), (fill.xMin, fill.xMax, fill.yMin, fill.yMax));
        Assert.Equal((at, track.center.Y, 30f, 60f), (handle.center.X, handle.center.Y, handle.width, handle.height));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-0.1f)]
    [InlineData(1.5f)]
    public void AStepOutsideZeroToOneIsRefused(float step)
    {
        using var rig = new Rig();
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.slider.step = step);
    }

    /// <summary>
    /// The focused slider: the first arrow only shows the focus, then ← and → step by the step,
    /// stopping at the ends with no change reported there, and ↑ and ↓ move on to the buttons.
    /// </summary>
    [Fact]
    public void LeftAndRightStepTheFocusedSliderUpAndDownMoveOn()
    {
        using var rig = new Rig();
        UIScene.Button(rig.scene.root, "above", new Vector2(0, 150), new Vector2(120, 60));
        UIScene.Button(rig.scene.root, "below", new Vector2(0, -150), new Vector2(120, 60));
        rig.slider.preferredFocus = true;
        rig.slider.step = 0.2f;

        rig.Tap(KeyCode.RightArrow);
        Assert.Same(rig.slider, rig.scene.ui.focus.focused);
        Assert.Equal(0.5f, rig.slider.value);

        for (int i = 0; i < 4; i++)
        {
            rig.Tap(KeyCode.RightArrow);
        }

        Assert.Equal(1f, rig.slider.value);

        // Five steps of 0.2 down from the top land on 0 exactly, not a hair above it.
        for (int i = 0; i < 5; i++)
        {
            rig.Tap(KeyCode.LeftArrow);
        }

        Assert.Equal(0f, rig.slider.value);
        rig.Tap(KeyCode.LeftArrow);
        Assert.Equal(Rounded([0.7f, 0.9f, 1f, 0.8f, 0.6f, 0.4f, 0.2f, 0f]), Rounded(rig.changes));
        Assert.Same(rig.slider, rig.scene.ui.focus.focused);

        rig.Tap(KeyCode.UpArrow);
        Assert.Equal("above", rig.scene.ui.focus.focused?.gameObject.name);
        rig.Tap(KeyCode.DownArrow);
        rig.Tap(KeyCode.DownArrow);
        Assert.Equal("below", rig.scene.ui.focus.focused?.gameObject.name);
        Assert.Equal(0f, rig.slider.value);
    }

    [Fact]
    public void AHeldArrowStepsOnceThenRepeats()
    {
        using var rig = new Rig();
        rig.slider.SetValueWithoutNotify(0f);
        rig.Tap(KeyCode.RightArrow);

        rig.keys.Report(KeyCode.RightArrow, true);
        rig.scene.host.Step();
        Assert.Equal(0.1f, rig.slider.value, 4);
        rig.scene.host.Advance(0.35f);
        Assert.Equal(0.1f, rig.slider.value, 4);

        // Past the first pause it steps every 0.12 s, and stays at the end.
        rig.scene.host.Advance(0.2f);
        Assert.Equal(0.3f, rig.slider.value, 4);
        rig.scene.host.Advance(2f);
        Assert.Equal(1f, rig.slider.value);
        Assert.Equal(1f, rig.changes[^1]);
        Assert.Equal(10, rig.changes.Count);
    }

    /// <summary>Enter and the hold key on the focused slider press nothing, move nothing, and the game does not hold the pointer.</summary>
    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void PressingTheFocusedSliderDoesNothing(KeyCode key)
    {
        using var rig = new Rig();
        var pointer = rig.scene.host.runtime.pointer;
        pointer.Report(false, rig.OnTrack(0.9f));
        rig.scene.host.Step();
        rig.Tap(KeyCode.DownArrow);
        Assert.Same(rig.slider, rig.scene.ui.focus.focused);

        // The host reports the hold key as the pointer going down at the mouse in the same frame.
        rig.keys.Report(key, true);
        if (key == KeyCode.Space)
        {
            pointer.Report(true, pointer.position);
        }

        rig.scene.host.Step();
        Assert.False(pointer.held);
        rig.keys.Report(key, false);
        pointer.Report(false, pointer.position);
        rig.scene.host.Step();

        Assert.Equal(0.5f, rig.slider.value);
        Assert.Empty(rig.changes);
        Assert.Equal(0, rig.clicks);
        Assert.Same(rig.slider, rig.scene.ui.focus.focused);
    }

    /// <summary>A greyed-out slider is no place for the focus: the arrows pass it by and never step it.</summary>
    [Fact]
    public void AGreyedOutSliderTakesNoKeys()
    {
        using var rig = new Rig();
        UIScene.Button(rig.scene.root, "above", new Vector2(0, 150), new Vector2(120, 60));
        rig.slider.interactable = false;
        rig.slider.preferredFocus = true;

        rig.Tap(KeyCode.RightArrow);
        rig.Tap(KeyCode.RightArrow);
        rig.Tap(KeyCode.LeftArrow);

        Assert.Equal("above", rig.scene.ui.focus.focused?.gameObject.name);
        Assert.Equal(0.5f, rig.slider.value);
    }
}
