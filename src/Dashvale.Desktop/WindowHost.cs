using Dashvale.Engine.Hosting;
using Dashvale.Engine.Input;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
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
    private RaylibRenderer? renderer;

    public WindowHost(GameRuntime runtime, RunSettings settings)
    {
        this.runtime = runtime;
        this.settings = settings;
    }

    public int Run()
    {
        NativeLogs.RouteRaylib();
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        string rawShots = OpenWindowAway(runtime.screenWidth, runtime.screenHeight);
        SetWindowMinSize(225, 400);
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(runtime.targetFrameRate > 0 ? runtime.targetFrameRate : 60);

        renderer = new RaylibRenderer(runtime.screenWidth, runtime.screenHeight);
        using var audio = RaylibAudio.Open(runtime);
        if (audio.isReady)
        {
            // Made on the other cores while the scene loads; a sound that plays before its clip is done waits for it.
            SoundBank.Prepare();
        }

        var capture = FrameCapture.Of(runtime);
        capture.grabFrame = () => renderer.ReadFrame();
        capture.renderCamera = camera => renderer.RenderCamera(runtime, camera);
        runtime.phases.Add(FramePhase.Draw, () => renderer.DrawFrame(runtime));
        runtime.urlOpener = OpenInBrowser;

        bool focused = true;
        int frames = 0;
        int lastTargetFps = -2;
        settings.sceneLoader(runtime);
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
        }

        return 0;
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
