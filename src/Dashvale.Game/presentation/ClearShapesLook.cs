using Dashvale.Game.Scene;

namespace Dashvale.Game.Presentation;

/// <summary>
/// Dresses a ball or the sniper's shot in its "Clear shapes" look while the player's option is
/// on (<see cref="Platform.DesktopOptions.clearShapes"/>, as the sound manager holds it), and in
/// its plain look otherwise. It reads the option when its object is made or handed out again,
/// and <see cref="ApplyToAll"/> turns the ones already in play when the option changes. Drawing
/// only: nothing that moves, collides or logs looks at it.
/// </summary>
public sealed class ClearShapesLook : Component
{
    private SpriteRenderer? body;

    // The look the builder gave the body; a pooled tree puts it back before it is handed out again.
    private Sprite? plain;

    protected override void Awake()
    {
        body = GetComponent<SpriteRenderer>();
        plain = body?.sprite;
        Apply(IsOn());
    }

    protected override void OnReuse()
    {
        body = null;
        plain = null;
    }

    /// <summary>Shows the clear look when <paramref name="on"/>, the builder's look otherwise.</summary>
    public void Apply(bool on)
    {
        if (body != null && plain != null)
        {
            body.sprite = on ? ClearShapeArt.For(plain) : plain;
        }
    }

    /// <summary>Turns every ball and shot in play to the option as the sound manager holds it now.</summary>
    public static void ApplyToAll()
    {
        bool on = IsOn();
        foreach (var look in FindObjectsOfType<ClearShapesLook>())
        {
            look.Apply(on);
        }
    }

    private static bool IsOn()
    {
        var sound = SoundManager.instance;
        return sound != null && sound.IsAlive() && sound.desktopOptions.clearShapes;
    }
}
