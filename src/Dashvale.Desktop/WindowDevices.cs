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
/// Space or the pad's A; the pad's other buttons are keys: B is Esc, Start is P, the d-pad and the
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
    ];

    // Pads are looked for each frame among the first few, so one plugged in mid-game is used at once.
    private const int GamepadSlots = 4;

    private const int TappedKeySlots = 512;

    private readonly bool[] tapped = new bool[TappedKeySlots];
    private readonly PressLatch[] keyLatches = new PressLatch[Keys.Length];
    private PressLatch pointerLatch;
    private FullscreenKeys fullscreen;
    private XInputTaps? mouseEvents;
    private bool mouseTap;
    private bool padBWasDown;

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
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            if (key > 0 && key < TappedKeySlots)
            {
                tapped[key] = true;
            }

            fullscreen.Pressed((KeyboardKey)key);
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
    }

    /// <summary>Pressed since the last frame, even if already let go.</summary>
    public bool Tapped(KeyboardKey key) => IsKeyPressed(key) || tapped[(int)key];

    /// <summary>Reports the gathered devices to a live session's runtime.</summary>
    public float Feed(GameRuntime runtime, float hostStep)
    {
        var (width, height) = RaylibRenderer.WindowUnits();
        var box = Letterbox.Fit(width, height, runtime.screenWidth, runtime.screenHeight);
        bool down = IsMouseButtonDown(MouseButton.Left) || IsKeyDown(KeyboardKey.Space) || pad.a;
        bool tap = !down && (mouseTap || tapped[(int)KeyboardKey.Space]);
        runtime.pointer.Report(pointerLatch.Next(down, tap), box.WindowToViewport(GetMousePosition()));

        // The gamepad's buttons are reported as the keys they stand for, so the game (and a recording) sees keys only.
        for (int i = 0; i < Keys.Length; i++)
        {
            var (code, key, also) = Keys[i];
            bool isDown = IsKeyDown(key) || (also != KeyboardKey.Null && IsKeyDown(also)) || pad.Holds(code);
            bool keyTap = !isDown && (tapped[(int)key] || (also != KeyboardKey.Null && tapped[(int)also]));
            if (code == KeyCode.Return && fullscreen.enterTaken)
            {
                // The pad's buttons stand for no Enter, so the chord's key is all there is to drop.
                isDown = keyTap = false;
            }

            runtime.keyboard.Report(code, keyLatches[i].Next(isDown, keyTap));
        }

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
