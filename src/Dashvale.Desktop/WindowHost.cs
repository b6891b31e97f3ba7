using Dashvale.Engine.Hosting;
using Dashvale.Engine.Input;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;
using Dashvale.Game.Scene;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Dashvale.Desktop;

/// <summary>
/// Runs the game in a native window: the portrait viewport letterboxed in a resizable window,
/// 60 frames a second, pointer from the left mouse button, the first touch, Space or a gamepad's
/// A (the pad's other buttons are keys: B is Esc, Start is P, the d-pad and stick the arrows). Focus
/// loss and minimising pause the game; closing the window quits it, and so does Esc unless
/// the game used that press (a screen that Esc closes, such as the shop).
/// </summary>
internal sealed class WindowHost
{
    // The keys the game can ask about, and the raylib key behind each.
    private static readonly (KeyCode code, KeyboardKey key)[] Keys =
    [
        (KeyCode.Return, KeyboardKey.Enter),
        (KeyCode.Escape, KeyboardKey.Escape),
        (KeyCode.LeftArrow, KeyboardKey.Left),
        (KeyCode.RightArrow, KeyboardKey.Right),
        (KeyCode.UpArrow, KeyboardKey.Up),
        (KeyCode.DownArrow, KeyboardKey.Down),
        (KeyCode.F12, KeyboardKey.F12),
        (KeyCode.P, KeyboardKey.P),
        (KeyCode.Space, KeyboardKey.Space),
    ];

    // Pads are looked for each frame among the first few, so one plugged in mid-game is used at once.
    private const int GamepadSlots = 4;

    /// <summary>
    /// With DASHVALE_MARK_FIRST_FRAME=1 in the environment, this line goes to standard error once the
    /// first frame is on screen, so the start-up benchmark can time it.
    /// </summary>
    public const string FirstFrameMark = "first frame presented";

    private static readonly bool markFirstFrame = Environment.GetEnvironmentVariable("DASHVALE_MARK_FIRST_FRAME") == "1";

    /// <summary>The start of the warning a failed browser start logs; a window-only line.</summary>
    public const string CannotOpenPrefix = "Cannot open ";

    private readonly RunSettings settings;
    private readonly LogHold hold;
    private readonly Sessions sessions;
    private RaylibRenderer? renderer;

    // The scale the sprites painted beside the opening window are painted at.
    private float rasterScale = 1f;

    // The session now running: a Watch replay ends it and starts the next one from the save.
    private GameRuntime runtime;

    // Frames the window has shown, over every session and replay of the launch (--frames and --screenshot count these).
    private int shown;

    public WindowHost(GameRuntime runtime, RunSettings settings, LogHold hold, Sessions sessions)
    {
        this.runtime = runtime;
        this.settings = settings;
        this.hold = hold;
        this.sessions = sessions;
    }

    public int Run()
    {
        NativeLogs.RouteRaylib();
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HighDpiWindow);
        int width = runtime.screenWidth, height = runtime.screenHeight;

        // Read before the scene, which uses the same file, starts loading beside the window.
        var keeper = WindowKeeper.Load(runtime.desktopStore, width, height);

        // The glyphs and the sprites made beside the opening window are made for the size it opens at.
        float openScale = Letterbox.Fit(keeper.placement.width, keeper.placement.height, width, height).scale;
        rasterScale = RaylibRenderer.ScalesFor(openScale).rasterScale;
        int fps = runtime.targetFrameRate > 0 ? runtime.targetFrameRate : 60;

        // Opening the window takes most of start-up. What needs no graphics context is made on
        // other cores meanwhile, in the order it was made in here; this thread leaves the runtime
        // alone until it is done, and the log shows what it wrote after the window's own lines.
        hold.Hold();
        var font = Task.Run(() =>
        {
            var atlas = RaylibRenderer.PaintFont(Engine.UI.GameFont.shared.filePath, openScale);
            Engine.UI.GameFont.shared.WarmUp();
            return (kept: hold.count, atlas);
        });
        Task.Run(SpriteRasterizer.WarmUp);

        // The terminal's writers are set up on first use, which costs a few milliseconds on the
        // thread that writes first; done here, the held log lines reach a ready terminal.
        Task.Run(() => (Console.Out, Console.Error));
        var made = Task.Run(() => Prepare(font));
        string rawShots;
        Prepared ready;
        try
        {
            rawShots = OpenWindowAway(keeper.placement.width, keeper.placement.height);
            DisplayCheck.Release();
            if (!IsWindowReady())
            {
                // Nothing of the game has run: what was made beside the window goes unsaved.
                ThrowAway(made);
                DeleteQuietly(rawShots);
                Program.ReportNoDisplay();
                return 1;
            }

            SetWindowMinSize(WindowKeeper.MinWidth, WindowKeeper.MinHeight);
            keeper.Place();
            SetExitKey(KeyboardKey.Null);
            SetTargetFPS(fps);
            WarmUpDrawing();

            var (kept, atlas) = font.GetAwaiter().GetResult();
            hold.Write(kept);
            renderer = new RaylibRenderer(width, height, atlas, openScale);
            ready = made.GetAwaiter().GetResult();
        }
        finally
        {
            hold.Release();
        }

        var audio = ready.audio;
        renderer.Adopt(ready.shown, ready.shownPixels, wait: true);
        renderer.Adopt(ready.hidden, ready.hiddenPixels, wait: false);
        try
        {
            // A session plays until it ends; a Watch replay ends it as a close would (it saves),
            // shows its recording, and starts the next session from the save.
            while (Play(audio, keeper) == LoopEnd.WatchReplay)
            {
                runtime.NotifyQuit();
                settings.AfterRun(runtime);
                runtime.Dispose();
                audio.Dispose();
                var recording = sessions.EndRecorded(runtime);
                ReplayViewer.Watch(recording, sessions, settings, renderer, ref shown);
                runtime = sessions.StartRecorded();
                audio = Attach(runtime);
            }

            if (settings.replay is { finished: true } replay)
            {
                replay.End(runtime);
            }
            else
            {
                runtime.NotifyQuit();
            }

            settings.AfterRun(runtime);
        }
        finally
        {
            keeper.Save();
            runtime.Dispose();
            audio.Dispose();
            renderer.Dispose();
            CloseWindow();
            DeleteQuietly(rawShots);
        }

        return 0;
    }

    private enum LoopEnd
    {
        Quit,
        WatchReplay,
    }

    // The frame loop of one runtime: real input (or the script, the attract mode, the replay), then the frame, then the picture.
    private LoopEnd Play(RaylibAudio audio, WindowKeeper keeper)
    {
        var replay = settings.replay;
        bool focused = true;
        int frames = 0;
        int lastTargetFps = -2;
        var pace = new ReplayPace();
        while (!WindowShouldClose() && !runtime.quitRequested && (settings.frames is not int cap || shown < cap))
        {
            GatherTaps();
            if (Tapped(KeyboardKey.F11))
            {
                keeper.ToggleFullscreen();
            }

            keeper.Update();

            if (replay != null)
            {
                // A replay keeps its recorded pace itself; real focus changes are not its own.
                SetTargetFPS(0);
            }
            else if (runtime.targetFrameRate != lastTargetFps)
            {
                lastTargetFps = runtime.targetFrameRate;
                SetTargetFPS(lastTargetFps > 0 ? lastTargetFps : 60);
            }

            bool nowFocused = IsWindowFocused() && !IsWindowMinimized();
            if (nowFocused != focused && replay == null)
            {
                focused = nowFocused;
                runtime.NotifyPause(!focused);
            }

            var (windowWidth, windowHeight) = RaylibRenderer.WindowUnits();
            var box = Letterbox.Fit(windowWidth, windowHeight, runtime.screenWidth, runtime.screenHeight);
            // The first frames pay for making every texture; the game should not see that as lost time.
            float dt = frames < 2 ? 1f / 60f : GetFrameTime();
            var pad = ReadGamepad();
            if (replay != null)
            {
                if (replay.finished)
                {
                    break;
                }

                // Real input is ignored: the recording's is reported instead.
                dt = replay.BeginFrame(runtime);
            }
            else if (settings.autoplay != null)
            {
                settings.autoplay.Apply(runtime, dt);
            }
            else if (settings.inputScript == null)
            {
                bool down = IsMouseButtonDown(MouseButton.Left) || IsKeyDown(KeyboardKey.Space) || pad.a;
                runtime.pointer.Report(down, box.WindowToViewport(GetMousePosition()));
            }
            else
            {
                settings.inputScript.Apply(runtime, dt);
            }

            if (replay == null)
            {
                ReportKeys(pad);
            }

            // A minimised game stands still, as a phone game does in the background.
            if (IsWindowMinimized() && replay == null)
            {
                BeginDrawing();
                EndDrawing();
                continue;
            }

            settings.BeforeFrame(runtime, shown + 1);
            runtime.RunFrame(dt);
            audio.Update();
            frames++;
            shown++;
            bool leave = replay != null
                ? !replay.EndFrame() || IsKeyPressed(KeyboardKey.Escape) || ReplayViewer.ExitPressed(box, runtime.screenWidth, runtime.screenHeight)
                : runtime.keyboard.PressedThisFrame(KeyCode.Escape) && !runtime.keyboard.WasUsed(KeyCode.Escape);

            renderer!.Present(box);
            if (frames == 1 && markFirstFrame)
            {
                Console.Error.WriteLine(FirstFrameMark);
            }

            if (replay != null)
            {
                pace.Wait(dt);
            }

            if (leave)
            {
                break;
            }

            if (runtime.replayRequested && replay == null)
            {
                runtime.replayRequested = false;
                return LoopEnd.WatchReplay;
            }
        }

        return LoopEnd.Quit;
    }

    /// <summary>A later session's sound, hooks and scene, made here on the window's thread (the window's textures stay).</summary>
    private RaylibAudio Attach(GameRuntime next)
    {
        var audio = RaylibAudio.Open(next);
        if (audio.isReady)
        {
            SoundBank.Prepare();
        }

        Hook(next);
        settings.sceneLoader(next);
        return audio;
    }

    // What the window gives a runtime: the frame's drawing, captures from it, and the browser.
    private void Hook(GameRuntime target)
    {
        var capture = FrameCapture.Of(target);
        capture.grabFrame = () => renderer!.ReadFrame(target);
        capture.renderCamera = camera => renderer!.RenderCamera(target, camera);
        target.phases.Add(FramePhase.Draw, () => renderer!.DrawFrame(target));
        if (target.playback != null)
        {
            target.phases.Add(FramePhase.Draw, () => renderer!.DrawOver(ReplayViewer.DrawBadge));
        }

        target.urlOpener = OpenInBrowser;
    }

    /// <summary>The sound device, the scene and the painting of its sprites, made beside the opening window.</summary>
    private Prepared Prepare(Task font)
    {
        // The renderer read the font before the sound device was opened.
        font.GetAwaiter().GetResult();
        var audio = RaylibAudio.Open(runtime);
        if (audio.isReady)
        {
            // Made on the other cores while the scene loads; a sound that plays before its clip is done waits for it.
            SoundBank.Prepare();
        }

        Hook(runtime);

        // Every picture the scene makes starts painting on the spare cores as soon as its drawing
        // is recorded, while the rest of the scene is still being built.
        var early = new Dictionary<Sprite, Task<byte[]>>();
        using (Sprite.WatchCreated(sprite => early[sprite] = Task.Run(() => SpriteRasterizer.Rasterize(sprite, rasterScale))))
        {
            settings.sceneLoader(runtime);
        }

        // The window's thread runs the first frame up to its drawing, which waits for the shown
        // pictures and takes the hidden ones if they are done.
        var (shown, hidden) = SceneSprites();
        return new Prepared(audio, shown, Painted(shown, early, rasterScale), hidden, Painted(hidden, early, rasterScale));
    }

    // The drawn sprites of everything under the loaded scene's active roots: those shown now
    // (and the first pictures of each animation) in the first list, the hidden ones, which the
    // first frame may show, in the second. Pictures from files are read when drawn.
    private static (List<Sprite> shown, List<Sprite> hidden) SceneSprites()
    {
        var shown = new List<Sprite>();
        var hidden = new List<Sprite>();
        var seen = new HashSet<int>();
        void Add(Sprite? sprite, bool visible)
        {
            if (sprite is { imageFile: null } && seen.Add(sprite.id))
            {
                (visible ? shown : hidden).Add(sprite);
            }
        }

        var roots = new HashSet<Engine.Scene.Transform>();
        foreach (var c in EngineObject.FindObjectsOfType<Component>())
        {
            roots.Add(c.transform.root);
        }

        foreach (var root in roots)
        {
            foreach (var animator in root.gameObject.GetComponentsInChildren<Animator>(includeInactive: true))
            {
                if (animator.controller is { defaultState: string state } controller)
                {
                    foreach (var frame in controller.GetClip(state).frames)
                    {
                        Add(frame, animator.isActiveAndEnabled);
                    }
                }
            }

            foreach (var sr in root.gameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            {
                Add(sr.sprite, sr.isActiveAndEnabled);
            }

            foreach (var image in root.gameObject.GetComponentsInChildren<Engine.UI.Image>(includeInactive: true))
            {
                Add(image.sprite, image.isActiveAndEnabled);
            }
        }

        return (shown, hidden);
    }

    // Waits for the work done beside a window that did not open, and drops it: nothing is
    // saved, and its log lines, which belong to a game that never ran, are not written.
    private void ThrowAway(Task<Prepared> made)
    {
        try
        {
            made.GetAwaiter().GetResult().audio.Dispose();
        }
        catch (Exception)
        {
            // A failure of a run that is not going to happen.
        }

        hold.Discard();
    }

    // raylib answers F12 itself (it cannot be switched off) with numbered screenshots in the
    // working directory of the moment the window opened. Opening it from a scratch folder puts
    // those there, to go at close, so F12 leaves only the game's own screenshot.png behind.
    private static string OpenWindowAway(int width, int height)
    {
        string home = Environment.CurrentDirectory;
        string scratch = Directory.CreateTempSubdirectory("dashvale-window-").FullName;
        Environment.CurrentDirectory = scratch;
        try
        {
            InitWindow(width, height, "Dashvale");
        }
        finally
        {
            Environment.CurrentDirectory = home;
        }

        return scratch;
    }

    private static void DeleteQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only raylib's stray captures are lost in a temporary folder.
        }
    }

    // The gamepad's buttons are reported as the keys they stand for, so the game (and a recording) sees keys only.
    private void ReportKeys(GamepadState pad)
    {
        foreach (var (code, key) in Keys)
        {
            // A tap that began and ended between two frames still counts as down for one frame.
            runtime.keyboard.Report(code, IsKeyDown(key) || Tapped(key) || pad.Holds(code));
        }

        var wheel = GetMouseWheelMoveV();
        if (wheel.X != 0f || wheel.Y != 0f)
        {
            runtime.pointer.ReportScroll(new Vector2(wheel.X, wheel.Y));
        }
    }

    // raylib's key state misses a key pressed and let go between two frames (a quick tap, or a
    // tool typing); only its queue of presses keeps it. The queue is read once a frame here.
    private readonly bool[] tapped = new bool[TappedKeySlots];

    private const int TappedKeySlots = 512;

    private void GatherTaps()
    {
        Array.Clear(tapped);
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            if (key > 0 && key < TappedKeySlots)
            {
                tapped[key] = true;
            }
        }
    }

    // Pressed since the last frame, even if already let go.
    private bool Tapped(KeyboardKey key) => IsKeyPressed(key) || tapped[(int)key];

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

    // A driver compiles its shaders for the first batch it draws, which costs the first frame
    // several milliseconds; one shape drawn off screen now does that while the scene is still
    // being made on the other cores.
    private static void WarmUpDrawing()
    {
        var scratch = LoadRenderTexture(4, 4);
        BeginTextureMode(scratch);
        DrawRectangle(0, 0, 2, 2, RColor.White);
        EndTextureMode();
        UnloadRenderTexture(scratch);
    }

    // The pictures' pixels in list order: those started while the scene was built, the rest painted now.
    private static Task<byte[][]> Painted(List<Sprite> sprites, Dictionary<Sprite, Task<byte[]>> early, float scale)
    {
        var pixels = new Task<byte[]>[sprites.Count];
        for (int i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            pixels[i] = early.TryGetValue(sprite, out var started) ? started : Task.Run(() => SpriteRasterizer.Rasterize(sprite, scale));
        }

        return Task.WhenAll(pixels);
    }

    private readonly record struct Prepared(RaylibAudio audio, List<Sprite> shown, Task<byte[][]> shownPixels, List<Sprite> hidden, Task<byte[][]> hiddenPixels);

    /// <summary>Hands a checked web address to the desktop's opener as a single argument.</summary>
    private static bool OpenInBrowser(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = System.Diagnostics.Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Engine.Diagnostics.Debug.LogWarning(CannotOpenPrefix + url + ": " + e.Message);
            return false;
        }
    }
}
