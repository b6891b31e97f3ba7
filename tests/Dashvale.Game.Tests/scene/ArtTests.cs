/*
 * Rasterizes the game's sprites and measures the pixels: how much is painted, how near the border,
 * how big, and how far frames and skins differ. Collect gathers the sprites by name once, and
 * SpriteNames turns those names into test cases. Pixel work goes through Rasterize, whose cached
 * buffers are shared by the tests and must only be read. PaintedBox turns pixels into world units,
 * which the tests that build game objects compare with colliders and the walkway. The thresholds
 * leave room for antialiased edges.
 */
using System.Reflection;
using Dashvale.Engine.Physics;
using Dashvale.Engine.Rendering;
using Dashvale.Game.Player;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Scene;

public class ArtTests
{
    /// <summary>
    /// Each edge has its own bit, so a set of them fits in one value and HasFlag picks one out:
    /// Top, Left and Right together are 13.
    /// </summary>
    [Flags]
    public enum Edges
    {
        None = 0,
        Top = 1,
        Bottom = 2,
        Left = 4,
        Right = 8,
        All = Top | Bottom | Left | Right,
    }

    /// <summary>
    /// Collect runs once, on first use. Should it fail, for instance on two sprites of one name,
    /// Lazy keeps the exception and throws it again at each later use, so the tests that read
    /// Sprites fail together.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Sprite>> Sprites = new(Collect);
    /// <summary>
    /// Static, since xunit makes a new instance for each case and the pictures would otherwise be
    /// painted again. Touch it only under the lock in Rasterize.
    /// </summary>
    private static readonly Dictionary<Sprite, byte[]> Pixels = [];

    /// <summary>
    /// Hands out names and not sprites: xunit can list a string as a case of its own, and the test
    /// looks the sprite up again.
    /// </summary>
    public static TheoryData<string> SpriteNames()
    {
        var data = new TheoryData<string>();
        foreach (string name in Sprites.Value.Keys)
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void EverySpritePaintsAVisibleShape(string name)
    {
        var sprite = Sprites.Value[name];
        var px = Rasterize(sprite);
        int painted = 0, solid = 0;
        // Pixels are four bytes with alpha last, so starting at 3 and stepping by 4 visits the
        // alphas alone.
        for (int i = 3; i < px.Length; i += 4)
        {
            painted += px[i] > 0 ? 1 : 0;
            solid += px[i] > 40 ? 1 : 0;
        }

        int area = sprite.width * sprite.height;
        // Any alpha above zero counts here, and a tenth of the canvas is enough: a 64 by 64 sprite
        // needs 409 pixels. The next check wants at least one pixel that is more than a faint
        // haze.
        Assert.True(painted >= area / 10, $"{name} paints only {painted} of {area} pixels");
        Assert.True(solid > 0, $"{name} is too faint to see");
    }

    /// <summary>
    /// A figure that touches its canvas border has had part of it cut off. Only pieces that are
    /// tiled or stretched may fill to the border, and standing figures to their bottom edge.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void FiguresAreNotCutOffAtTheCanvasBorder(string name)
    {
        var sprite = Sprites.Value[name];
        var clear = EdgesThatMustStayClear(name);
        var px = Rasterize(sprite);
        int w = sprite.width, h = sprite.height;
        int Alpha(int x, int y) => px[(((y * w) + x) * 4) + 3];

        // Each edge comes with its length and a function from a position along it to a pixel, so
        // one loop can walk all four. Row 0 is the top.
        foreach (var (edge, length, at) in new (Edges, int, Func<int, (int x, int y)>)[]
        {
            (Edges.Top, w, i => (i, 0)),
            (Edges.Bottom, w, i => (i, h - 1)),
            (Edges.Left, h, i => (0, i)),
            (Edges.Right, h, i => (w - 1, i)),
        })
        {
            if (!clear.HasFlag(edge))
            {
                continue;
            }

            int worst = 0;
            for (int i = 0; i < length; i++)
            {
                var (x, y) = at(i);
                worst = Math.Max(worst, Alpha(x, y));
            }

            // An alpha of 8 out of 255 is let through as the faint fringe of a nearby shape.
            Assert.True(worst <= 8, $"{name} is painted up to its {edge} edge (alpha {worst})");
        }
    }

    [Theory]
    [InlineData("track_strip")]
    [InlineData("background")]
    public void TilesMeetWithoutASeam(string name)
    {
        var sprite = Sprites.Value[name];
        var px = Rasterize(sprite);
        int w = sprite.width, h = sprite.height;
        int mismatched = 0;
        for (int y = 0; y < h; y++)
        {
            // When tiles are laid side by side, the last pixel of a row meets the first pixel of
            // the same row in the next tile, so those two are compared.
            int left = y * w * 4, right = ((y * w) + w - 1) * 4;
            int d = 0;
            for (int k = 0; k < 4; k++)
            {
                // The channel that differs most decides for the row, alpha included.
                d = Math.Max(d, Math.Abs(px[left + k] - px[right + k]));
            }

            mismatched += d > 6 ? 1 : 0;
        }

        // Whole-number division: 200 rows may have 4 mismatches, and a sprite under 50 rows none.
        Assert.True(mismatched <= h / 50, $"{name}'s left and right edges disagree on {mismatched} of {h} rows");
    }

    public static TheoryData<string> RoundThings() =>
    [
        .. HazardsBuilder.BallTemplates().Select(t => t.name),
        .. HazardsBuilder.CoinTemplates().Select(t => t.name),
        "special ball",
        "gem",
    ];

    /// <summary>What flies at the character, and what it picks up, looks as big as it touches.</summary>
    [Theory]
    [MemberData(nameof(RoundThings))]
    public void RoundThingsArePaintedTheSizeOfTheirColliders(string name)
    {
        using var game = new TestGame();
        // The names in RoundThings must each match exactly one template here, or Single throws.
        // "special ball" is looked up among these too, which is why the crosshair's ball is
        // appended.
        var templates = HazardsBuilder.BallTemplates().Concat(HazardsBuilder.CoinTemplates()).Append(HazardsBuilder.Crosshair().ball!);
        // The gem has no template in that list. It is a child of the track strip, found by its tag
        // among the strip's circle colliders.
        var made = name == "gem"
            ? Component.Instantiate(TrackBuilder.StripTemplate, Vector3.Zero, Quaternion.Identity).GetComponentsInChildren<CircleCollider2D>().First(c => c.CompareTag("ScoreGem")).gameObject
            : Component.Instantiate(templates.Single(t => t.name == name), Vector3.Zero, Quaternion.Identity);
        var plain = made.GetComponent<SpriteRenderer>()!.sprite!;
        // A radius of 0.5 gives a diameter of 1, and the paint may then measure 0.85 to 1.15 each
        // way.
        float diameter = 2f * made.GetComponent<CircleCollider2D>()!.radius;

        // Its "Clear shapes" look too, if it has one.
        foreach (var sprite in new[] { plain, ClearShapeArt.For(plain) })
        {
            var painted = PaintedBox(sprite);
            Assert.InRange(painted.width, 0.85f * diameter, 1.15f * diameter);
            Assert.InRange(painted.height, 0.85f * diameter, 1.15f * diameter);
            // With the pivot in the middle, the picture is centred on the object's position.
            Assert.Equal(new Vector2(0.5f, 0.5f), sprite.pivot);
            // Both looks must cover the same world size, or changing the sprite would change the
            // size of the thing on screen.
            Assert.Equal(plain.worldSize, sprite.worldSize);
        }
    }

    /// <summary>Every skin's feet are on the walkway and its head at the top of its collider, in every pose it runs in.</summary>
    [Fact]
    public void EveryCharacterStandsOnTheWalkwayAsTallAsItsCollider()
    {
        using var game = new TestGame();
        foreach (var skin in CharacterArt.Skins)
        {
            var character = CharacterBuilder.Build(skin);
            var box = character.GetComponent<BoxCollider2D>()!;
            // The offset leads to the middle of the box, and half its height from there to the
            // top.
            float colliderTop = character.transform.position.Y + box.offset.Y + (box.size.Y / 2f);
            var body = character.GetComponentsInChildren<SpriteRenderer>().Single(r => r.gameObject.name == "body");
            var set = CharacterArt.Create(skin);
            foreach (var pose in set.idle.Concat(set.run).Concat(set.stop))
            {
                var painted = PaintedBox(pose);
                // World height of the canvas's lower edge, from which PaintedBox measures. The
                // pivot is a fraction from the bottom: a body at 0 with pivot 0.5 and a height of
                // 2 has its edge at -1.
                float origin = body.transform.position.Y - (pose.pivot.Y * pose.worldSize.Y);
                // The feet get less slack than the head below, 0.03 units against 0.1.
                Assert.Equal(Tuning.WalkwayTop, origin + painted.bottom, 0.03f);
                Assert.Equal(colliderTop, origin + painted.top, 0.1f);
            }

            Component.Destroy(character);
        }
    }

    /// <summary>Strips follow one another at the width of their art, their top edge on the walkway.</summary>
    [Fact]
    public void TrackStripsTileEdgeToEdgeAlongTheWalkway()
    {
        using var game = TestGame.Real();

        // The track slides on the start screen too; the first strip makes its successor half a second in.
        game.host.Advance(0.6f);
        // Sorted from left to right, so that the first two are neighbours and their distance is
        // one step of the tiling.
        var strips = Component.FindObjectsOfType<StripsScript>().OrderBy(s => s.transform.position.X).ToArray();
        Assert.True(strips.Length >= 2, "no successor strip was made");
        var sprite = strips[0].GetComponent<SpriteRenderer>()!.sprite!;

        Assert.Equal(sprite.worldSize.X, strips[1].transform.position.X - strips[0].transform.position.X, 0.001f);
        // The part of the height above the pivot, added to the position, gives the top edge.
        Assert.Equal(Tuning.WalkwayTop, strips[0].transform.position.Y + ((1f - sprite.pivot.Y) * sprite.worldSize.Y), 0.001f);
    }

    /// <summary>The scenery fills the whole view, also with the camera swung aside for a fall.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-4f)]
    [InlineData(4f)]
    public void TheBackgroundFillsTheViewWhereverTheCameraLooks(float cameraX)
    {
        using var game = TestGame.Real();
        var camera = game.gm.mainCamera!;
        camera.transform.position = new Vector3(cameraX, 0f, Tuning.CameraDepth);
        // The two opposite corners of the screen, taken to the world after the camera has moved,
        // bound what the player sees.
        var low = camera.ScreenToWorldPoint(new Vector3(0f, 0f, 20f));
        var high = camera.ScreenToWorldPoint(new Vector3(camera.pixelWidth, camera.pixelHeight, 20f));

        var pieces = Component.FindObjectsOfType<SpriteRenderer>().Where(r => r.sortingLayerName == "Background").ToArray();
        // Each piece's edge is its position less the part of its width left of the pivot. The
        // outermost edges of all the pieces are then compared with the view.
        float left = pieces.Min(r => r.transform.position.X - (r.sprite!.pivot.X * r.sprite.worldSize.X));
        float right = pieces.Max(r => r.transform.position.X + ((1f - r.sprite!.pivot.X) * r.sprite.worldSize.X));
        float bottom = pieces.Min(r => r.transform.position.Y - (r.sprite!.pivot.Y * r.sprite.worldSize.Y));
        float top = pieces.Max(r => r.transform.position.Y + ((1f - r.sprite!.pivot.Y) * r.sprite.worldSize.Y));

        Assert.True(left <= low.X && right >= high.X, $"the background spans x {left}..{right}, the view {low.X}..{high.X}");
        // The 0.001 allows for rounding where the scenery ends right at the view's edge. The
        // horizontal check has no such slack.
        Assert.True(bottom <= low.Y + 0.001f && top >= high.Y - 0.001f, $"the background spans y {bottom}..{top}, the view {low.Y}..{high.Y}");
    }

    [Fact]
    public void LineMarkerStandsOnTheWalkwayAtAboutOneAndAHalfUnits()
    {
        var marker = TrackArt.lineMarker;
        // The pivot is at the middle of the lower edge, so a marker placed at the walkway's height
        // stands on it.
        Assert.Equal(new Vector2(0.5f, 0f), marker.pivot);
        Assert.InRange(marker.worldSize.Y, 1.3f, 1.6f);
        Assert.InRange(marker.worldSize.X, 0.1f, 0.4f);
    }

    [Fact]
    public void TheShopHasTenSkinsOrMoreWithTheDefaultFirstEachBuildingOneCachedSet()
    {
        var skins = CharacterArt.Skins;
        Assert.True(skins.Count >= 10, $"only {skins.Count} skins");
        Assert.Same(CharacterArt.Bramlo, skins[0]);
        Assert.Equal(GameScene.DefaultSkin, skins[0].name);
        Assert.Equal(skins.Count, skins.Select(s => s.name).Distinct().Count());
        Assert.Equal(skins.Count, skins.Select(s => s.title).Distinct().Count());
        // An unknown name gives the default skin and not null or an exception; the next line shows
        // that case is ignored.
        Assert.Same(CharacterArt.Bramlo, CharacterArt.Find("no such skin"));
        Assert.Same(CharacterArt.Oska, CharacterArt.Find("OSKA"));

        foreach (var skin in skins)
        {
            // The name ends a resource path and keys an unlock flag.
            Assert.Matches("^[a-z]+$", skin.name);
            Assert.False(string.IsNullOrWhiteSpace(skin.title), $"{skin.name} has no title");

            var set = CharacterArt.Create(skin);
            // The empty "with" makes an equal copy that is another object, so the cached set must
            // be found by the skin's value and not by its reference.
            Assert.Same(set, CharacterArt.Create(skin with { }));
            Assert.Equal(skin.name, set.skinName);
            // Other tests here rely on these lengths when they read idle[1] and run[1].
            Assert.Equal(2, set.idle.Length);
            Assert.Equal(4, set.run.Length);
            Assert.Equal(2, set.stop.Length);
        }
    }

    /// <summary>
    /// Skins differ in their drawing, not only in colour: a recoloured copy would draw its ink
    /// lines in the same places, so every pair must differ in a good share of them.
    /// </summary>
    [Fact]
    public void EverySkinDrawsItsOwnShapesNotOnlyItsOwnColours()
    {
        var skins = CharacterArt.Skins;
        // All skins are compared in the same frame, the first of the idle cycle, so that a
        // difference comes from the drawing and not the pose.
        var ink = skins.Select(s => InkMask(CharacterArt.Create(s).idle[0])).ToArray();
        for (int a = 0; a < skins.Count; a++)
        {
            for (int b = a + 1; b < skins.Count; b++)
            {
                // The skin with fewer ink pixels sets the measure, so a lightly drawn one is not
                // held to the count of a heavy one.
                int differ = 0, lines = Math.Min(ink[a].Count(x => x), ink[b].Count(x => x));
                for (int i = 0; i < ink[a].Length; i++)
                {
                    // Positions are compared one to one, which needs the same canvas size for
                    // every skin. A line that has moved counts twice, where it was and where it is
                    // now.
                    differ += ink[a][i] != ink[b][i] ? 1 : 0;
                }

                // With 300 ink pixels in the sparser skin, more than 30 must differ.
                Assert.True(differ > lines / 10, $"{skins[a].name} and {skins[b].name} share their ink lines ({differ} of {lines} pixels differ)");
            }
        }
    }

    public static TheoryData<string> SkinNames() => [.. CharacterArt.Skins.Select(s => s.name)];

    /// <summary>Each frame of the idle, run and stop cycles is its own pose, not a copy of another.</summary>
    [Theory]
    [MemberData(nameof(SkinNames))]
    public void EveryAnimationFrameIsADifferentPose(string skinName)
    {
        var set = CharacterArt.Create(CharacterArt.Find(skinName));
        // Two groups, because ChangedFraction demands equal canvases: the falls are compared only
        // with each other.
        Sprite[][] sameCanvas = [[.. set.idle, .. set.run, .. set.stop], [set.fallForward, set.fallBackward]];
        foreach (var frames in sameCanvas)
        {
            for (int a = 0; a < frames.Length; a++)
            {
                for (int b = a + 1; b < frames.Length; b++)
                {
                    double changed = ChangedFraction(frames[a], frames[b]);
                    // One pixel in a hundred: on a canvas of 10000, more than 100 must have
                    // changed.
                    Assert.True(changed > 0.01, $"{frames[a].name} and {frames[b].name} differ in only {changed:P1} of pixels");
                }
            }
        }
    }

    /// <summary>
    /// Running leans into the run (top of the figure to the right), stopping leans back, the
    /// run's bounce lifts the head and the idle breath squashes it; the top of the figure is
    /// the headgear, so it must move with the body.
    /// </summary>
    [Theory]
    [MemberData(nameof(SkinNames))]
    public void TheHeadgearLeansBouncesAndSquashesWithTheBody(string skinName)
    {
        var set = CharacterArt.Create(CharacterArt.Find(skinName));
        float idle = TopCentreX(set.idle[0]);
        foreach (var run in set.run)
        {
            // TopCentreX counts in pixels, so the lean must shift the head by more than two of
            // them from the first idle frame.
            Assert.True(TopCentreX(run) > idle + 2f, $"{run.name} does not lean forward");
        }

        foreach (var stop in set.stop)
        {
            Assert.True(TopCentreX(stop) < idle - 2f, $"{stop.name} does not lean back");
        }

        // Tops are measured upwards, so a larger value is a higher head. In both cycles the second
        // frame is held against the first.
        Assert.True(PaintedBox(set.run[1]).top > PaintedBox(set.run[0]).top, $"{skinName}'s head does not rise on the run's bounce");
        Assert.True(PaintedBox(set.idle[1]).top < PaintedBox(set.idle[0]).top, $"{skinName}'s head does not sink as it breathes");
    }

    private static Edges EdgesThatMustStayClear(string name)
    {
        // These fill their canvas on purpose. The choice goes by name alone, so a new tile or
        // panel has to be added here, or it must keep all four edges clear.
        if (name is "track_strip" or "background" or "sky_above" or "wall_below" or "dimmer" or "panel" or "offer_card" or "currency_badge" || name.StartsWith("button_", StringComparison.Ordinal))
        {
            return Edges.None;
        }

        bool standing = name == "line_marker" || name.Contains("_idle", StringComparison.Ordinal) || name.Contains("_run", StringComparison.Ordinal) || name.Contains("_stop", StringComparison.Ordinal);
        // Standing figures may reach the bottom, where their feet or foot rest.
        return standing ? Edges.Top | Edges.Left | Edges.Right : Edges.All;
    }

    /// <summary>The box round the clearly painted pixels, in world units; bottom and top measured up from the sprite's lower edge.</summary>
    private static (float width, float height, float bottom, float top) PaintedBox(Sprite sprite)
    {
        var px = Rasterize(sprite);
        // The limits start inside out, so the first painted pixel sets all four. Callers need a
        // sprite with some alpha above 40, the same cut that EverySpritePaintsAVisibleShape calls
        // solid.
        int minX = int.MaxValue, maxX = -1, minRow = int.MaxValue, maxRow = -1;
        for (int y = 0; y < sprite.height; y++)
        {
            for (int x = 0; x < sprite.width; x++)
            {
                if (px[(((y * sprite.width) + x) * 4) + 3] > 40)
                {
                    (minX, maxX) = (Math.Min(minX, x), Math.Max(maxX, x));
                    (minRow, maxRow) = (Math.Min(minRow, y), Math.Max(maxRow, y));
                }
            }
        }

        // Rows run down from the top of the canvas.
        float ppu = sprite.pixelsPerUnit;
        // For a canvas 100 high at 50 pixels a unit, painted in rows 10 to 89: height 80 / 50 =
        // 1.6, bottom (99 - 89) / 50 = 0.2, top (100 - 10) / 50 = 1.8.
        return ((maxX - minX + 1) / ppu, (maxRow - minRow + 1) / ppu, (sprite.height - 1 - maxRow) / ppu, (sprite.height - minRow) / ppu);
    }

    /// <summary>Mean x of the painted pixels in the top third of the frame (the head and cap).</summary>
    private static float TopCentreX(Sprite sprite)
    {
        var px = Rasterize(sprite);
        double sum = 0, weight = 0;
        for (int y = 0; y < sprite.height / 3; y++)
        {
            for (int x = 0; x < sprite.width; x++)
            {
                int a = px[(((y * sprite.width) + x) * 4) + 3];
                // Weighted by alpha, so soft edges pull less than solid paint. If the top third
                // were empty, 0 / 0 would give NaN, and the comparisons made with it would fail.
                sum += x * a;
                weight += a;
            }
        }

        return (float)(sum / weight);
    }

    /// <summary>Where the figure's dark ink lines are.</summary>
    private static bool[] InkMask(Sprite sprite)
    {
        var px = Rasterize(sprite);
        var mask = new bool[sprite.width * sprite.height];
        for (int i = 0; i < mask.Length; i++)
        {
            // Mostly opaque and dark, with the channels averaging under 80: (40, 30, 50) sums to
            // 120 and is ink, (200, 60, 40) sums to 300 and is not.
            mask[i] = px[(i * 4) + 3] > 128 && px[i * 4] + px[(i * 4) + 1] + px[(i * 4) + 2] < 240;
        }

        return mask;
    }

    private static double ChangedFraction(Sprite a, Sprite b)
    {
        // Pixels are paired by index, which only means the same place when the canvases are equal.
        Assert.Equal((a.width, a.height), (b.width, b.height));
        var pa = Rasterize(a);
        var pb = Rasterize(b);
        int changed = 0;
        for (int i = 0; i < pa.Length; i += 4)
        {
            int d = 0;
            for (int k = 0; k < 4; k++)
            {
                d = Math.Max(d, Math.Abs(pa[i + k] - pb[i + k]));
            }

            // A pixel counts once its most changed channel moves by more than 24 of 255, so slight
            // shifts in shading do not pass for a new pose.
            changed += d > 24 ? 1 : 0;
        }

        return changed / (pa.Length / 4.0);
    }

    private static byte[] Rasterize(Sprite sprite)
    {
        // Held while painting too, so tests running side by side never paint one sprite twice or
        // change the dictionary at the same time.
        lock (Pixels)
        {
            if (!Pixels.TryGetValue(sprite, out var px))
            {
                px = SpriteRasterizer.Rasterize(sprite);
                Pixels[sprite] = px;
            }

            return px;
        }
    }

    private static Dictionary<string, Sprite> Collect()
    {
        var all = new Dictionary<string, Sprite>();
        // Names must be unique, as they are both the dictionary's keys and the test cases; a
        // silent overwrite would leave a sprite untested.
        void Add(Sprite s) => Assert.True(all.TryAdd(s.name, s), $"two sprites are called {s.name}");

        foreach (var type in new[] { typeof(TrackArt), typeof(HazardArt), typeof(SniperArt), typeof(UiArt), typeof(ShopArt), typeof(CurrencyArt) })
        {
            // Found by reflection, so a new public static field in these classes is tested without
            // a change here, whether it holds one sprite or an array. Properties are not looked
            // at, and fields of other types fall through the switch.
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                switch (field.GetValue(null))
                {
                    case Sprite s:
                        Add(s);
                        break;
                    case Sprite[] many:
                        Array.ForEach(many, Add);
                        break;
                }
            }
        }

        // The "Clear shapes" looks are made only when asked for.
        for (int i = 0; i < HazardArt.balls.Length; i++)
        {
            Add(ClearShapeArt.Ball(i));
        }

        Add(ClearShapeArt.SpecialBall());

        foreach (var skin in CharacterArt.Skins)
        {
            var set = CharacterArt.Create(skin);
            // The falls and the shadow belong to no cycle, so they are appended one by one.
            foreach (var s in set.idle.Concat(set.run).Concat(set.stop).Append(set.fallForward).Append(set.fallBackward).Append(set.shadow))
            {
                Add(s);
            }
        }

        return all;
    }
}
