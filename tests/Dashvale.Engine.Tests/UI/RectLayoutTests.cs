/*
 * Checks the arithmetic that turns anchors, pivot, position and size into pixels on screens of
 * several shapes. Most tests set a rectangle's fields and read GetViewportRect straight away,
 * since it needs no frame step. Transforms are different: they are compared only after a step has
 * brought them in line with the layout. Others cover the way back from a pixel to a position,
 * scaling about the pivot, and the offsets that move one corner. AssertRect does the comparing,
 * with a small tolerance.
 */
using Dashvale.Engine.UI;

namespace Dashvale.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Each row gives the screen, both anchors, the pivot, the anchored position and the size, then
    /// the expected left, bottom, width and height. In the last row the anchor is the screen's
    /// centre (225, 400) and the position moves the pivot to (235, 400). The left edge is 235 -
    /// 0.25 * 100 = 210 and the bottom 400 - 0.75 * 40 = 370.
    /// </summary>
    [Theory]
    // Centred box; on the doubled screen everything doubles.
    [InlineData(450, 800, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 175f, 375f, 100f, 50f)]
    [InlineData(900, 1600, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 350f, 750f, 200f, 100f)]
    // Bottom-left anchor and pivot, moved in.
    [InlineData(450, 800, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(900, 1600, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 20f, 40f, 200f, 100f)]
    // Stretched with a 10 px margin.
    [InlineData(450, 800, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 430f, 780f)]
    [InlineData(900, 1600, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 20f, 20f, 860f, 1560f)]
    // Top-right corner, pivot in the corner.
    [InlineData(450, 800, 1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 50f, 50f, 395f, 745f, 50f, 50f)]
    // A screen wider than 9:16 lays out in its 9:16 playfield (pixels from the playfield's corner).
    [InlineData(900, 800, 1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 50f, 50f, 395f, 745f, 50f, 50f)]
    [InlineData(900, 800, 0f, 0.5f, 1f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 100f, 0f, 350f, 450f, 100f)]
    // A taller screen: the top edge moves up, the scale stays 1.
    [InlineData(450, 900, 0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, 0f, 100f, 40f, 175f, 860f, 100f, 40f)]
    // An off-centre pivot: the anchored position places the pivot, not the centre.
    [InlineData(450, 800, 0.5f, 0.5f, 0.5f, 0.5f, 0.25f, 0.75f, 10f, 0f, 100f, 40f, 210f, 370f, 100f, 40f)]
    public void RectLandsInViewportPixels(
        int screenWidth, int screenHeight,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        using var scene = new UIScene(screenWidth, screenHeight);
        var rt = RectTransform.Create("box", scene.root);
        rt.anchorMin = new Vector2(minX, minY);
        rt.anchorMax = new Vector2(maxX, maxY);
        rt.pivot = new Vector2(pivotX, pivotY);
        rt.anchoredPosition = new Vector2(posX, posY);
        rt.sizeDelta = new Vector2(sizeX, sizeY);

        AssertRect(new Rect(x, y, width, height), rt.GetViewportRect());

        // The local rect is in reference pixels around the pivot, whatever the screen.
        var local = rt.rect;
        // The pivot is the local origin, so the corner lies at minus the pivot's share of the
        // size: a pivot of 0.25 on a width of 100 gives -25.
        Assert.Equal(-pivotX * local.width, local.x, 3);
        Assert.Equal(-pivotY * local.height, local.y, 3);
        // Dividing by the canvas scale turns pixels back into reference units: 200 px on the
        // doubled screen is 100.
        Assert.Equal(width / scene.canvas.scaleFactor, local.width, 3);
    }

    /// <summary>Placing the pivot on a pixel works whatever the anchors, the pivot, the screen and a scaled parent.</summary>
    [Theory]
    [InlineData(450, 800, 0.5f, 1f, 0.5f, 0.5f, 1f, 225f, 600f)]
    [InlineData(450, 1000, 0.5f, 1f, 0.5f, 0.5f, 1f, 225f, 700f)]
    [InlineData(600, 800, 0f, 0f, 0.25f, 0.75f, 1f, 300f, 667f)]
    [InlineData(360, 800, 1f, 0.5f, 0f, 1f, 0.5f, 10f, 20f)]
    public void APivotPlacedOnAPixelLandsThere(int width, int height, float anchorX, float anchorY, float pivotX, float pivotY, float parentScale, float x, float y)
    {
        using var scene = new UIScene(width, height);
        var holder = UIScene.Box(scene.root, "holder", new Vector2(30, -40), new Vector2(200, 200));
        // At a parent scale of 0.5 a change in the box's position covers half the distance on
        // screen, which the placement has to allow for.
        holder.localScale = new Vector2(parentScale, parentScale);
        var box = UIScene.Box(holder.transform, "box", new Vector2(5, 5), new Vector2(120, 60), new Vector2(anchorX, anchorY));
        box.pivot = new Vector2(pivotX, pivotY);

        // Comes after the pivot is set, because the pivot decides which point of the box is put on
        // the pixel.
        box.PlacePivotAt(new Vector2(x, y));

        var r = box.GetViewportRect();
        // Finds the pivot's pixel again from the corner. In the first row the box is 120 wide and
        // its left edge lands at 165, so 165 + 0.5 * 120 = 225.
        Assert.Equal(x, r.x + (pivotX * r.width), 3);
        Assert.Equal(y, r.y + (pivotY * r.height), 3);
        // Placement must leave the anchors alone, or the box would follow its parent differently
        // at the next resize.
        Assert.Equal(new Vector2(anchorX, anchorY), box.anchorMin);
        scene.host.Step();
        Assert.Equal(x, box.transform.position.X, 3);
        Assert.Equal(y, box.transform.position.Y, 3);
    }

    [Fact]
    public void ScaleShrinksTheWholeSubtreeAroundThePivot()
    {
        using var scene = new UIScene();
        var panel = UIScene.Box(scene.root, "panel", Vector2.Zero, new Vector2(200, 200));
        var corner = RectTransform.Create("corner", panel.transform);
        // With anchors and pivot all at zero, this box sits exactly on the panel's bottom left
        // corner, at (225 - 100, 400 - 100) = (125, 300).
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.Zero;
        corner.sizeDelta = new Vector2(40, 40);
        AssertRect(new Rect(125, 300, 40, 40), corner.GetViewportRect());

        // Scaling the transform (as a panel animation does) is the same as scaling the rect.
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new Vector2(0.5f, 0.5f), panel.localScale);
        // The panel shrinks around its central pivot, which stays at (225, 400), so its corner
        // moves in to (175, 350) and takes the child along.
        AssertRect(new Rect(175, 350, 100, 100), panel.GetViewportRect());
        AssertRect(new Rect(175, 350, 20, 20), corner.GetViewportRect());
        // The local rect is measured before the rectangle's own scale, so it keeps its 200.
        Assert.Equal(200f, panel.rect.width);

        // A scale of zero must collapse the subtree to an exact zero width; a NaN would fail here.
        panel.localScale = Vector2.Zero;
        Assert.Equal(0f, corner.GetViewportRect().width);
    }

    [Fact]
    public void TransformsFollowTheLayoutSoWorldPositionIsThePivotPixel()
    {
        using var scene = new UIScene(900, 1600);
        var panel = UIScene.Box(scene.root, "panel", new Vector2(50, 0), new Vector2(200, 200));
        var child = UIScene.Box(panel.transform, "child", new Vector2(0, 30), new Vector2(10, 10));
        scene.host.Step();

        // The screen is twice the reference size, so the panel's offset of 50 becomes 100 px from
        // the centre at 450, and the child's 30 becomes 60 px above the panel.
        Assert.Equal(new Vector3(450 + 100, 800, 0), panel.transform.position);
        Assert.Equal(new Vector3(450 + 100, 800 + 60, 0), child.transform.position);
        Assert.Equal(new Vector3(2, 2, 1), child.transform.lossyScale);
        Assert.Equal(5, child.gameObject.layer);
    }

    [Fact]
    public void OffsetsMoveOneCornerAndKeepTheOther()
    {
        using var scene = new UIScene();
        var content = RectTransform.Create("content", scene.root);
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = new Vector2(300, 0);

        // The anchors meet at the left edge, so the horizontal offsets are simply the left and
        // right edges in reference units. Only the right edge moves here; the height of 800 comes
        // from the vertical stretch.
        content.offsetMax = new Vector2(1650, 0);
        AssertRect(new Rect(0, 0, 1650, 800), content.GetViewportRect());

        content.offsetMin = new Vector2(-120, 0);
        // The right edge stays at 1650 while the left goes to -120, so the width grows to 1650 +
        // 120 = 1770.
        AssertRect(new Rect(-120, 0, 1770, 800), content.GetViewportRect());
        Assert.Equal(new Vector2(-120, 0), content.offsetMin);
        Assert.Equal(new Vector2(1650, 0), content.offsetMax);

        content.SetWidth(450);
        Assert.Equal(450f, content.rect.width, 3);
    }

    internal static void AssertRect(Rect expected, Rect actual)
    {
        // Each component may differ by less than 0.001 to absorb float rounding. A NaN fails,
        // since its comparison is false.
        Assert.True(
            MathF.Abs(expected.x - actual.x) < 1e-3f && MathF.Abs(expected.y - actual.y) < 1e-3f
            && MathF.Abs(expected.width - actual.width) < 1e-3f && MathF.Abs(expected.height - actual.height) < 1e-3f,
            "expected " + expected + " but got " + actual);
    }
}
