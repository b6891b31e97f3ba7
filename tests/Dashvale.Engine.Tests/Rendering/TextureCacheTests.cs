using Dashvale.Engine.Rendering;

namespace Dashvale.Engine.Tests.Rendering;

/// <summary>
/// The window's textures over a long session, driven as its renderer drives them: every frame
/// begins with <see cref="TextureCache{TTexture}.NextFrame"/>, every sprite drawn is looked up,
/// and one that has no texture gets one.
/// </summary>
public class TextureCacheTests
{
    private sealed class Window
    {
        public readonly List<int> freed = [];
        public readonly TextureCache<int> textures;
        private int made;

        public Window() => textures = new TextureCache<int>((id, _) => freed.Add(id));

        public void Frame(params Sprite[] drawn)
        {
            textures.NextFrame();
            foreach (var sprite in drawn)
            {
                if (!textures.TryGet(sprite, out _))
                {
                    textures.Add(sprite, ++made);
                }
            }
        }
    }

    [Fact]
    public void TheTextureCountStaysFlatOverDeathsEachShowingANewPicture()
    {
        var window = new Window();
        var background = new Sprite("background", 8, 8, 100f, _ => { });
        var hiddenPanel = new Sprite("settings panel", 8, 8, 100f, _ => { });
        window.Frame(background, hiddenPanel);
        var counts = new List<int>();
        var pictures = new List<Sprite>();

        for (int death = 0; death < 20; death++)
        {
            // Each death's picture is a new sprite of the same file, on the share card for a
            // second and a half, then a run of some seconds without it.
            var picture = Sprite.FromFile("shared picture", "/data/Screenshot.png", 8, 8, 100f, _ => { });
            pictures.Add(picture);
            for (int f = 0; f < 90; f++)
            {
                window.Frame(background, picture);
            }

            counts.Add(window.textures.count);
            for (int f = 0; f < 400; f++)
            {
                window.Frame(background);
            }
        }

        // The art and at most the picture on show; each old picture was freed once, the art never.
        Assert.All(counts, n => Assert.Equal(3, n));
        Assert.Equal(2, window.textures.count);
        Assert.Equal(pictures.ConvertAll(p => p.id), window.freed);
        Assert.True(window.textures.Contains(hiddenPanel));
    }

    [Fact]
    public void APictureIsKeptWhileDrawnAndGoesOnlyAfterItsIdleFrames()
    {
        var window = new Window();
        var picture = Sprite.FromFile("shared picture", "/data/Screenshot.png", 8, 8, 100f, _ => { });
        for (int f = 0; f < 1000; f++)
        {
            window.Frame(picture);
        }

        for (int f = 0; f < TextureCache<int>.DefaultIdleFrames; f++)
        {
            window.Frame();
        }

        Assert.True(window.textures.Contains(picture));
        window.Frame();
        Assert.False(window.textures.Contains(picture));

        // Shown again, it is made again.
        window.Frame(picture);
        Assert.True(window.textures.Contains(picture));
        Assert.Equal([picture.id], window.freed);
    }
}
