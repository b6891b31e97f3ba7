using Dashvale.Engine.Hosting;
using Dashvale.Engine.Input;
using Dashvale.Engine.Loop;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Dashvale.Desktop;

/// <summary>
/// The window's mouse, keys and gamepads, gathered once before each frame. raylib keeps their
/// state once a frame; what arrived between two frames is read from its queue of key presses and,
/// for the mouse, from the X server's own button events, so a press and release inside one frame
/// still reach the game once, in order (<see cref="PressLatch"/>). The pointer is the left button,
/// the hold key or the pad's A; the pad's buttons are keys: A the hold key, B Esc, Start the pause key, the d-pad and the
/// stick the arrows. F11 and Alt+Enter are the window's (<see cref="FullscreenKeys"/>): the Enter of
/// that chord never reaches the game.
/// </summary>
internal sealed class WindowDevices : IFrameInput, IDisposable
{
    // The keys the game can ask about, and the raylib keys behind each (the keypad's Enter is Enter).
    private static readonly (KeyCode code, KeyboardKey key, KeyboardKey also)[] Keys =
    [
        (KeyCode.Return, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (KeyCode.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (KeyCode.LeftArrow, KeyboardKey.Left, KeyboardKey.Null),
        (KeyCode.RightArrow, KeyboardKey.Right, KeyboardKey.Null),
        (KeyCode.UpArrow, KeyboardKey.Up, KeyboardKey.Null),
        (KeyCode.DownArrow, KeyboardKey.Down, KeyboardKey.Null),
        (KeyCode.F12, KeyboardKey.F12, KeyboardKey.Null),
        (KeyCode.P, KeyboardKey.P, KeyboardKey.Null),
        (KeyCode.Space, KeyboardKey.Space, KeyboardKey.Null),

        // The keys the hold, pause and screenshot keys may be bound to.
        (KeyCode.A, KeyboardKey.A, KeyboardKey.Null),
        (KeyCode.B, KeyboardKey.B, KeyboardKey.Null),
        (KeyCode.C, KeyboardKey.C, KeyboardKey.Null),
        (KeyCode.D, KeyboardKey.D, KeyboardKey.Null),
        (KeyCode.E, KeyboardKey.E, KeyboardKey.Null),
        (KeyCode.F, KeyboardKey.F, KeyboardKey.Null),
        (KeyCode.G, KeyboardKey.G, KeyboardKey.Null),
        (KeyCode.H, KeyboardKey.H, KeyboardKey.Null),
        (KeyCode.I, KeyboardKey.I, KeyboardKey.Null),
        (KeyCode.J, KeyboardKey.J, KeyboardKey.Null),
        (KeyCode.K, KeyboardKey.K, KeyboardKey.Null),
        (KeyCode.L, KeyboardKey.L, KeyboardKey.Null),
        (KeyCode.M, KeyboardKey.M, KeyboardKey.Null),
        (KeyCode.N, KeyboardKey.N, KeyboardKey.Null),
        (KeyCode.O, KeyboardKey.O, KeyboardKey.Null),
        (KeyCode.Q, KeyboardKey.Q, KeyboardKey.Null),
        (KeyCode.R, KeyboardKey.R, KeyboardKey.Null),
        (KeyCode.S, KeyboardKey.S, KeyboardKey.Null),
        (KeyCode.T, KeyboardKey.T, KeyboardKey.Null),
        (KeyCode.U, KeyboardKey.U, KeyboardKey.Null),
        (KeyCode.V, KeyboardKey.V, KeyboardKey.Null),
        (KeyCode.W, KeyboardKey.W, KeyboardKey.Null),
        (KeyCode.X, KeyboardKey.X, KeyboardKey.Null),
        (KeyCode.Y, KeyboardKey.Y, KeyboardKey.Null),
        (KeyCode.Z, KeyboardKey.Z, KeyboardKey.Null),
        (KeyCode.Digit0, KeyboardKey.Zero, KeyboardKey.Kp0),
        (KeyCode.Digit1, KeyboardKey.One, KeyboardKey.Kp1),
        (KeyCode.Digit2, KeyboardKey.Two, KeyboardKey.Kp2),
        (KeyCode.Digit3, KeyboardKey.Three, KeyboardKey.Kp3),
        (KeyCode.Digit4, KeyboardKey.Four, KeyboardKey.Kp4),
        (KeyCode.Digit5, KeyboardKey.Five, KeyboardKey.Kp5),
        (KeyCode.Digit6, KeyboardKey.Six, KeyboardKey.Kp6),
        (KeyCode.Digit7, KeyboardKey.Seven, KeyboardKey.Kp7),
        (KeyCode.Digit8, KeyboardKey.Eight, KeyboardKey.Kp8),
        (KeyCode.Digit9, KeyboardKey.Nine, KeyboardKey.Kp9),
        (KeyCode.F1, KeyboardKey.F1, KeyboardKey.Null),
        (KeyCode.F2, KeyboardKey.F2, KeyboardKey.Null),
        (KeyCode.F3, KeyboardKey.F3, KeyboardKey.Null),
        (KeyCode.F4, KeyboardKey.F4, KeyboardKey.Null),
        (KeyCode.F5, KeyboardKey.F5, KeyboardKey.Null),
        (KeyCode.F6, KeyboardKey.F6, KeyboardKey.Null),
        (KeyCode.F7, KeyboardKey.F7, KeyboardKey.Null),
        (KeyCode.F8, KeyboardKey.F8, KeyboardKey.Null),
        (KeyCode.F9, KeyboardKey.F9, KeyboardKey.Null),
        (KeyCode.F10, KeyboardKey.F10, KeyboardKey.Null),
        (KeyCode.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (KeyCode.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
        (KeyCode.LeftShift, KeyboardKey.LeftShift, KeyboardKey.Null),
        (KeyCode.RightShift, KeyboardKey.RightShift, KeyboardKey.Null),
        (KeyCode.LeftControl, KeyboardKey.LeftControl, KeyboardKey.Null),
        (KeyCode.RightControl, KeyboardKey.RightControl, KeyboardKey.Null),

        // F11 and Alt are the window's (FullscreenKeys) and are not the game's to see.
    ];

    // Pads are looked for each frame among the first few, so one plugged in mid-game is used at once.
    private const int GamepadSlots = 4;

    private const int TappedKeySlots = 512;

    private readonly bool[] tapped = new bool[TappedKeySlots];

    // The characters typed since the last gathering, from raylib's queue, for a text field.
    private readonly int[] typedChars = new int[KeyboardInput.TypedCapacity];
    private int typedCount;
    private readonly PressLatch[] keyLatches = new PressLatch[Keys.Length];
    private PressLatch pointerLatch;
    private FullscreenKeys fullscreen;
    private XInputTaps? mouseEvents;
    private bool mouseTap;
    private bool padBWasDown;
    private bool padLastUsed;

    /// <summary>The first gamepad plugged in, as it was at the last gathering (all up when there is none).</summary>
    public GamepadState pad { get; private set; }

    /// <summary>The pad's B went down since the last gathering.</summary>
    public bool padBPressed { get; private set; }

    /// <summary>The left button went down since the last gathering, even if already let go.</summary>
    public bool mousePressed { get; private set; }

    /// <summary>F11 or Alt+Enter was pressed since the last gathering: fullscreen on or off.</summary>
    public bool fullscreenAsked => fullscreen.toggle;

    /// <summary>Starts hearing the mouse's own events, once the window is open; <paramref name="onDisplayLost"/> runs if the display goes away.</summary>
    public void Listen(Action onDisplayLost) => mouseEvents ??= XInputTaps.Open(onDisplayLost);

    /// <summary>Reads what happened since the last frame; once before each frame.</summary>
    public void Gather()
    {
        Array.Clear(tapped);
        fullscreen.Begin();
        bool typed = false;
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            typed = true;
            if (key > 0 && key < TappedKeySlots)
            {
                tapped[key] = true;
            }

            fullscreen.Pressed((KeyboardKey)key);
        }

        // Characters are a queue of their own (with the layout and shift applied); the window drains it even if no field reads them.
        typedCount = 0;
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            typed = true;
            if (typedCount < typedChars.Length)
            {
                typedChars[typedCount++] = c;
            }
        }

        fullscreen.End(
            altHeld: IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt),
            enterHeld: IsKeyDown(KeyboardKey.Enter) || IsKeyDown(KeyboardKey.KpEnter));

        pad = ReadGamepad();
        padBPressed = pad.b && !padBWasDown;
        padBWasDown = pad.b;
        bool down = IsMouseButtonDown(MouseButton.Left);
        mouseTap = mouseEvents?.TookTap(OverWindow(), down) == true;
        mousePressed = IsMouseButtonPressed(MouseButton.Left) || mouseTap;

        // The key hints name the pad's buttons from its first use until the keyboard or mouse is used again.
        var moved = GetMouseDelta();
        if (typed || mousePressed || moved.X != 0f || moved.Y != 0f)
        {
            padLastUsed = false;
        }
        else if (pad.a || pad.b || pad.start || pad.Holds(KeyCode.LeftArrow) || pad.Holds(KeyCode.RightArrow) || pad.Holds(KeyCode.UpArrow) || pad.Holds(KeyCode.DownArrow))
        {
            padLastUsed = true;
        }
    }

    /// <summary>Whether the key bound to hold (or the pad's A, standing for it) is down now.</summary>
    public bool HoldKeyDown(GameRuntime runtime)
    {
        var hold = runtime.keyboard.bindings.hold;
        for (int i = 0; i < Keys.Length; i++)
        {
            var (code, key, also) = Keys[i];
            if (code == hold)
            {
                return IsKeyDown(key) || (also != KeyboardKey.Null && IsKeyDown(also)) || pad.Holds(code, runtime.keyboard.bindings);
            }
        }

        return false;
    }

    /// <summary>Pressed since the last frame, even if already let go.</summary>
    public bool Tapped(KeyboardKey key) => IsKeyPressed(key) || tapped[(int)key];

    /// <summary>Reports the gathered devices to a live session's runtime.</summary>
    public float Feed(GameRuntime runtime, float hostStep)
    {
        var (width, height) = RaylibRenderer.WindowUnits();
        var box = Letterbox.Fit(width, height, runtime.screenWidth, runtime.screenHeight);
        // The hold key (and the pad's A, reported as it) holds the pointer in the runtime's own sample.
        bool down = IsMouseButtonDown(MouseButton.Left);
        bool tap = !down && mouseTap;
        runtime.pointer.Report(pointerLatch.Next(down, tap), box.WindowToViewport(GetMousePosition()));
        var bindings = runtime.keyboard.bindings;
        runtime.keyboard.padLastUsed = padLastUsed;

        // The gamepad's buttons are reported as the keys they stand for, so the game (and a recording) sees keys only.
        for (int i = 0; i < Keys.Length; i++)
        {
            var (code, key, also) = Keys[i];
            bool isDown = IsKeyDown(key) || (also != KeyboardKey.Null && IsKeyDown(also)) || pad.Holds(code, bindings);
            bool keyTap = !isDown && (tapped[(int)key] || (also != KeyboardKey.Null && tapped[(int)also]));
            if (code == KeyCode.Return && fullscreen.enterTaken)
            {
                // The pad's buttons stand for no Enter, so the chord's key is all there is to drop.
                isDown = keyTap = false;
            }

            runtime.keyboard.Report(code, keyLatches[i].Next(isDown, keyTap));
        }

        for (int i = 0; i < typedCount; i++)
        {
            runtime.keyboard.ReportTyped(typedChars[i]);
        }

        typedCount = 0;

        var wheel = GetMouseWheelMoveV();
        if (wheel.X != 0f || wheel.Y != 0f)
        {
            runtime.pointer.ReportScroll(new Vector2(wheel.X, wheel.Y));
        }

        return hostStep;
    }

    public void Dispose()
    {
        mouseEvents?.Dispose();
        mouseEvents = null;
    }

    // A press on the window counts only where the player is looking: focused, and the pointer on it.
    private static bool OverWindow()
    {
        if (!IsWindowFocused())
        {
            return false;
        }

        var at = GetMousePosition();
        var (width, height) = RaylibRenderer.WindowUnits();
        return at.X >= 0 && at.Y >= 0 && at.X < width && at.Y < height;
    }

    /// <summary>The first gamepad plugged in, or none (all up).</summary>
    private static GamepadState ReadGamepad()
    {
        for (int i = 0; i < GamepadSlots; i++)
        {
            if (IsGamepadAvailable(i))
            {
                return new GamepadState(
                    a: IsGamepadButtonDown(i, GamepadButton.RightFaceDown),
                    b: IsGamepadButtonDown(i, GamepadButton.RightFaceRight),
                    start: IsGamepadButtonDown(i, GamepadButton.MiddleRight),
                    up: IsGamepadButtonDown(i, GamepadButton.LeftFaceUp),
                    down: IsGamepadButtonDown(i, GamepadButton.LeftFaceDown),
                    left: IsGamepadButtonDown(i, GamepadButton.LeftFaceLeft),
                    right: IsGamepadButtonDown(i, GamepadButton.LeftFaceRight),

                    // raylib's stick y grows downwards.
                    stick: new Vector2(GetGamepadAxisMovement(i, GamepadAxis.LeftX), -GetGamepadAxisMovement(i, GamepadAxis.LeftY)));
            }
        }

        return default;
    }
}
