using Dashvale.Game.Core;
using Dashvale.Game.Player;

namespace Dashvale.Game.Scene;

/// <summary>
/// Builds a character for a skin: the body with its poses, its trigger, its shadow and its
/// burst. The root carries the physics and the controller; the poses play on a child so the
/// animation never fights the physics.
/// </summary>
public static class CharacterBuilder
{
    public const string ResourcePrefix = Economy.SkinManager.ResourcePrefix;

    // The falling figure's middle above its pivot (56 of the fall canvas's pixels), and how its
    // tumble speeds up: degrees a second at the edge, and more each second after.
    private const float TumbleMiddle = 0.56f;
    private const float TumbleStartSpeed = 150f;
    private const float TumbleSpeedUp = 450f;
    private const float TumbleKeyStep = 0.025f;
    private const int TumbleKeys = 100;

    /// <summary>Registers a template for every skin under "Skins/skin_" and its name.</summary>
    public static void RegisterSkins()
    {
        foreach (var skin in CharacterArt.Skins)
        {
            // Each factory closes over its own skin, so a template builds the skin it was
            // registered for, whenever it runs.
            var captured = skin;
            Resources.Register(ResourcePrefix + skin.name, new Template("skin_" + skin.name, () => Build(captured)));
        }
    }

    public static GameObject Build(CharacterSkin skin)
    {
        var sprites = CharacterArt.Create(skin);
        var root = new GameObject("player " + skin.name) { layer = Layers.Player };
        root.transform.position = new Vector3(0f, -0.24f, 0f);
        root.AddComponent(new Rigidbody2D { gravityScale = 1.6f, mass = 1f });

        // Feet at the walkway (-1.3), head a little above the centre line.
        root.AddComponent(new BoxCollider2D { size = new Vector2(0.62f, 1.12f), offset = new Vector2(0f, -0.5f), isTrigger = true });

        var body = new GameObject("body", root.transform, new Vector3(0f, Tuning.WalkwayTop + 0.24f, 0f)) { layer = Layers.Player };
        var renderer = body.AddComponent(new SpriteRenderer { sprite = sprites.idle[0], sortingOrder = 5 });

        var shadow = new GameObject("shadow", root.transform) { layer = Layers.Player };
        shadow.AddComponent(new SpriteRenderer { sprite = sprites.shadow, sortingOrder = 1 });
        shadow.AddComponent(new ShadowController { maxHight = 1.6f, minHight = -0.24f, shadowScaleMultipler = 1f });

        var burst = new GameObject("dying particles", root.transform);
        burst.AddComponent(new ParticleSystem
        {
            burstCount = 36,
            startLifetime = 0.9f,
            startSpeed = 5f,
            speedVariation = 0.35f,
            spreadAngle = 70f,
            gravityModifier = 0.9f,
            startSize = 0.2f,
            endSize = 0.05f,
            startColor = skin.body,
            endColor = skin.accent.WithAlpha(0f),
            drag = 0.6f,
            sortingLayerName = SortingLayerNames.Effects,
        });

        var animator = root.AddComponent(new Animator { controller = Controller(sprites), spriteTarget = renderer, poseTarget = body.transform });
        root.AddComponent(new PlayerController
        {
            forwardSpeed = Tuning.ForwardSpeed,
            backwardSpeed = Tuning.BackwardSpeed,
            dyingParticles = burst,
            anim = animator,
            shadow = shadow,
            knockedOutSprite = CharacterArt.KnockedOut(skin),
        });
        return root;
    }

    /// <summary>The character's poses and the triggers between them; the shop's previews play the same one.</summary>
    internal static AnimatorController Controller(CharacterSprites sprites)
    {
        var idle = new AnimationClip(CharacterAnimation.Idle) { frames = sprites.idle, framesPerSecond = 3f };
        var run = new AnimationClip(CharacterAnimation.Run) { frames = sprites.run, framesPerSecond = 12f };
        var stop = new AnimationClip(CharacterAnimation.Stop) { frames = sprites.stop, framesPerSecond = 6f };
        var fallForward = Tumble(CharacterAnimation.FallForward, sprites.fallForward, -1f);
        var fallBackward = Tumble(CharacterAnimation.FallBackward, sprites.fallBackward, 1f);
        var controller = new AnimatorController("character")
            .AddState(CharacterAnimation.Idle, idle)
            .AddState(CharacterAnimation.Run, run)
            .AddState(CharacterAnimation.Stop, stop)
            .AddState(CharacterAnimation.FallForward, fallForward)
            .AddState(CharacterAnimation.FallBackward, fallBackward);
        controller.AddTransition(AnimatorController.AnyState, CharacterAnimation.Run, CharacterAnimation.Run)
            .AddTransition(AnimatorController.AnyState, CharacterAnimation.Stop, CharacterAnimation.Stop)
            .AddTransition(AnimatorController.AnyState, CharacterAnimation.FallForward, CharacterAnimation.FallForward)
            .AddTransition(AnimatorController.AnyState, CharacterAnimation.FallBackward, CharacterAnimation.FallBackward)
            .AddTransition(AnimatorController.AnyState, CharacterAnimation.Reset, CharacterAnimation.Idle);
        return controller;
    }

    /// <summary>
    /// A fall that tips over the edge and tumbles faster and faster as it drops, turning about the
    /// figure's middle rather than its feet. Only the drawn body turns; the falling root is the
    /// physics' alone.
    /// </summary>
    private static AnimationClip Tumble(string name, Sprite frame, float turn)
    {
        var rotations = new (float, float)[TumbleKeys + 1];
        var offsets = new (float, Vector2)[TumbleKeys + 1];
        for (int i = 0; i <= TumbleKeys; i++)
        {
            float t = i * TumbleKeyStep;
            float degrees = turn * ((TumbleStartSpeed * t) + (TumbleSpeedUp * t * t));
            float radians = degrees * (MathF.PI / 180f);

            // Turning about the pivot by the angle, then moving back so the middle stays put.
            rotations[i] = (t, degrees);
            offsets[i] = (t, new Vector2(TumbleMiddle * DeterministicMath.Sin(radians), TumbleMiddle * (1f - DeterministicMath.Cos(radians))));
        }

        return new AnimationClip(name) { frames = [frame], loop = false, rotationKeys = rotations, offsetKeys = offsets };
    }
}
