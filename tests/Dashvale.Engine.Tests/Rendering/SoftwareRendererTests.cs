using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Tests.Rendering;

public class SoftwareRendererTests : IDisposable
{
    private readonly HeadlessHost host = new(new RuntimeOptions { persistentDataPath = Path.GetTempPath(), screenWidth = 90, screenHeight = 160 });

    public void Dispose() => host.Dispose();

    private static (byte r, byte g, byte b) At(byte[] rgb, int w, int x, int row) => (rgb[((row * w) + x) * 3], rgb[((row * w) + x) * 3 + 1], rgb[((row * w) + x) * 3 + 2]);

    [Fact]
    public void SpritesLandWhereTheCameraSeesThem()
    {
        var cam = new GameObject("camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -20);
        cam.AddComponent(new Camera { orthographicSize = 5f, backgroundColor = Color.black });

        // A red square of 1 x 1 units, its pivot at the bottom-left, one unit right of the centre.
        var square = new Sprite("square", 10, 10, 10, new Vector2(0f, 0f), c => c.Rectangle(0, 0, 10, 10, Color.red));
        var go = new GameObject("square");
        go.transform.position = new Vector3(1f, 0f, 0f);
        go.AddComponent(new SpriteRenderer { sprite = square });

        var (w, h, rgb) = new SoftwareRenderer().Render(host.runtime);
        Assert.Equal((90, 160), (w, h));

        // 16 pixels a unit: the square spans x 61..76 and rows 64..79 (rows count down from the top).
        Assert.Equal((255, 0, 0), At(rgb, w, 68, 72));
        Assert.Equal((0, 0, 0), At(rgb, w, 58, 72));
        Assert.Equal((0, 0, 0), At(rgb, w, 68, 82));

        // Half transparent tint blends with what is below.
        go.GetComponent<SpriteRenderer>()!.color = Color.white.WithAlpha(0.5f);
        (_, _, rgb) = new SoftwareRenderer().Render(host.runtime);
        Assert.Equal((127, 0, 0), At(rgb, w, 68, 72));
    }
}
