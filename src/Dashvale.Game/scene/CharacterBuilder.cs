/*
 * Assembles a character from a skin and offers it by name through Resources. RegisterSkins stores
 * one template per skin, whose factory calls Build. Build creates the poses, then hangs body,
 * shadow and burst under a root that holds the rigid body, trigger and player controller.
 * Controller turns the same poses into clips and triggers, and the animator applies them to the
 * body child.
 */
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
        // The trigger, body and shadow are all measured from this resting height. The trigger
        // spans -0.24 - 0.5 ± 0.56, which is -1.3 to -0.18. AttractMode's body box repeats those
        // edges and the half width of 0.31, so change them together.
        root.transform.position = new Vector3(0f, -0.24f, 0f);
        root.AddComponent(new Rigidbody2D { gravityScale = 1.6f, mass = 1f });

        // Feet at the walkway (-1.3), head a little above the centre line.
        root.AddComponent(new BoxCollider2D { size = new Vector2(0.62f, 1.12f), offset = new Vector2(0f, -0.5f), isTrigger = true });

        // Adding 0.24 cancels the root's own height, so the body's origin sits on the walkway:
        // with the walkway at -1.3 the local height is -1.06.
        var body = new GameObject("body", root.transform, new Vector3(0f, Tuning.WalkwayTop + 0.24f, 0f)) { layer = Layers.Player };
        var renderer = body.AddComponent(new SpriteRenderer { sprite = sprites.idle[0], sortingOrder = 5 });

        var shadow = new GameObject("shadow", root.transform) { layer = Layers.Player };
        shadow.AddComponent(new SpriteRenderer { sprite = sprites.shadow, sortingOrder = 1 });
        // minHight equals the root's resting height, so moving one means moving the other.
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

        // The animator sits on the root but targets the child's renderer and transform, so a fall
        // tips the picture and leaves the trigger upright.
        var animator = root.AddComponent(new Animator { controller = Controller(sprites), spriteTarget = renderer, poseTarget = body.transform });
        root.AddComponent(new PlayerController
        {
            forwardSpeed = Tuning.ForwardSpeed,
            backwardSpeed = Tuning.BackwardSpeed,
            dyingParticles = burst,
            anim = animator,
            shadow = shadow,
        });
        return root;
    }

    /// <summary>The character's poses and the triggers between them; the shop's previews play the same one.</summary>
    internal static AnimatorController Controller(CharacterSprites sprites)
    {
        var idle = new AnimationClip(CharacterAnimation.Idle) { frames = sprites.idle, framesPerSecond = 3f };
        var run = new AnimationClip(CharacterAnimation.Run) { frames = sprites.run, framesPerSecond = 12f };
        var stop = new AnimationClip(CharacterAnimation.Stop) { frames = sprites.stop, framesPerSecond = 6f };
        // There is only one picture here: the motion comes from the rotation keys, 0 to -80 over
        // 0.6 seconds. With looping off the fall does not start again.
        var fallForward = new AnimationClip(CharacterAnimation.FallForward)
        {
            frames = [sprites.fallForward],
            loop = false,
            rotationKeys = [(0f, 0f), (0.6f, -80f)],
        };
        var fallBackward = new AnimationClip(CharacterAnimation.FallBackward)
        {
            frames = [sprites.fallBackward],
            loop = false,
            rotationKeys = [(0f, 0f), (0.6f, 80f)],
        };
        var controller = new AnimatorController("character")
            .AddState(CharacterAnimation.Idle, idle)
            .AddState(CharacterAnimation.Run, run)
            .AddState(CharacterAnimation.Stop, stop)
            .AddState(CharacterAnimation.FallForward, fallForward)
            .AddState(CharacterAnimation.FallBackward, fallBackward);
        // Each transition leaves from AnyState, so a trigger works whatever pose is playing. A
        // trigger has the name of its target state, except Reset, which leads to Idle.
        controller.AddTransition(AnimatorController.AnyState, CharacterAnimation.Run, CharacterAnimation.Run)
            .AddTransition(AnimatorController.AnyState, CharacterAnimation.Stop, CharacterAnimation.Stop)
            .AddTransition(AnimatorController.AnyState, CharacterAnimation.FallForward, CharacterAnimation.FallForward)
            .AddTransition(AnimatorController.AnyState, CharacterAnimation.FallBackward, CharacterAnimation.FallBackward)
            .AddTransition(AnimatorController.AnyState, CharacterAnimation.Reset, CharacterAnimation.Idle);
        return controller;
    }
}
