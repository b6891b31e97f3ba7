/*
 * Checks the list of draw items that DrawListBuilder makes from the sprites in a running host:
 * which ones appear, in what order, at which pixels and inside which clip. The constructor adds a
 * main camera to the host, and each test then places its sprites and builds the list directly,
 * without running a frame. Pixel values follow from the 800 pixel high screen showing 10 units,
 * which makes 80 pixels per unit.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Tests.Rendering;

public class DrawListTests : IDisposable
{
    private readonly HeadlessHost host = new(new RuntimeOptions { persistentDataPath = Path.GetTempPath() });

    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already there to take the
    /// camera.
    /// </summary>
    public DrawListTests()
    {
        var cam = new GameObject("camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -20);
        cam.AddComponent(new Camera { orthographicSize = 5f });
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The sprite is a white square that covers 1 by 1 unit at scale 1, so its size in pixels is 80
    /// times the object's scale.
    /// </summary>
    private static SpriteRenderer Put(string name, string layer, int order, Vector3 at = default)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var sprite = new Sprite(name, 10, 10, 10, c => c.Rectangle(0, 0, 10, 10, Color.white));
        return go.AddComponent(new SpriteRenderer { sprite = sprite, sortingLayerName = layer, sortingOrder = order });
    }

    [Fact]
    public void SpritesSortByLayerThenOrderThenCreation()
    {
        Put("front", "Foreground", -5);
        Put("default 1 first", "Default", 1);
        Put("back", "Background", 10);
        Put("default 0", "Default", 0);
        Put("default 1 second", "Default", 1);
        Put("unknown layer", "NoSuchLayer", 2);
        Put("hidden", "Default", 0).enabled = false;
        // A fully transparent sprite is left out just like the disabled one above, so neither name
        // is in the expected list.
        Put("clear", "Default", 0).color = Color.clear;

        var names = new DrawListBuilder().Build(host.runtime).Select(i => i.sprite!.name);
        // The layer outranks the order: "back" comes first despite its 10 and "front" last despite
        // its -5. The unknown layer sorts along with Default, where its order of 2 puts it after
        // the 1s.
        Assert.Equal(["back", "default 0", "default 1 first", "default 1 second", "unknown layer", "front"], names);
    }

    [Fact]
    public void SpritesMapThroughTheCameraToViewportPixels()
    {
        var r = Put("r", "Default", 0, new Vector3(1, -2, 0));
        r.transform.localScale = new Vector3(2, 1, 1);
        r.flipX = true;
        r.transform.eulerAngles = new Vector3(0, 0, 30);

        var item = new DrawListBuilder().Build(host.runtime).Single();

        // 800 px over 10 units: 80 px per unit, the camera at the centre (225, 400).
        Assert.Equal(225f + 80f, item.position.X, 3);
        // Y is measured upwards from the bottom of the viewport, so world y -2 lies 160 pixels
        // below the centre, at 240.
        Assert.Equal(400f - 160f, item.position.Y, 3);
        // The flip shows as a negative width: 1 unit * scale 2 * 80 = 160 with its sign turned.
        // Height and rotation are untouched by it.
        Assert.Equal(-160f, item.size.X, 3);
        Assert.Equal(80f, item.size.Y, 3);
        Assert.Equal(30f, item.rotation, 3);
    }

    /// <summary>
    /// Only a sprite that asks to show inside a mask, and has one above it, is wrapped in the
    /// mask's rectangle, which follows the mask's position and scale.
    /// </summary>
    [Fact]
    public void MaskedSpriteIsClippedToItsMask()
    {
        var maskObject = new GameObject("mask");
        maskObject.transform.position = new Vector3(1, -1, 0);
        maskObject.transform.localScale = new Vector3(2, 1, 1);
        // The object's scale of (2, 1) stretches this to 4 by 1 units, or 320 by 80 pixels. Around
        // the centre (305, 320) the clip rectangle then starts at (145, 280).
        maskObject.AddComponent(new SpriteMask { size = new Vector2(2, 1) });
        // The three sprites share one layer and order, so they are listed in the order they are
        // created and the checks below can go by index.
        SpriteRenderer Child(string name, Transform? parent, SpriteMaskInteraction interaction) =>
            (parent != null ? new GameObject(name, parent) : new GameObject(name)).AddComponent(new SpriteRenderer
            {
                sprite = new Sprite(name, 10, 10, 10, c => c.Circle(new Vector2(5, 5), 5, Color.white)),
                maskInteraction = interaction,
                sortingOrder = 1,
            });

        var inside = Child("inside", maskObject.transform, SpriteMaskInteraction.VisibleInsideMask);
        inside.transform.localPosition = new Vector3(0.5f, 0.25f, 0);
        var unmasked = Child("unmasked", maskObject.transform, SpriteMaskInteraction.None);
        var noMask = Child("no mask above", null, SpriteMaskInteraction.VisibleInsideMask);

        var items = new DrawListBuilder().Build(host.runtime);
        // The clip opens and closes around the first sprite alone. A missing EndClip would leave
        // the mask in force for the two sprites after it.
        Assert.Equal([DrawItemKind.BeginClip, DrawItemKind.Sprite, DrawItemKind.EndClip, DrawItemKind.Sprite, DrawItemKind.Sprite], items.Select(i => i.kind));
        Assert.Same(inside.sprite, items[1].sprite);
        Assert.Equal([unmasked.sprite, noMask.sprite], new[] { items[3].sprite, items[4].sprite });

        // 80 px per unit: the mask is 4 x 1 units centred 80 px right of and 80 px below the middle.
        Assert.Equal(new Vector4(225f + 80f - 160f, 400f - 80f - 40f, 320f, 80f), items[0].clip);
    }
}
