using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Input;

/// <summary>
/// The game's view of the pointer and the keyboard. Button 0 is the primary pointer; there are
/// no others. Keys and the wheel are desktop extras: a phone reports neither.
/// </summary>
public static class Input
{
    /// <summary>True while the game holds the pointer (presses begun on controls excluded).</summary>
    public static bool GetMouseButton(int button) => button == 0 && GameRuntime.Current.pointer.held;

    public static bool GetMouseButtonDown(int button) => button == 0 && GameRuntime.Current.pointer.heldStartedThisFrame;

    public static bool GetMouseButtonUp(int button) => button == 0 && GameRuntime.Current.pointer.heldEndedThisFrame;

    /// <summary>The pointer in screen pixels (the playfield's, see <see cref="Screen"/>), origin bottom-left.</summary>
    public static Vector3 mousePosition
    {
        get
        {
            var runtime = GameRuntime.Current;
            var p = runtime.playfield.FromViewport(runtime.pointer.position);
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    /// <summary>The wheel's movement this frame (y up, x right), in notches.</summary>
    public static Vector2 mouseScrollDelta => GameRuntime.Current.pointer.scrollDelta;

    public static bool GetKey(KeyCode key) => GameRuntime.Current.keyboard.IsDown(key);

    public static bool GetKeyDown(KeyCode key) => GameRuntime.Current.keyboard.PressedThisFrame(key);

    public static bool GetKeyUp(KeyCode key) => GameRuntime.Current.keyboard.ReleasedThisFrame(key);

    /// <summary>Marks this frame's press of the key as acted on, so a later handler does not act on it too.</summary>
    public static void UseKey(KeyCode key) => GameRuntime.Current.keyboard.Use(key);

    /// <summary>
    /// Whether someone already acted on this frame's press of the key (the menus' focus takes
    /// Enter and Esc before any Update runs), so a second handler leaves it alone.
    /// </summary>
    public static bool IsKeyUsed(KeyCode key) => GameRuntime.Current.keyboard.WasUsed(key);
}
