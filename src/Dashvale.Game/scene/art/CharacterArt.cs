/*
 * Draws the runner for a given skin and keeps the finished sprites in two caches guarded by one
 * lock. A pose is a small record of angles, foot positions and a face; building a skin pairs each
 * pose with a placement matrix and hands the sprite a callback that paints it. Painting derives a
 * second matrix for the body from that placement, then lays down layers from back to front: what
 * hangs behind, far arm, legs, body, headgear, face, near arm. Coordinates are pixels with y
 * growing downward, and angles are radians.
 */
namespace Dashvale.Game.Scene;

/// <summary>
/// The runner: a round, big-eyed blob facing right, in the headgear and with the detail of its
/// skin. Every pose is the same drawing with the body leaned and the limbs moved, and the
/// headgear and detail are drawn in body space, so all skins share one set of poses.
/// </summary>
public static class CharacterArt
{
    public const float PixelsPerUnit = 100f;

    /// <summary>Wide enough for horns and ears when the body leans back to stop.</summary>
    public const int FrameWidth = 123;
    /// <summary>
    /// The shoes' soles rest at y = 126.5, which leaves 3.5 pixels below them for the 3 pixel
    /// outline. AppIconArt divides by the idle sprite's height to size the icon's figure, so a
    /// taller frame also shrinks the character there.
    /// </summary>
    public const int FrameHeight = 130;

    /// <summary>Falling poses are turned, so they get a square canvas, wide enough for horns lying sideways.</summary>
    public const int FallSize = 170;

    /// <summary>
    /// Static fields initialise in the order they are written and Skins copies these presets, so
    /// each must stay above that list. Find searches only the list, so a preset left out of it
    /// cannot be looked up by name.
    /// </summary>
    public static readonly CharacterSkin Bramlo = new("bramlo", "Bramlo", Color.Hex("#FFC93C"), Color.Hex("#FF5E5B"), CharacterHeadgear.Cap, CharacterDetail.None, Color.Hex("#FFFFFF"));
    public static readonly CharacterSkin Pipsa = new("pipsa", "Pipsa", Color.Hex("#72E0B5"), Color.Hex("#7056E8"), CharacterHeadgear.Beanie, CharacterDetail.Scarf, Color.Hex("#FFD23F"));
    public static readonly CharacterSkin Tovi = new("tovi", "Tovi", Color.Hex("#7CC2FF"), Color.Hex("#FF9F1C"), CharacterHeadgear.Headphones, CharacterDetail.Stripes, Color.Hex("#D9EEFF"));
    public static readonly CharacterSkin Rumi = new("rumi", "Rumi", Color.Hex("#FF9CC2"), Color.Hex("#22B5BF"), CharacterHeadgear.Bow, CharacterDetail.Freckles, Color.Hex("#FFFFFF"));
    public static readonly CharacterSkin Oska = new("oska", "Oska", Color.Hex("#C9A4FF"), Color.Hex("#3DBE6B"), CharacterHeadgear.Sprout, CharacterDetail.Spots, Color.Hex("#A47CEB"));
    public static readonly CharacterSkin Ulf = new("ulf", "Ulf", Color.Hex("#F2C48D"), Color.Hex("#B7C3D4"), CharacterHeadgear.VikingHelmet, CharacterDetail.Beard, Color.Hex("#D9652B"));
    public static readonly CharacterSkin Miko = new("miko", "Miko", Color.Hex("#DDE2EC"), Color.Hex("#FF8FB1"), CharacterHeadgear.CatEars, CharacterDetail.Whiskers, Color.Hex("#FFFFFF"));
    public static readonly CharacterSkin Vesk = new("vesk", "Vesk", Color.Hex("#B9835A"), Color.Hex("#3B3355"), CharacterHeadgear.TopHat, CharacterDetail.Bowtie, Color.Hex("#E8415A"));
    public static readonly CharacterSkin Zuzu = new("zuzu", "Zuzu", Color.Hex("#B8E35A"), Color.Hex("#3D7BFF"), CharacterHeadgear.PropellerCap, CharacterDetail.Glasses, Color.Hex("#FF5E5B"));
    public static readonly CharacterSkin Kaia = new("kaia", "Kaia", Color.Hex("#3FC1C9"), Color.Hex("#FFC83D"), CharacterHeadgear.Crown, CharacterDetail.Cape, Color.Hex("#8A4FE0"));
    public static readonly CharacterSkin Nilo = new("nilo", "Nilo", Color.Hex("#F3EFE6"), Color.Hex("#E8415A"), CharacterHeadgear.Bandana, CharacterDetail.Eyepatch, Color.Hex("#FFFFFF"));
    public static readonly CharacterSkin Piko = new("piko", "Piko", Color.Hex("#FF7A59"), Color.Hex("#7A5CFF"), CharacterHeadgear.Flower, CharacterDetail.Confetti, Color.Hex("#FFD23F"));

    /// <summary>Every skin in shop order; the first is the one a new player wears.</summary>
    public static readonly IReadOnlyList<CharacterSkin> Skins = [Bramlo, Pipsa, Tovi, Rumi, Oska, Ulf, Miko, Vesk, Zuzu, Kaia, Nilo, Piko];

    private static readonly Color Ink = ArtPalette.Ink;
    /// <summary>
    /// Partly transparent, so the body colour shows through and one blush suits every skin.
    /// </summary>
    private static readonly Color Blush = Color.Hex("#FF7A8A").WithAlpha(0.55f);
    /// <summary>
    /// Entries are added on first request and nothing removes them, so callers asking again for a
    /// skin get the same sprite objects back.
    /// </summary>
    private static readonly Dictionary<CharacterSkin, CharacterSprites> Cache = [];
    private static readonly Dictionary<CharacterSkin, Sprite> KnockedOutCache = [];
    /// <summary>
    /// Guards both caches. It is held from the lookup until the new entry is stored, so two threads
    /// asking for the same skin cannot each build a set.
    /// </summary>
    private static readonly Lock CacheLock = new();

    // Body-space landmarks, in pixels of a 95-wide figure with the ground at y = 126.5 under the
    // shoes; the frame adds a margin on either side.
    private const float Margin = (FrameWidth - 95) / 2f;
    /// <summary>
    /// The fixed point of both squash and lean. The hips lie 10 pixels from it and the top of the
    /// body 75, so a lean of 0.2 shifts a hip by about 2 pixels but the top of the body by about
    /// 15.
    /// </summary>
    private static readonly Vector2 Pelvis = new(47f, 104f);
    internal static readonly Vector2 BodyCentre = new(47f, 66f);
    /// <summary>
    /// Half the width and height, so the body spans x 16 to 78 and y 29 to 103 before the pose
    /// moves it.
    /// </summary>
    private static readonly Vector2 BodyHalf = new(31f, 37f);
    /// <summary>
    /// Just under the half width of 31, which makes the top and bottom nearly round. BodyOutline
    /// adds its grow to this and to the half size alike, so the rim stays evenly spaced; a shrink
    /// beyond 29 would make the radius negative.
    /// </summary>
    private const float BodyRadius = 29f;
    private static readonly Vector2 BackShoulder = new(27f, 85f);
    private static readonly Vector2 FrontShoulder = new(65f, 87f);
    private static readonly Vector2 BackHip = new(39f, 98f);
    private static readonly Vector2 FrontHip = new(55f, 98f);
    internal static readonly Vector2 NearEye = new(52f, 60f);
    internal static readonly Vector2 FarEye = new(69f, 59f);
    internal static readonly Vector2 Mouth = new(61f, 72f);
    /// <summary>
    /// The height of a foot that stands on the ground. Leg puts the shoe's centre 2 pixels lower
    /// and the shoe is 5.5 from centre to sole, so 119 + 2 + 5.5 gives the ground at 126.5. Change
    /// one of these and the others must follow.
    /// </summary>
    private const float GroundFoot = 119f;
    private const float Outline = BodyPen.Outline;

    /// <summary>
    /// Which eyes FaceFeatures draws. Paint chooses it from the skin's detail, so it stays the same
    /// through all of a skin's poses, while Face changes with the pose.
    /// </summary>
    private enum Eyes
    {
        Both,
        Glasses,
        NearOnly,
    }

    private enum Face
    {
        Calm,
        Grin,
        Worried,
        Shocked,
        KnockedOut,
    }

    /// <summary>
    /// Feet are points in figure space and do not follow lean, bob or squash; arm angles are
    /// measured from hanging straight down. A positive lean tips the body forward and a positive
    /// bob lifts it. Only Fall turns the figure by spin, yet Paint adds spin to the limb and face
    /// angles, so a spin given to Frame or KnockedOut would twist those on an upright body.
    /// KnockedOut does not read shift either.
    /// </summary>
    private readonly record struct Pose(
        float lean,
        float bob,
        float squash,
        Vector2 backFoot,
        Vector2 frontFoot,
        float backFootTilt,
        float frontFootTilt,
        float backArm,
        float frontArm,
        Face face,
        float spin = 0f,
        Vector2 shift = default,
        int dust = 0,
        bool speedLines = false);

    /// <summary>The skin's sprites, drawn once per look and shared by every character that wears it.</summary>
    public static CharacterSprites Create(CharacterSkin skin)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue(skin, out var cached))
            {
                return cached;
            }

            var made = Build(skin);
            Cache[skin] = made;
            return made;
        }
    }

    /// <summary>
    /// The skin knocked out by a ball: X eyes, tongue out, limbs flung wide. Square and pivoted
    /// at the figure's middle, so it can spin in place as it is thrown.
    /// </summary>
    public static Sprite KnockedOut(CharacterSkin skin)
    {
        lock (CacheLock)
        {
            if (KnockedOutCache.TryGetValue(skin, out var cached))
            {
                return cached;
            }

            var centre = new Vector2(47f, 80f);
            var pose = new Pose(0f, 0f, 0.93f, new(20f, 114f), new(78f, 116f), 0.7f, -0.7f, 2.6f, -2.5f, Face.KnockedOut);
            // Moves the figure's middle (47, 80) to the canvas centre (85, 85), where the sprite's
            // pivot is. If the two parted, a spinning sprite would wobble round a point beside the
            // body.
            var place = Matrix3x2.CreateTranslation(new Vector2(FallSize / 2f) - centre);
            var made = new Sprite(skin.name + "_knocked_out", FallSize, FallSize, PixelsPerUnit, new Vector2(0.5f, 0.5f), c => Paint(c, pose, skin, place));
            KnockedOutCache[skin] = made;
            return made;
        }
    }

    /// <summary>The body's outline grown (or, negative, shrunk) by <paramref name="grow"/> pixels.</summary>
    internal static Vector2[] BodyOutline(float grow) =>
        ArtKit.RoundedBox(BodyCentre, BodyHalf + new Vector2(grow), BodyRadius + grow, 0f, 10);

    /// <summary>The preset of that name, or the default skin when there is none.</summary>
    public static CharacterSkin Find(string skinName)
    {
        foreach (var skin in Skins)
        {
            // Case is ignored, and a null name matches nothing, so it ends at the default like an
            // unknown one.
            if (string.Equals(skin.name, skinName, StringComparison.OrdinalIgnoreCase))
            {
                return skin;
            }
        }

        return Bramlo;
    }

    private static CharacterSprites Build(CharacterSkin skin)
    {
        string skinName = skin.name;
        var ground = GroundFoot;
        // Upright poses are only moved: 14 pixels of margin plus the pose's shift. The pivot is
        // the middle of the bottom edge, so frames of different poses stand on the same spot when
        // swapped.
        Sprite Frame(string pose, Pose p) =>
            new($"{skinName}_{pose}", FrameWidth, FrameHeight, PixelsPerUnit, new Vector2(0.5f, 0f), c => Paint(c, p, skin, Matrix3x2.CreateTranslation(p.shift + new Vector2(Margin, 0f))));

        Sprite Fall(string pose, Pose p)
        {
            // Turn the whole figure about its middle and sit the result on the canvas floor, its
            // middle 56 pixels above it.
            var centre = new Vector2(47f, 80f);
            // The order matters: the turn is about the figure's own middle, and only then does
            // that point move to (85, 114) plus the shift. Falling forward, with a shift of 6, it
            // lands at (91, 114). Moving first would swing the figure round a point it had already
            // left.
            var place = Matrix3x2.CreateRotation(p.spin, centre) * Matrix3x2.CreateTranslation(new Vector2(FallSize / 2f, FallSize - 56f) - centre + p.shift);
            return new Sprite($"{skinName}_{pose}", FallSize, FallSize, PixelsPerUnit, new Vector2(0.5f, 0f), c => Paint(c, p, skin, place));
        }

        // Breathing: the second frame squashes the body to 0.955 and lowers it half a pixel, so
        // its top sinks about 3.9 pixels while both feet stay put.
        var idle = new[]
        {
            Frame("idle0", new Pose(0f, 0f, 1f, new(39f, ground), new(56f, ground), 0f, 0f, -0.2f, 0.25f, Face.Calm)),
            Frame("idle1", new Pose(0f, -0.5f, 0.955f, new(39f, ground), new(56f, ground), 0f, 0f, -0.3f, 0.35f, Face.Calm)),
        };

        // One full stride. Frames 0 and 2 are the long steps with the legs' roles exchanged;
        // frames 1 and 3 are the passing steps, with the body lifted 3 pixels. Each arm swings
        // against the leg on its side. The shift of -4 takes back part of the room the forward
        // lean uses.
        var run = new[]
        {
            Frame("run0", new Pose(0.2f, 0f, 1f, new(21f, 108f), new(74f, ground), 0.6f, -0.2f, 1.1f, -1.0f, Face.Grin, shift: new(-4f, 0f), speedLines: true)),
            Frame("run1", new Pose(0.2f, 3f, 1.02f, new(47f, ground), new(63f, 105f), 0f, 0.3f, 0.25f, -0.2f, Face.Grin, shift: new(-4f, 0f), speedLines: true)),
            Frame("run2", new Pose(0.2f, 0f, 1f, new(72f, ground), new(23f, 108f), -0.2f, 0.6f, -1.0f, 1.1f, Face.Grin, shift: new(-4f, 0f), speedLines: true)),
            Frame("run3", new Pose(0.2f, 3f, 1.02f, new(61f, 105f), new(49f, ground), 0.3f, 0f, -0.2f, 0.25f, Face.Grin, shift: new(-4f, 0f), speedLines: true)),
        };

        var stop = new[]
        {
            Frame("stop0", new Pose(-0.22f, 0f, 0.98f, new(36f, ground), new(71f, ground), 0f, -0.35f, -2.3f, 2.1f, Face.Worried, shift: new(3f, 0f), dust: 1)),
            Frame("stop1", new Pose(-0.27f, 1f, 0.97f, new(34f, ground), new(72f, ground), 0f, -0.4f, -2.6f, 2.45f, Face.Worried, shift: new(3f, 0f), dust: 2)),
        };

        var fallForward = Fall("fall_forward", new Pose(0f, 0f, 1f, new(24f, 112f), new(38f, 116f), 0.5f, 0.8f, 2.5f, 2.0f, Face.Shocked, spin: 1.15f, shift: new(6f, 0f)));
        var fallBackward = Fall("fall_backward", new Pose(0f, 0f, 1f, new(66f, 108f), new(80f, 104f), -0.6f, -0.8f, -2.6f, -2.0f, Face.Shocked, spin: -1.15f, shift: new(-6f, 0f)));

        // The skin gives this only its name; the drawing is the same for all of them.
        var shadow = new Sprite($"{skinName}_shadow", 100, 30, PixelsPerUnit, c =>
            ArtKit.SoftEllipse(c, new Vector2(50f, 15f), 46f, 13f, Ink.WithAlpha(0.32f), 6));

        return new CharacterSprites(skinName, idle, run, stop, fallForward, fallBackward, shadow);
    }

    private static void Paint(VectorCanvas c, Pose p, CharacterSkin skin, Matrix3x2 place)
    {
        var body = skin.body;
        var accent = skin.accent;
        // Applied left to right: squash about the pelvis, bob, lean about the pelvis, then
        // placement. Squash also widens the body to suggest constant volume: at 0.955 the width
        // becomes 1 + 0.045 * 0.6 = 1.027.
        var bodyMatrix =
            Matrix3x2.CreateScale(new Vector2(1f + ((1f - p.squash) * 0.6f), p.squash), Pelvis) *
            Matrix3x2.CreateTranslation(0f, -p.bob) *
            Matrix3x2.CreateRotation(p.lean, Pelvis) *
            place;
        var pen = new BodyPen(c, bodyMatrix);
        // B is for points that belong to the body and W for points that belong to the figure as a
        // whole, such as feet, dust and speed lines. Sending a foot through B would drag it off
        // the ground whenever the body leans or bobs.
        Vector2 B(Vector2 v) => Vector2.Transform(v, bodyMatrix);
        Vector2 W(Vector2 v) => Vector2.Transform(v, place);

        var skinShade = ArtKit.Darken(body, 0.18f);
        var legFar = ArtKit.Darken(body, 0.3f);
        var accentShade = ArtKit.Darken(accent, 0.2f);

        // Painted first so the figure covers them, and placed with W so they stay level while the
        // body leans.
        if (p.speedLines)
        {
            for (int i = 0; i < 3; i++)
            {
                float y = 58f + (i * 16f);
                c.Line(W(new(8f + (i * 3f), y)), W(new(17f + (i * 2f), y)), 3.5f, Ink.WithAlpha(0.28f));
            }
        }

        // What hangs behind the body (a cape, ears, knot tails), then the far arm and both legs.
        DetailArt.Behind(pen, skin);
        HeadgearArt.Behind(pen, skin);
        Arm(c, B(BackShoulder), p.lean + p.spin, p.backArm, skinShade);
        // The hip follows the body and the foot does not, so the leg stretches between them. The
        // far leg and shoe are darker than the near ones, which keeps the two apart where they
        // cross.
        Leg(c, B(BackHip), W(p.backFoot), p.backFootTilt + p.spin, legFar, accentShade);
        Leg(c, B(FrontHip), W(p.frontFoot), p.frontFootTilt + p.spin, skinShade, accent);

        // The body goes over the far arm and both legs, hiding the ends where they join it.
        pen.Outlined(body, BodyOutline(0f));
        pen.Fill(ArtKit.Lighten(body, 0.4f), ArtKit.Ellipse(new(52f, 88f), 16f, 11f, 32));
        DetailArt.OnBody(pen, skin);
        pen.Fill(ArtKit.Lighten(body, 0.55f).WithAlpha(0.7f), ArtKit.Ellipse(new(27f, 60f), 4f, 9f, 20, 0.25f));

        // Before the face, so the eyes stay on top where the headgear reaches down to them.
        HeadgearArt.Front(pen, skin);

        var eyes = skin.detail switch
        {
            CharacterDetail.Glasses => Eyes.Glasses,
            CharacterDetail.Eyepatch => Eyes.NearOnly,
            _ => Eyes.Both,
        };
        // B places the face's points, but radii, short offsets and arc angles never pass through
        // the matrix, so the turn is handed over separately for them.
        FaceFeatures(c, p.face, B, p.lean + p.spin, eyes, skin.trim);
        DetailArt.OnFace(pen, skin);

        // Last of the limbs, so the near arm swings in front of the body and face.
        Arm(c, B(FrontShoulder), p.lean + p.spin, p.frontArm, body);

        if (p.dust > 0)
        {
            var dust = Color.Hex("#D8CBB4");
            var dustInk = Color.Hex("#A8977C");
            // The second stopping frame enlarges the puffs: the first grows from radius 4 to 5.2
            // and the second drifts up from y = 113 to 112.4. A third puff appears only then.
            float grow = p.dust == 2 ? 1.3f : 1f;
            ArtKit.OutlinedCircle(c, W(new(84f, 123f)), 4f * grow, dust, dustInk, 1.5f);
            ArtKit.OutlinedCircle(c, W(new(86f - grow, 115f - (grow * 2f))), 2.6f * grow, dust, dustInk, 1.5f);
            if (p.dust == 2)
            {
                ArtKit.OutlinedCircle(c, W(new(80f, 111f)), 2.2f, dust, dustInk, 1.3f);
            }
        }
    }

    /// <summary>An arm swung <paramref name="angle"/> radians forward from hanging straight down.</summary>
    private static void Arm(VectorCanvas c, Vector2 shoulder, float bodyTurn, float angle, Color colour)
    {
        // At 0 the hand is straight below the shoulder, and at a quarter turn it is level with it
        // in front. In the first running frame the near arm has -1.0 + 0.2 = -0.8, which puts the
        // hand about 10.8 pixels behind and 10.5 below.
        float a = angle + bodyTurn;
        var hand = shoulder + (new Vector2(MathF.Sin(a), MathF.Cos(a)) * 15f);
        ArtKit.OutlinedLine(c, shoulder, hand, 9f, colour, Ink, Outline);
        ArtKit.OutlinedCircle(c, hand, 5.5f, colour, Ink, Outline);

        // Paint the arm again so the hand's rim does not cut across the wrist.
        c.Line(shoulder, hand, 9f, colour);
    }

    private static void Leg(VectorCanvas c, Vector2 hip, Vector2 foot, float tilt, Color colour, Color shoe)
    {
        ArtKit.OutlinedLine(c, hip, foot, 10f, colour, Ink, Outline);
        var rot = Matrix3x2.CreateRotation(tilt);
        // The offset is turned with the shoe, so a tilted shoe pivots about the ankle instead of
        // sliding off the end of the leg.
        var shoeCentre = foot + Vector2.Transform(new Vector2(3f, 2f), rot);
        var shape = ArtKit.RoundedBox(shoeCentre, new Vector2(9.5f, 5.5f), 5f, tilt, 6);
        ArtKit.Outlined(c, shoe, Ink, Outline, shape);
        c.Polygon(ArtKit.Lighten(shoe, 0.5f), ArtKit.RoundedBox(shoeCentre + Vector2.Transform(new Vector2(-1f, 3.2f), rot), new Vector2(8f, 1.6f), 1.5f, tilt, 4));
    }

    private static void FaceFeatures(VectorCanvas c, Face face, Func<Vector2, Vector2> at, float turn, Eyes eyes, Color frame)
    {
        var white = Color.white;
        // This face has its own eyes and mouth and returns here, which is why the switch further
        // down has no case for it.
        if (face == Face.KnockedOut)
        {
            KnockedOutFace(c, at, turn, eyes, frame);
            return;
        }

        bool shocked = face == Face.Shocked;

        // Behind lenses the eyes shrink a little, so each frame shows round its eye.
        bool glasses = eyes == Eyes.Glasses;
        float k = glasses ? 0.82f : 1f;
        // The plain eyes' centres are 17 pixels apart and their radii add up to 17.5, or 20.5 when
        // shocked, so the whites overlap. That makes the drawing order below matter.
        float nearR = (shocked ? 11f : 9.5f) * k, farR = (shocked ? 9.5f : 8f) * k;
        float pupilNear = (shocked ? 3.4f : 5.6f) * k, pupilFar = (shocked ? 3f : 4.8f) * k;
        var nearEye = at(NearEye);
        var farEye = at(FarEye);
        var turnBy = Matrix3x2.CreateRotation(turn);
        // The pupils sit forward and slightly down, in the direction of running. A shocked face
        // has no offset and smaller pupils, so it stares straight out with more white showing.
        var look = Vector2.Transform(new Vector2(shocked ? 0f : 2.4f, shocked ? 0f : 0.8f) * k, turnBy);
        var glint = Vector2.Transform(new Vector2(-1.8f, -2.4f) * k, turnBy);

        if (glasses)
        {
            // Frame by frame, far then near, so the near frame sits in front.
            c.Line(farEye, farEye + Vector2.Transform(new Vector2(11f, -2f), turnBy), 2.4f, Ink);
            ArtKit.OutlinedCircle(c, farEye, 10.6f, frame, Ink, 2f);
            ArtKit.OutlinedCircle(c, farEye, farR, white, Ink, 2.2f);
            c.Circle(farEye + look, pupilFar, Ink);
            c.Circle(farEye + look + glint, (shocked ? 1.1f : 1.8f) * k, white);
            c.Line(nearEye, nearEye + Vector2.Transform(new Vector2(-16f, -2f), turnBy), 2.4f, Ink);
            ArtKit.OutlinedCircle(c, nearEye, 12f, frame, Ink, 2f);
            ArtKit.OutlinedCircle(c, nearEye, nearR, white, Ink, 2.2f);
            c.Circle(nearEye + look, pupilNear, Ink);
            c.Circle(nearEye + look + glint, (shocked ? 1.3f : 2.2f) * k, white);
        }
        else
        {
            // Both whites before the pupils, so neither white hides a pupil.
            bool far = eyes != Eyes.NearOnly;
            ArtKit.OutlinedCircle(c, nearEye, nearR, white, Ink, 2.2f);
            if (far)
            {
                ArtKit.OutlinedCircle(c, farEye, farR, white, Ink, 2.2f);
            }

            c.Circle(nearEye + look, pupilNear, Ink);
            c.Circle(nearEye + look + glint, shocked ? 1.3f : 2.2f, white);
            if (far)
            {
                c.Circle(farEye + look, pupilFar, Ink);
                c.Circle(farEye + look + glint, shocked ? 1.1f : 1.8f, white);
            }
        }

        c.Circle(at(new(72f, 73f)), 4.5f, Blush);
        c.Circle(at(new(42f, 74f)), 4f, Blush);

        var mouth = at(Mouth);
        switch (face)
        {
            case Face.Calm:
                // With y downward, angles from 0 to pi pass through the bottom of the circle, so
                // this arc is a smile. Trimming 0.35 from each end keeps it narrower than a half
                // circle.
                ArtKit.Arc(c, mouth, 4.5f, turn + 0.35f, turn + MathF.PI - 0.35f, 2.4f, Ink, 8);
                break;
            case Face.Grin:
                {
                    var open = ArtKit.EllipseSlice(Vector2.Zero, 6f, 5.5f, 0f, MathF.PI, 10);
                    // The mouth and tongue are shaped round the origin, so they must be turned
                    // before they are moved to the mouth's place.
                    var rot = Matrix3x2.CreateRotation(turn) * Matrix3x2.CreateTranslation(mouth + new Vector2(0f, -1f));
                    c.Polygon(Ink, [.. open.Select(v => Vector2.Transform(v, rot))]);
                    var tongue = ArtKit.EllipseSlice(new Vector2(0.5f, 5f), 3.5f, 2.2f, MathF.PI, MathF.Tau, 8);
                    c.Polygon(Color.Hex("#FF6F7D"), [.. tongue.Select(v => Vector2.Transform(v, rot))]);
                    break;
                }

            case Face.Worried:
                c.Circle(mouth + new Vector2(0f, 1f), 3.2f, Ink);
                Brow(c, at(new(46f, 47.5f)), at(new(55f, 49.5f)));
                Brow(c, at(new(66f, 49.5f)), at(new(74f, 47.5f)));
                break;
            case Face.Shocked:
                c.Circle(mouth + new Vector2(0f, 2f), 5f, Ink);
                c.Circle(mouth + new Vector2(0.5f, 4f), 2.4f, Color.Hex("#FF6F7D"));
                break;
        }
    }

    private static void KnockedOutFace(VectorCanvas c, Func<Vector2, Vector2> at, float turn, Eyes eyes, Color frame)
    {
        var nearEye = at(NearEye);
        var farEye = at(FarEye);
        var turnBy = Matrix3x2.CreateRotation(turn);
        if (eyes == Eyes.Glasses)
        {
            c.Line(farEye, farEye + Vector2.Transform(new Vector2(11f, -2f), turnBy), 2.4f, Ink);
            ArtKit.OutlinedCircle(c, farEye, 10.6f, frame, Ink, 2f);
            c.Line(nearEye, nearEye + Vector2.Transform(new Vector2(-16f, -2f), turnBy), 2.4f, Ink);
            ArtKit.OutlinedCircle(c, nearEye, 12f, frame, Ink, 2f);
            // These match the size of a shocked eye behind lenses: 11 * 0.82 is about 9 and 9.5 *
            // 0.82 about 7.8. Both whites come after both frames, so the near frame cannot cut
            // into the far lens.
            ArtKit.OutlinedCircle(c, farEye, 7.8f, Color.white, Ink, 2f);
            ArtKit.OutlinedCircle(c, nearEye, 9f, Color.white, Ink, 2f);
        }

        // Without glasses there is no white beneath, and the cross lies straight on the body
        // colour.
        Cross(c, nearEye, 6.5f, turnBy);
        if (eyes != Eyes.NearOnly)
        {
            Cross(c, farEye, 5.5f, turnBy);
        }

        c.Circle(at(new(72f, 73f)), 4.5f, Blush);
        c.Circle(at(new(42f, 74f)), 4f, Blush);

        // A slack open mouth with the tongue lolling out of its corner.
        var mouth = at(Mouth);
        c.Circle(mouth + Vector2.Transform(new Vector2(0f, 1.5f), turnBy), 4.6f, Ink);
        ArtKit.OutlinedCircle(c, mouth + Vector2.Transform(new Vector2(2.5f, 6f), turnBy), 3.4f, Color.Hex("#FF6F7D"), Ink, 1.6f);
    }

    private static void Cross(VectorCanvas c, Vector2 centre, float half, Matrix3x2 turnBy)
    {
        // Half is measured along each axis, so a stroke reaches 1.41 times as far from the centre:
        // 6.5 gives 9.2 and 5.5 gives 7.8, just enough to span the whites drawn behind glasses.
        var a = Vector2.Transform(new Vector2(half, half), turnBy);
        var b = Vector2.Transform(new Vector2(half, -half), turnBy);
        c.Line(centre - a, centre + a, 3.4f, Ink);
        c.Line(centre - b, centre + b, 3.4f, Ink);
    }

    /// <summary>
    /// Takes points already mapped to the canvas, unlike the landmarks, which still need the body
    /// matrix.
    /// </summary>
    private static void Brow(VectorCanvas c, Vector2 a, Vector2 b) => c.Line(a, b, 2.6f, Ink);
}
