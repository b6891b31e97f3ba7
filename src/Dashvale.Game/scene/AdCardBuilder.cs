using Dashvale.Engine.UI;
using Dashvale.Game.Platform;
using static Dashvale.Game.Scene.Anchors;

namespace Dashvale.Game.Scene;

/// <summary>
/// Builds the desktop advertising kit with its reward card: a canvas of its own above every
/// screen, panel and dialog; a shade over the whole window that keeps every press; the card
/// with the clip, its caption, the progress bar and "Collect"; "Skip" in the lower corner; and the
/// "TEST" mark. Sizes are reference pixels of a 450 x 800 screen.
/// </summary>
public static class AdCardBuilder
{
    /// <summary>Above the screens (0), the HUD (5), the panels (10) and the rating dialog (20).</summary>
    public const int SortingOrder = 100;

    public const string Caption = "Slip under the balls!";


    /// <summary>
    /// Makes the kit, its card hidden. The kit has its own canvas, so give it no parent that
    /// lies inside another canvas (it would then be drawn as part of that one).
    /// </summary>
    public static DesktopAdvertisingKit Build(Transform? parent = null)
    {
        var root = UiKit.OverlayCanvas("AdvertisingKit", SortingOrder);
        if (parent != null)
        {
            root.transform.SetParent(parent, worldPositionStays: false);
        }

        var shade = UiKit.Shade(root.transform, "ad card", ArtPalette.Shadow.WithAlpha(0.94f));

        var card = UiKit.Box(shade.transform, "card", Centre, new Vector2(0, 8), new Vector2(AdCardArt.CardWidth, AdCardArt.CardHeight));
        UiKit.Picture(card, AdCardArt.card, blocksPointer: true);
        UiKit.Picture(UiKit.Box(card.transform, "video icon", Top, new Vector2(-112, -46), new Vector2(44, 44)), UiArt.iconVideo);
        UiKit.Label(card.transform, "title", "Reward video", Top, new Vector2(18, -46), new Vector2(250, 40), 26);

        var clip = Stage(card.transform);

        UiKit.Label(card.transform, "caption", Caption, Top, new Vector2(0, -386), new Vector2(380, 44), 30, UiKit.Accent);
        var bar = UiKit.Box(card.transform, "progress", Top, new Vector2(-22, -440), new Vector2(AdCardArt.BarWidth, AdCardArt.BarHeight));
        UiKit.Picture(bar, AdCardArt.barTrack);
        var fill = UiKit.Picture(UiKit.Fill(bar.transform, "fill"), AdCardArt.barFill);
        fill.fillAmount = 0f;
        var disc = UiKit.Box(card.transform, "countdown", Top, new Vector2(150, -440), new Vector2(48, 48));
        UiKit.Picture(disc, AdCardArt.countdown);
        var countdown = UiKit.Label(disc.transform, "seconds", "5", Centre, new Vector2(0, 1), new Vector2(40, 40), 22);
        var note = UiKit.Label(card.transform, "note", DesktopAdvertisingKit.WatchNote, Top, new Vector2(0, -482), new Vector2(370, 30), 17, UiKit.Grey);

        DesktopAdvertisingKit kit = null!;
        var collect = UiKit.Button(card.transform, "collect button", UiArt.buttonPrimary, Bottom, new Vector2(0, 62), new Vector2(260, 80), () => kit.Collect(), caption: "Collect", fontSize: 32);
        // Under the card in the corner, clear of the gem badge that every screen keeps top right.
        var skip = UiKit.Button(shade.transform, "skip button", UiArt.buttonSecondary, new Vector2(1f, 0f), new Vector2(-72, 46), new Vector2(120, 58), () => kit.Skip(), caption: "Skip", fontSize: 26);

        var mark = UiKit.Box(shade.transform, "test mark", TopLeft, new Vector2(62, -46), new Vector2(96, 40));
        UiKit.Picture(mark, AdCardArt.testTag);
        UiKit.Label(mark.transform, "text", "TEST", Centre, new Vector2(0, 2), new Vector2(90, 34), 20);

        shade.gameObject.SetActive(false);
        mark.gameObject.SetActive(false);
        kit = root.AddComponent(new DesktopAdvertisingKit
        {
            card = shade.gameObject,
            skipButton = skip,
            collectButton = collect,
            testMark = mark.gameObject,
            progressFill = fill,
            countdownText = countdown,
            countdownBadge = disc.gameObject,
            noteText = note,
        });
        clip.kit = kit;
        clip.card = card;
        root.AddComponent(clip);
        return kit;
    }

    /// <summary>The clip's stage: the game's sky and track in a rounded frame, with the runner and a ball on it.</summary>
    private static AdTipClip Stage(Transform card)
    {
        const float k = AdTipClip.StageScale;
        var stage = UiKit.Box(card, "stage", Top, new Vector2(0, -80), new Vector2(AdCardArt.StageWidth, AdCardArt.StageHeight), new Vector2(0.5f, 1f));

        // A scroll view that never scrolls: only its clipping is wanted, so nothing spills off the stage.
        stage.gameObject.AddComponent(new ScrollRect { horizontal = false, inertia = false });

        // The sky's horizon (the walkway's line in its art) sits on the stage's ground.
        float horizonAboveBottom = (TrackArt.background.height - 666f) * k;
        Piece(stage, "sky", TrackArt.background, new Vector2(0, AdTipClip.Ground - horizonAboveBottom), new Vector2(0.5f, 0f));
        var ground = Piece(stage, "track", TrackArt.strip, new Vector2(0, AdTipClip.Ground), new Vector2(0.5f, 1f));

        var dots = new Image[12];
        for (int i = 0; i < dots.Length; i++)
        {
            dots[i] = UiKit.Picture(UiKit.Box(stage.transform, "arc dot", Bottom, Vector2.Zero, new Vector2(12, 12)), AdCardArt.trailDot);
        }

        var ballShadow = UiKit.Box(stage.transform, "ball shadow", Bottom, Vector2.Zero, new Vector2(40, 12));
        UiKit.Picture(ballShadow, HazardArt.ballShadow);
        var looks = new[] { HazardArt.balls[0], HazardArt.balls[2] };
        var ball = UiKit.Picture(UiKit.Box(stage.transform, "ball", Bottom, Vector2.Zero, new Vector2(37, 37), new Vector2(0.5f, 0f)), looks[0]);

        var sprites = CharacterArt.Create(CharacterArt.Bramlo);
        var runnerShadow = UiKit.Box(stage.transform, "runner shadow", Bottom, Vector2.Zero, new Vector2(sprites.shadow.width * k, sprites.shadow.height * k));
        UiKit.Picture(runnerShadow, sprites.shadow);
        var first = sprites.idle[0];
        var runner = UiKit.Picture(UiKit.Box(stage.transform, "runner", Bottom, Vector2.Zero, new Vector2(first.width * k, first.height * k), new Vector2(0.5f, 0.02f)), first);

        var warning = UiKit.Picture(UiKit.Box(stage.transform, "warning", Bottom, new Vector2(148, 190), new Vector2(40, 40)), HazardArt.warningIcon);
        var nearMiss = UiKit.Picture(UiKit.Box(stage.transform, "near miss", Bottom, Vector2.Zero, new Vector2(52, 36)), HazardArt.plusOne);
        UiKit.Picture(UiKit.Fill(stage.transform, "frame"), AdCardArt.stageFrame);

        return new AdTipClip
        {
            ground = ground.rectTransform,
            runner = runner,
            runnerShadow = runnerShadow,
            ball = ball,
            ballShadow = ballShadow,
            warning = warning,
            nearMiss = nearMiss,
            dots = dots,
            idleFrames = sprites.idle,
            runFrames = sprites.run,
            stopFrames = sprites.stop,
            ballLooks = looks,
        };
    }

    /// <summary>A sprite at its own proportions and the stage's scale.</summary>
    private static Image Piece(RectTransform stage, string name, Sprite sprite, Vector2 at, Vector2 pivot) =>
        UiKit.Picture(UiKit.Box(stage.transform, name, Bottom, at, new Vector2(sprite.width * AdTipClip.StageScale, sprite.height * AdTipClip.StageScale), pivot), sprite);
}
