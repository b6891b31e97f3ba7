using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Input;

/// <summary>The game's view of the pointer. Button 0 is the primary pointer; there are no others.</summary>
public static class Input
{
    /// <summary>True while the game holds the pointer (presses begun on controls excluded).</summary>
    public static bool GetMouseButton(int button) => button == 0 && GameRuntime.Current.pointer.held;

    public static bool GetMouseButtonDown(int button) => button == 0 && GameRuntime.Current.pointer.heldStartedThisFrame;

    public static bool GetMouseButtonUp(int button) => button == 0 && GameRuntime.Current.pointer.heldEndedThisFrame;

    /// <summary>The pointer in viewport pixels, origin bottom-left.</summary>
    public static Vector3 mousePosition
    {
        get
        {
            var p = GameRuntime.Current.pointer.position;
            return new Vector3(p.X, p.Y, 0f);
        }
    }
}
