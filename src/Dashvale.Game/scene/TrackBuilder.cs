using Dashvale.Game.Core;
using Dashvale.Game.Player;

namespace Dashvale.Game.Scene;

/// <summary>Builds the play area: background, track strips with their markers, ground, gears, the shadow mask and the clean-up zones.</summary>
public static class TrackBuilder
{
    /// <summary>The strip every strip creates as its successor.</summary>
    public static readonly Template StripTemplate = new("strip", BuildStrip, pooled: true);

    public static BackgroundScroller Background()
    {
        var go = new GameObject("background");
        go.transform.position = new Vector3(0f, 0f, 10f);
        var renderer = go.AddComponent(new SpriteRenderer { sprite = TrackArt.background, sortingLayerName = SortingLayerNames.Background });

        // Copies on both sides share the material, so the scenery scrolls as one and still
        // fills the view when the camera swings aside for a fall, and fills the bars beside a
        // letterboxed playfield (a 1920 x 1080 viewport sees 18 units across).
        float width = TrackArt.background.worldSize.X;
        for (int k = -BackdropTiles; k <= BackdropTiles; k++)
        {
            if (k != 0)
            {
                var copy = new GameObject("background copy", go.transform, new Vector3(k * width, 0f, 0f));
                copy.AddComponent(new SpriteRenderer { sprite = TrackArt.background, sortingLayerName = SortingLayerNames.Background, material = renderer.material });
            }
        }

        Backdrop(go.transform, (2 * BackdropTiles + 1) * width);
        return go.AddComponent(new BackgroundScroller { bgMaterial = renderer.material, scrollSpeed = Tuning.BackgroundScroll });
    }

    // How many sky tiles lie to either side of the middle one.
    private const int BackdropTiles = 5;

    // How far the sky goes up and the wall goes down past the art, in units: a camera taller
    // than 9:16 (360 x 800 sees 12.5 units high, a thin strip far more) sees only backdrop, never
    // the camera's clear colour.
    private const float BackdropReach = 60f;

    // The walkway and its wall, still, on the backdrop layer: hidden behind the moving track
    // inside the playfield, they carry the ground into the bars beside it; under them the wall's
    // shaded foot goes down, and above the sky tiles their top colour goes up.
    private static void Backdrop(Transform parent, float width)
    {
        var sky = new GameObject("sky above", parent, new Vector3(0f, (TrackArt.background.worldSize.Y / 2f) - 0.05f, 0f));
        sky.transform.localScale = new Vector3(width, BackdropReach, 1f);
        sky.AddComponent(new SpriteRenderer { sprite = TrackArt.skyAbove, sortingLayerName = SortingLayerNames.Background, sortingOrder = 1 });

        float stripWidth = TrackArt.strip.worldSize.X;
        int strips = (int)MathF.Ceiling(width / stripWidth / 2f);
        for (int k = -strips; k <= strips; k++)
        {
            var ground = new GameObject("backdrop ground", parent, new Vector3(k * stripWidth, Tuning.WalkwayTop, 0f));
            ground.AddComponent(new SpriteRenderer { sprite = TrackArt.strip, sortingLayerName = SortingLayerNames.Background, sortingOrder = 1 });
        }

        var wall = new GameObject("wall below", parent, new Vector3(0f, Tuning.WalkwayTop - TrackArt.strip.worldSize.Y + 0.02f, 0f));
        wall.transform.localScale = new Vector3(width, BackdropReach, 1f);
        wall.AddComponent(new SpriteRenderer { sprite = TrackArt.wallBelow, sortingLayerName = SortingLayerNames.Background, sortingOrder = 1 });
    }

    /// <summary>The parent of every strip; the first strip starts centred under the character.</summary>
    public static GameObject Track()
    {
        var track = new GameObject("track");
        var first = BuildStrip();
        first.transform.SetParent(track.transform, worldPositionStays: false);
        first.transform.position = new Vector3(0f, Tuning.WalkwayTop, 0f);
        return track;
    }

    public static GameObject Ground()
    {
        var ground = new GameObject("ground") { tag = Tags.Ground, layer = Layers.Ground };
        ground.transform.position = new Vector3(0f, Tuning.WalkwayTop - 0.5f, 0f);
        ground.AddComponent(new BoxCollider2D { size = new Vector2(40f, 1f) });
        return ground;
    }

    /// <summary>The walkway's band: shadows show only on it.</summary>
    public static Transform ShadowMask()
    {
        var mask = new GameObject("shadow mask");
        mask.transform.position = new Vector3(0f, Tuning.WalkwayTop - 0.3f, 0f);
        mask.AddComponent(new SpriteMask { size = new Vector2(8f, 0.6f) });
        return mask.transform;
    }

    public static void Gears()
    {
        Gear(TrackArt.gearLarge, new Vector3(-1.7f, -3.6f, 0f), 40f);
        Gear(TrackArt.gearSmall, new Vector3(-0.65f, -3.05f, 0f), -70f);
        Gear(TrackArt.gearLarge, new Vector3(1.9f, -3.9f, 0f), -35f);
        Gear(TrackArt.gearSmall, new Vector3(0.8f, -4.4f, 0f), 60f);
    }

    /// <summary>Zones off the screen's sides and below it; hazards and pickups end there, the character never does.</summary>
    public static void Removers()
    {
        Remover("remover left", new Vector3(-9f, 0f, 0f), new Vector2(2f, 30f));
        Remover("remover right", new Vector3(9f, 0f, 0f), new Vector2(2f, 30f));
        Remover("remover bottom", new Vector3(0f, -9f, 0f), new Vector2(30f, 2f));
    }

    private static void Gear(Sprite sprite, Vector3 at, float speed)
    {
        var gear = new GameObject("gear");
        gear.transform.position = at;
        gear.AddComponent(new SpriteRenderer { sprite = sprite, sortingOrder = 3 });
        gear.AddComponent(new GearRotator { rotationSpeed = speed });
    }

    private static void Remover(string name, Vector3 at, Vector2 size)
    {
        var zone = new GameObject(name) { layer = Layers.Remover };
        zone.transform.position = at;
        zone.AddComponent(new BoxCollider2D { size = size, isTrigger = true });
        zone.AddComponent<Remover>();
    }

    private static GameObject BuildStrip()
    {
        var strip = new GameObject("strip") { layer = Layers.Track };
        strip.AddComponent(new SpriteRenderer { sprite = TrackArt.strip, sortingOrder = 0 });

        // The picture of the track also where the successor will stand: the camera's swing
        // for a fall can look further right than the chain reaches. The art tiles seamlessly,
        // so the successor lands exactly on this copy.
        var ahead = new GameObject("strip ahead", strip.transform, new Vector3(Tuning.StripLength, 0f, 0f)) { layer = Layers.Track };
        ahead.AddComponent(new SpriteRenderer { sprite = TrackArt.strip, sortingOrder = -1 });
        strip.AddComponent(new Rigidbody2D { isKinematic = true, gravityScale = 0f });

        // Two gates and two gems, evenly spread: a point every 0.8 s of sliding.
        var markers = new GameObject?[4];
        markers[0] = Line(strip.transform, -4.8f);
        markers[1] = Gem(strip.transform, -1.6f);
        markers[2] = Line(strip.transform, 1.6f);
        markers[3] = Gem(strip.transform, 4.8f);
        strip.AddComponent(new StripsScript { strip = StripTemplate, pkt = markers, spawnNext = true });
        return strip;
    }

    private static GameObject Line(Transform strip, float x)
    {
        var line = new GameObject("line", strip, new Vector3(x, 0f, 0f)) { tag = Tags.Line, layer = Layers.Track };
        line.AddComponent(new SpriteRenderer { sprite = TrackArt.lineMarker, sortingOrder = 2 });
        line.AddComponent(new BoxCollider2D { size = new Vector2(0.16f, 1.4f), offset = new Vector2(0f, 0.7f), isTrigger = true });
        return line;
    }

    private static GameObject Gem(Transform strip, float x)
    {
        var gem = new GameObject("gem", strip, new Vector3(x, 1.05f, 0f)) { tag = Tags.ScoreGem, layer = Layers.Track };
        gem.AddComponent(new SpriteRenderer { sprite = TrackArt.scoreGem, sortingOrder = 2 });
        gem.AddComponent(new CircleCollider2D { radius = 0.2f, isTrigger = true });

        // Gems made outside a run stay out of play.
        gem.AddComponent<PointPointController>();
        return gem;
    }
}
