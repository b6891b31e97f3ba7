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
/// 60 frames a second, pointer from the left mouse button, the first touch or Space. Focus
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
    ];

    private readonly GameRuntime runtime;
    private readonly RunSettings settings;
    private readonly LogHold hold;
    private RaylibRenderer? renderer;

    public WindowHost(GameRuntime runtime, RunSettings settings, LogHold hold)
    {
        this.runtime = runtime;
        this.settings = settings;
        this.hold = hold;
    }

    public int Run()
    {
        NativeLogs.RouteRaylib();
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        int width = runtime.screenWidth, height = runtime.screenHeight;
        int fps = runtime.targetFrameRate > 0 ? runtime.targetFrameRate : 60;

        // Opening the window takes most of start-up. What needs no graphics context is made on
        // other cores meanwhile, in the order it was made in here; this thread leaves the runtime
        // alone until it is done, and the log shows what it wrote after the window's own lines.
        hold.Hold();
        var font = Task.Run(() =>
        {
            _ = Engine.UI.GameFont.shared;
            return hold.count;
        });
        Task.Run(SpriteRasterizer.WarmUp);
        var made = Task.Run(() => Prepare(font));
        string rawShots;
        Prepared ready;
        try
        {
            rawShots = OpenWindowAway(width, height);
            if (!IsWindowReady())
            {
                // Nothing of the game has run: what was made beside the window goes unsaved.
                ThrowAway(made);
                DeleteQuietly(rawShots);
                Program.ReportNoDisplay();
                return 1;
            }

            StartTrace.Mark("window");
            SetWindowMinSize(225, 400);
            SetExitKey(KeyboardKey.Null);
            SetTargetFPS(fps);

            hold.Write(font.GetAwaiter().GetResult());
            renderer = new RaylibRenderer(width, height);
            StartTrace.Mark("renderer");
            ready = made.GetAwaiter().GetResult();
        }
        finally
        {
            hold.Release();
        }

        using var audio = ready.audio;
        renderer.Adopt(ready.sprites, ready.pixels);
        StartTrace.Mark("joined");

        bool focused = true;
        int frames = 0;
        int lastTargetFps = -2;
        try
        {
            while (!WindowShouldClose() && !runtime.quitRequested)
            {
                if (IsKeyPressed(KeyboardKey.F11))
                {
                    ToggleFullscreen();
                }

                if (runtime.targetFrameRate != lastTargetFps)
                {
                    lastTargetFps = runtime.targetFrameRate;
                    SetTargetFPS(lastTargetFps > 0 ? lastTargetFps : 60);
                }

                bool nowFocused = IsWindowFocused() && !IsWindowMinimized();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    runtime.NotifyPause(!focused);
                }

                var box = Letterbox.Fit(GetScreenWidth(), GetScreenHeight(), runtime.screenWidth, runtime.screenHeight);
                // The first frames pay for making every texture; the game should not see that as lost time.
                float dt = frames < 2 ? 1f / 60f : GetFrameTime();
                if (settings.autoplay != null)
                {
                    settings.autoplay.Apply(runtime, dt);
                }
                else if (settings.inputScript == null)
                {
                    bool down = IsMouseButtonDown(MouseButton.Left) || IsKeyDown(KeyboardKey.Space);
                    runtime.pointer.Report(down, box.WindowToViewport(GetMousePosition()));
                }
                else
                {
                    settings.inputScript.Apply(runtime, dt);
                }

                ReportKeys();

                // A minimised game stands still, as a phone game does in the background.
                if (IsWindowMinimized())
                {
                    BeginDrawing();
                    EndDrawing();
                    continue;
                }

                settings.BeforeFrame(runtime, frames + 1);
                runtime.RunFrame(dt);
                StartTrace.Mark("frame");
                audio.Update();
                frames++;
                bool leave = runtime.keyboard.PressedThisFrame(KeyCode.Escape) && !runtime.keyboard.WasUsed(KeyCode.Escape);

                BeginDrawing();
                ClearBackground(RColor.Black);
                var d = box.Destination;
                DrawTexturePro(renderer.frame, new Rectangle(0, 0, renderer.width, -renderer.height), new Rectangle(d.X, d.Y, d.Z, d.W), Vector2.Zero, 0f, RColor.White);
                EndDrawing();

                if (leave || (settings.frames is int limit && frames >= limit))
                {
                    break;
                }
            }

            runtime.NotifyQuit();
            settings.AfterRun(runtime);
        }
        finally
        {
            runtime.Dispose();
            renderer.Dispose();
            CloseWindow();
            DeleteQuietly(rawShots);
            StartTrace.Mark("closed");
        }

        return 0;
    }

    /// <summary>The sound device, the scene and the first screen's sprite pixels, made beside the opening window.</summary>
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

        var capture = FrameCapture.Of(runtime);
        capture.grabFrame = () => renderer!.ReadFrame();
        capture.renderCamera = camera => renderer!.RenderCamera(runtime, camera);
        runtime.phases.Add(FramePhase.Draw, () => renderer!.DrawFrame(runtime));
        runtime.urlOpener = OpenInBrowser;
        StartTrace.Mark("audio");
        settings.sceneLoader(runtime);
        StartTrace.Mark("scene");

        var sprites = FirstScreenSprites();
        StartTrace.Mark("painted " + sprites.Count);
        return new Prepared(audio, sprites, SpriteRasterizer.RasterizeAll(sprites));
    }

    // Every drawn sprite shown by something active once the scene is loaded: nearly all of what
    // the first frame draws. Pictures from files are read on the window's thread when drawn.
    private static List<Sprite> FirstScreenSprites()
    {
        var sprites = new List<Sprite>();
        var seen = new HashSet<int>();
        foreach (var sr in EngineObject.FindObjectsOfType<SpriteRenderer>())
        {
            if (sr.isActiveAndEnabled && sr.sprite is { imageFile: null } sprite && seen.Add(sprite.id))
            {
                sprites.Add(sprite);
            }
        }

        foreach (var image in EngineObject.FindObjectsOfType<Engine.UI.Image>())
        {
            if (image.isActiveAndEnabled && image.sprite is { imageFile: null } sprite && seen.Add(sprite.id))
            {
                sprites.Add(sprite);
            }
        }

        return sprites;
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

    private void ReportKeys()
    {
        foreach (var (code, key) in Keys)
        {
            // A tap that began and ended between two frames still counts as down for one frame.
            runtime.keyboard.Report(code, IsKeyDown(key) || IsKeyPressed(key));
        }

        var wheel = GetMouseWheelMoveV();
        if (wheel.X != 0f || wheel.Y != 0f)
        {
            runtime.pointer.ReportScroll(new Vector2(wheel.X, wheel.Y));
        }
    }

    private readonly record struct Prepared(RaylibAudio audio, List<Sprite> sprites, byte[][] pixels);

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
            Engine.Diagnostics.Debug.LogWarning("Cannot open " + url + ": " + e.Message);
            return false;
        }
    }
}
