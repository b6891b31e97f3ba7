using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;
using Dashvale.Engine.UI;

namespace Dashvale.Engine.Tests.UI;

/// <summary>A headless game with one canvas, and helpers to lay out boxes and work the pointer.</summary>
internal sealed class UIScene : IDisposable
{
    public UIScene(int screenWidth = 450, int screenHeight = 800)
    {
        host = new HeadlessHost(new RuntimeOptions
        {
            rethrowCallbackErrors = true,
            persistentDataPath = Path.GetTempPath(),
            screenWidth = screenWidth,
            screenHeight = screenHeight,
        });
        canvas = new GameObject("canvas").AddComponent<Canvas>();
        ui = UISystem.Of(host.runtime);
    }

    public HeadlessHost host { get; }

    public Canvas canvas { get; }

    public UISystem ui { get; }

    public Transform root => canvas.transform;

    /// <summary>A box centred on its anchor point (the parent's centre unless told), in reference pixels.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var rt = RectTransform.Create(name, parent);
        rt.anchorMin = rt.anchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = Box(parent, name, position, size).gameObject.AddComponent<Image>();
        image.color = color ?? Color.white;
        return image;
    }

    /// <summary>An image with a button that counts its clicks.</summary>
    public static Button Button(Transform parent, string name, Vector2 position, Vector2 size, List<string>? clicks = null)
    {
        var go = Panel(parent, name, position, size).gameObject;
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(() => clicks?.Add(name));
        return button;
    }

    /// <summary>The viewport pixel of a reference point measured from the canvas centre (450 x 800 only).</summary>
    public static Vector2 At(float x, float y) => new(225f + x, 400f + y);

    public void Press(Vector2 pixel)
    {
        host.Press(pixel);
        host.Step();
    }

    /// <summary>Moves the held pointer; seen on the frame this runs.</summary>
    public void MoveTo(Vector2 pixel) => Press(pixel);

    public void Release()
    {
        host.Release();
        host.Step();
    }

    public void Tap(Vector2 pixel)
    {
        Press(pixel);
        Release();
    }

    public List<DrawItem> Draw()
    {
        var items = new List<DrawItem>();
        ui.CollectDrawItems(items);
        return items;
    }

    public void Dispose() => host.Dispose();
}
