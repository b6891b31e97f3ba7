/*
 * Checks which object a viewport pixel reaches and whether the game sees the press as its own.
 * Some tests ask the UI system directly through Raycast, which needs no pointer. Others press,
 * move and release through UIScene, which runs a frame for each action, and then read the click
 * lists or the game's mouse button state. Positions mostly come from UIScene.At, which measures
 * from the centre of a 450 x 800 screen, so the scenes keep that size.
 */
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;
using Dashvale.Engine.UI;
using GameInput = Dashvale.Engine.Input.Input;

namespace Dashvale.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void TopmostWinsWithinACanvasAndAcrossSortingOrders()
    {
        using var scene = new UIScene();
        UIScene.Button(scene.root, "first", Vector2.Zero, new Vector2(100, 100));
        // The first button spans x -50 to 50 and the second -30 to 70, so both lie under the
        // centre and the later sibling has to win.
        var second = UIScene.Button(scene.root, "second", new Vector2(20, 0), new Vector2(100, 100));
        Assert.Same(second.gameObject, scene.ui.Raycast(UIScene.At(0, 0)));

        // Canvases stack by sorting order; creation order only breaks ties.
        var overlay = new GameObject("overlay").AddComponent<Canvas>();
        var above = UIScene.Panel(overlay.transform, "above", Vector2.Zero, new Vector2(10, 10));
        Assert.Same(above.gameObject, scene.ui.Raycast(UIScene.At(0, 0)));
        // The older canvas now sorts above the overlay, 2 against 1, so creation order no longer
        // decides.
        scene.canvas.sortingOrder = 2;
        overlay.sortingOrder = 1;
        Assert.Same(second.gameObject, scene.ui.Raycast(UIScene.At(0, 0)));
        // The overlay keeps order 1 while the other canvas drops to 0, so only its being inactive
        // can explain why the lower button is hit.
        overlay.gameObject.SetActive(false);
        scene.canvas.sortingOrder = 0;
        Assert.Same(second.gameObject, scene.ui.Raycast(UIScene.At(0, 0)));

        Assert.Null(scene.ui.Raycast(UIScene.At(0, 300)));
    }

    /// <summary>
    /// What is laid over the button. The flag beside each value in the rows says whether a tap
    /// still reaches the button below.
    /// </summary>
    public enum Cover
    {
        Inactive,
        NotInteractableBareControl,
        NotInteractableWithImage,
        PanelScaledToZero,
        ImageNotARaycastTarget,
        TransparentImage,
        TextLabel,
    }

    [Theory]
    [InlineData(Cover.Inactive, true)]
    [InlineData(Cover.NotInteractableBareControl, true)]
    [InlineData(Cover.NotInteractableWithImage, false)]
    [InlineData(Cover.PanelScaledToZero, true)]
    [InlineData(Cover.ImageNotARaycastTarget, true)]
    [InlineData(Cover.TransparentImage, false)]
    [InlineData(Cover.TextLabel, true)]
    public void ACoverOverAButtonEitherLetsTheTapThroughOrSwallowsIt(Cover cover, bool reachesButton)
    {
        using var scene = new UIScene();
        var clicks = new List<string>();
        // Both buttons write to the same list, so an empty list shows that the cover swallowed the
        // tap without clicking either.
        var lower = UIScene.Button(scene.root, "lower", Vector2.Zero, new Vector2(100, 100), clicks);
        var upper = RectTransform.Create("upper", scene.root);
        upper.sizeDelta = new Vector2(200, 200);
        switch (cover)
        {
            case Cover.Inactive:
                upper.gameObject.AddComponent<Image>();
                upper.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks.Add("upper"));
                upper.gameObject.SetActive(false);
                break;
            case Cover.NotInteractableBareControl:
                // With no image beside it, a button that is not interactable leaves nothing to
                // stop the tap. The next case adds an image, and that alone is enough to catch it.
                var bare = upper.gameObject.AddComponent<Button>();
                bare.interactable = false;
                bare.onClick.AddListener(() => clicks.Add("upper"));
                break;
            case Cover.NotInteractableWithImage:
                upper.gameObject.AddComponent<Image>();
                var greyed = upper.gameObject.AddComponent<Button>();
                greyed.interactable = false;
                greyed.onClick.AddListener(() => clicks.Add("upper"));
                break;
            case Cover.PanelScaledToZero:
                upper.gameObject.AddComponent<Image>();
                UIScene.Button(upper.transform, "upper", Vector2.Zero, new Vector2(100, 100), clicks);
                // Scaling the parent to zero also collapses the interactable button inside it, so
                // neither may take the tap.
                upper.localScale = Vector2.Zero;
                break;
            case Cover.ImageNotARaycastTarget:
                upper.gameObject.AddComponent<Image>().raycastTarget = false;
                break;
            case Cover.TransparentImage:
                upper.gameObject.AddComponent<Image>().color = Color.clear;
                break;
            case Cover.TextLabel:
                upper.gameObject.AddComponent<Text>().text = "label";
                break;
        }

        scene.Tap(UIScene.At(10, 10));

        Assert.Equal(reachesButton ? ["lower"] : [], clicks);
        Assert.Same(reachesButton ? lower.gameObject : upper.gameObject, scene.ui.Raycast(UIScene.At(10, 10)));
    }

    /// <summary>
    /// What lies under the pressed spot. Empty has no case in the switch, so that row presses on a
    /// bare canvas.
    /// </summary>
    public enum Target
    {
        Button,
        BackgroundPanel,
        Label,
        Empty,
    }

    [Theory]
    [InlineData(Target.Button, false)]
    [InlineData(Target.BackgroundPanel, false)]
    [InlineData(Target.Label, true)]
    [InlineData(Target.Empty, true)]
    public void OnlyPressesOffTheInterfaceAreTheGamesPointer(Target target, bool gameSeesIt)
    {
        using var scene = new UIScene();
        var spot = UIScene.At(0, 200);
        switch (target)
        {
            case Target.Button:
                UIScene.Button(scene.root, "button", new Vector2(0, 200), new Vector2(100, 60));
                break;
            case Target.BackgroundPanel:
                UIScene.Panel(scene.root, "panel", Vector2.Zero, Vector2.Zero).rectTransform.StretchToParent();
                break;
            case Target.Label:
                var label = UIScene.Box(scene.root, "label", new Vector2(0, 200), new Vector2(300, 60));
                label.gameObject.AddComponent<Text>().text = "Tap to start";
                break;
        }

        scene.Press(spot);
        Assert.Equal(gameSeesIt, GameInput.GetMouseButtonDown(0));
        // The check comes before each move, and the moves go to 0, 30 and 60 pixels from the spot.
        // The button reaches only 50 pixels to each side, so its pointer is released outside it
        // and must still be kept from the game: the press decides the owner until the release.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(gameSeesIt, GameInput.GetMouseButton(0));
            scene.MoveTo(spot + new Vector2(30 * i, 0));
        }

        scene.Release();
        Assert.False(GameInput.GetMouseButton(0));
        Assert.Equal(gameSeesIt, GameInput.GetMouseButtonUp(0));
    }

    /// <summary>A press on a letterbox bar beside the viewport is held by a full-screen shade, and by the game without one.</summary>
    [Theory]
    [InlineData(-60f, 400f, true)]
    [InlineData(520f, 10f, true)]
    [InlineData(225f, 900f, true)]
    [InlineData(-60f, 400f, false)]
    public void APressOffTheViewportMeetsWhatLiesAtItsEdge(float x, float y, bool shaded)
    {
        // The viewport is 450 x 800, so x -60, x 520 and y 900 all lie outside it. The shade
        // stretches only as far as the canvas, yet it has to hold these presses, and it does so
        // while fully transparent.
        using var scene = new UIScene();
        if (shaded)
        {
            UIScene.Panel(scene.root, "shade", Vector2.Zero, Vector2.Zero, Color.clear).rectTransform.StretchToParent();
        }

        scene.Press(new Vector2(x, y));

        Assert.Equal(!shaded, GameInput.GetMouseButton(0));
    }

    [Fact]
    public void ContentScrolledOutOfTheViewportIsNotHit()
    {
        using var scene = new UIScene();
        var view = UIScene.Box(scene.root, "view", Vector2.Zero, new Vector2(200, 100)).gameObject.AddComponent<ScrollRect>();
        // The window spans x -100 to 100 around the centre, while the content reaches from -300 to
        // 300. The outside button, centred at 200, is therefore within the content but beyond the
        // window.
        var content = UIScene.Box(view.transform, "content", Vector2.Zero, new Vector2(600, 100));
        view.content = content;
        var inside = UIScene.Button(content.transform, "inside", Vector2.Zero, new Vector2(50, 50));
        var outside = UIScene.Button(content.transform, "outside", new Vector2(200, 0), new Vector2(50, 50));

        Assert.Same(inside.gameObject, scene.ui.Raycast(UIScene.At(0, 0)));
        Assert.Null(scene.ui.Raycast(UIScene.At(200, 0)));

        // Inside the window but on no button, the view itself takes the press.
        Assert.Same(view.gameObject, scene.ui.Raycast(UIScene.At(60, 0)));

        // Moving the content 200 to the left brings the outside button to the centre of the
        // window, where it can be hit.
        content.anchoredPosition = new Vector2(-200, 0);
        Assert.Same(outside.gameObject, scene.ui.Raycast(UIScene.At(0, 0)));
    }
}
