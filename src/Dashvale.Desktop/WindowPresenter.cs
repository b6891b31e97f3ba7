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
/// Shows the host loop's frames in a native window: the portrait viewport letterboxed in a
/// resizable window, 60 frames a second. It opens the window while the first scene is made on
/// other cores, hears the window's own events (its close, focus and minimising, F11 and Alt+Enter for
/// fullscreen) and, for replays, the real input that leaves them (Esc, the pad's B, the "Exit
/// replay" button), which the replayed game never sees. The live input is <see cref="WindowDevices"/>.
/// </summary>
internal sealed class WindowPresenter : IHostPresenter
{
    /// <summary>
    /// With DASHVALE_MARK_FIRST_FRAME=1 in the environment, this line goes to standard error once the
    /// first frame is on screen, so the start-up benchmark can time it.
    /// </summary>
    public const string FirstFrameMark = "first frame presented";

    /// <summary>
    /// The window's title, the game's name. GLFW also makes it the window's class (WM_CLASS), which
    /// the desktop entry's StartupWMClass matches to put the entry's name and icon on the window.
    /// </summary>
    public const string Title = "Dashvale";

    /// <summary>The start of the warning a failed browser start logs; a window-only line.</summary>
    public const string CannotOpenPrefix = "Cannot open ";

    private static readonly bool markFirstFrame = Environment.GetEnvironmentVariable("DASHVALE_MARK_FIRST_FRAME") == "1";

    // The cores that paint the scene's pictures beside the opening window: a few, since the
    // window's own start and the machine's other work want the rest.
    private static readonly int Painters = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    private static readonly RColor BadgeColor = new(230, 57, 70, 235);
    private static readonly RColor ButtonColor = new(43, 45, 66, 220);

    private readonly LogHold hold;
    private readonly WindowDevices devices;
    private readonly Action onDisplayLost;
    private readonly WindowIcon icon = new();
    private RaylibRenderer? renderer;
    private WindowKeeper? keeper;
    private string? rawShots;

    // The scale the sprites painted beside the opening window are painted at.
    private float rasterScale = 1f;

    // The runtime now shown, its sound, and whether its frames are drawn (Watch replay skips some).
    private GameRuntime? current;
    private RaylibAudio? audio;
    private bool drawing = true;
    private int presented;
    private ReplayPace? pace;
    private Letterbox box;
    private int frameRate = Game.Platform.DesktopOptions.DefaultFrameRate;

    public WindowPresenter(LogHold hold, WindowDevices devices, Action onDisplayLost)
    {
        this.hold = hold;
        this.devices = devices;
        this.onDisplayLost = onDisplayLost;
    }

    public bool showsReplays => true;

    public bool Open(GameRuntime first, RuntimeRole role, Action<GameRuntime> load)
    {
        current = first;

        // The scratch folder the window opens from is made on another core: its random name
        // starts the system's cryptography library, a few milliseconds this thread spends on
        // the window instead. Its warning, if any, is still said here.
        var scratchFolder = Beside.Run(() =>
        {
            string? warning = null;
            string folder = TemporaryFolder.Create("dashvale-window-", first.persistentDataPath, text => warning = text);
            return (folder, warning);
        });
        NativeLogs.RouteRaylib();

        // The player's frame rate: a cap, or the display's own pace (vsync, asked before the window opens).
        frameRate = Game.Platform.DesktopOptions.FrameRateIn(first.desktopStore);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HighDpiWindow;
        if (frameRate == Game.Platform.DesktopOptions.FollowDisplay)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        SetConfigFlags(flags);
        int width = first.screenWidth, height = first.screenHeight;

        // Read before the scene, which uses the same file, starts loading beside the window.
        keeper = WindowKeeper.Load(first.desktopStore, width, height);

        // The glyphs and the sprites made beside the opening window are made for the size it opens at.
        float openScale = Letterbox.Fit(keeper.placement.width, keeper.placement.height, width, height).scale;
        rasterScale = RaylibRenderer.ScalesFor(openScale).rasterScale;

        // Opening the window takes most of start-up. What needs no graphics context is made on
        // other cores meanwhile, in the order it was made in here; this thread leaves the runtime
        // alone until it is done, and the log shows what it wrote after the window's own lines.
        hold.Hold();
        var font = Beside.Run(() =>
        {
            var atlas = RaylibRenderer.PaintFont(Engine.UI.GameFont.shared.filePath, openScale);
            Engine.UI.GameFont.shared.WarmUp();
            return (kept: hold.count, atlas);
        });
        Beside.Run(SpriteRasterizer.WarmUp);

        // The terminal's writers are set up on first use, which costs a few milliseconds on the
        // thread that writes first; done here, the held log lines reach a ready terminal.
        Beside.Run(() => (Console.Out, Console.Error));
        var made = Beside.Run(() => Prepare(first, role, font, load));
        Prepared ready;
        try
        {
            rawShots = OpenWindowAway(scratchFolder, keeper.placement.width, keeper.placement.height);
            DisplayCheck.Release();
            if (!IsWindowReady())
            {
                // Nothing of the game has run: what was made beside the window goes unsaved.
                ThrowAway(made);
                DeleteQuietly(rawShots);
                rawShots = null;
                Program.ReportNoDisplay();
                return false;
            }

            SetWindowMinSize(WindowKeeper.MinWidth, WindowKeeper.MinHeight);
            keeper.Place();
            SetExitKey(KeyboardKey.Null);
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

        audio = ready.audio;
        renderer.Adopt(ready.painting);
        return true;
    }

    public void Attach(GameRuntime runtime, RuntimeRole role)
    {
        current = runtime;
        drawing = role != RuntimeRole.Watch;

        // Watch replay is silent: its sounds go nowhere.
        audio = role == RuntimeRole.Watch ? null : RaylibAudio.Open(runtime);
        if (audio?.isReady == true)
        {
            SoundBank.Prepare();
        }

        Hook(runtime, role);
    }

    public void Detach(GameRuntime runtime)
    {
        if (runtime == current)
        {
            audio?.Dispose();
            audio = null;
        }
    }

    public void Pace(Pacing pacing, int targetFrameRate)
    {
        // A replay keeps its recorded pace itself; a skipped stretch runs flat out.
        SetTargetFPS(pacing == Pacing.RealTime ? WindowRate(targetFrameRate) : 0);
        pace = pacing == Pacing.Recorded ? new ReplayPace() : null;
    }

    public HostPoll Poll(GameRuntime runtime, bool drawn)
    {
        drawing = drawn;
        devices.Gather();
        if (devices.fullscreenAsked || runtime.fullscreenSwitchAsked)
        {
            runtime.fullscreenSwitchAsked = false;
            keeper!.ToggleFullscreen();
        }

        runtime.isFullscreen = IsWindowFullscreen();

        icon.Update();

        keeper!.Update();
        var (width, height) = RaylibRenderer.WindowUnits();
        box = Letterbox.Fit(width, height, runtime.screenWidth, runtime.screenHeight);
        bool minimized = IsWindowMinimized();
        bool leave = runtime.playback != null
            && (devices.Tapped(KeyboardKey.Escape) || devices.padBPressed || ExitPressed(runtime.screenWidth));
        return new HostPoll(close: WindowShouldClose(), away: minimized || !IsWindowFocused(), minimized: minimized, leaveReplay: leave);
    }

    public float FrameTime() => GetFrameTime();

    // The game's own rate (60) gives way to the one the player chose; with vsync, frames come at
    // the display's pace, capped at its refresh rate where a driver does not wait for it (a
    // software renderer), and at the game's rate when the display does not say.
    private int WindowRate(int gameRate)
    {
        if (gameRate <= 0 || frameRate == Game.Platform.DesktopOptions.DefaultFrameRate)
        {
            return gameRate;
        }

        if (frameRate != Game.Platform.DesktopOptions.FollowDisplay)
        {
            return frameRate;
        }

        int refresh = GetMonitorRefreshRate(GetCurrentMonitor());
        return refresh > 0 ? refresh : gameRate;
    }

    public void Present(GameRuntime runtime, bool drawn)
    {
        if (!drawn)
        {
            BeginDrawing();
            ClearBackground(RColor.Black);
            DrawRewinding(renderer!);
            EndDrawing();
            return;
        }

        audio?.Update();
        renderer!.Present();
        if (++presented == 1)
        {
            if (markFirstFrame)
            {
                Console.Error.WriteLine(FirstFrameMark);
            }

            // The raw mouse events are heard from the first frame on screen: no tap can come
            // before it, and their connection to the display costs the first frame a few round trips.
            devices.Listen(onDisplayLost);
            icon.Paint();
        }
    }

    public void Idle()
    {
        BeginDrawing();
        EndDrawing();
    }

    public void Wait(float step) => pace?.Wait(step);

    // The Esc or the click that closed a replay must not reach the session that starts next,
    // where a held pointer would start a run.
    public void WaitForRelease()
    {
        while ((IsKeyDown(KeyboardKey.Escape) || IsMouseButtonDown(MouseButton.Left) || devices.HoldKeyDown(current!) || devices.pad.b) && !WindowShouldClose())
        {
            renderer!.Present();
            Thread.Sleep(10);
            devices.Gather();
        }
    }

    public void Close()
    {
        if (renderer == null)
        {
            return;
        }

        keeper?.Save();
        audio?.Dispose();
        audio = null;
        devices.Dispose();
        renderer.Dispose();
        renderer = null;
        CloseWindow();
        if (rawShots != null)
        {
            DeleteQuietly(rawShots);
        }
    }

    // What the window gives a runtime: the frame's drawing, captures from it, and the browser.
    private void Hook(GameRuntime target, RuntimeRole role)
    {
        var capture = FrameCapture.Of(target);
        capture.grabFrame = () => renderer!.ReadFrame(target);
        capture.renderCamera = camera => renderer!.RenderCamera(target, camera);
        bool badge = role != RuntimeRole.Session;
        target.phases.Add(FramePhase.Draw, () =>
        {
            if (drawing)
            {
                renderer!.DrawFrame(target);
                if (badge)
                {
                    renderer.DrawOver(DrawBadge);
                }
            }
        });
        target.urlOpener = OpenInBrowser;
    }

    /// <summary>The sound device, the scene and the painting of its sprites, made beside the opening window.</summary>
    private Prepared Prepare(GameRuntime runtime, RuntimeRole role, Task font, Action<GameRuntime> load)
    {
        // The renderer read the font before the sound device was opened.
        font.GetAwaiter().GetResult();
        var audio = RaylibAudio.Open(runtime);
        if (audio.isReady)
        {
            // Made on the other cores while the scene loads; a sound that plays before its clip is done waits for it.
            SoundBank.Prepare();
        }

        Hook(runtime, role);

        load(runtime);

        // The window's thread runs the first frame up to its drawing, which waits for the
        // pictures it draws; those are painted on spare cores meanwhile.
        var (shown, hidden) = SceneSprites();
        return new Prepared(audio, new StartPainting(shown, hidden, rasterScale, Painters));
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
            var prepared = made.GetAwaiter().GetResult();
            prepared.painting.Stop();
            prepared.audio.Dispose();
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
    private static string OpenWindowAway(Task<(string folder, string? warning)> scratchFolder, int width, int height)
    {
        string home = Environment.CurrentDirectory;
        var (scratch, warning) = scratchFolder.GetAwaiter().GetResult();
        if (warning != null)
        {
            Engine.Diagnostics.Debug.LogWarning(warning);
        }

        Environment.CurrentDirectory = scratch;
        try
        {
            InitWindow(width, height, Title);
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

    // While the run is being found: the words in the game's font, in the middle of the window.
    private static void DrawRewinding(RaylibRenderer renderer)
    {
        const string Words = "Rewinding to the last run...";
        var (w, h) = RaylibRenderer.WindowUnits();
        float size = MathF.Max(18f, MathF.Min(w, h) / 18f);
        float width = renderer.MeasureOverlayText(Words, size);
        renderer.DrawOverlayText(Words, new Vector2((w - width) / 2f, (h - size) / 2f), size, RColor.RayWhite);
    }

    // The button's place in viewport pixels from the top-left.
    private static Rectangle ExitButton(int width) => new(width - 142, 12, 130, 40);

    // The REPLAY badge and the "Exit replay" button, drawn over a replayed frame.
    private static void DrawBadge(RaylibRenderer r)
    {
        DrawRectangleRounded(new Rectangle(12, 12, 112, 40), 0.5f, 8, BadgeColor);
        float size = 24f;
        r.DrawOverlayText("REPLAY", new Vector2(12 + ((112 - r.MeasureOverlayText("REPLAY", size)) / 2f), 20), size, RColor.White);
        var exit = ExitButton(r.overlayWidth);
        DrawRectangleRounded(exit, 0.5f, 8, ButtonColor);
        size = 20f;
        r.DrawOverlayText("Exit replay", new Vector2(exit.X + ((exit.Width - r.MeasureOverlayText("Exit replay", size)) / 2f), exit.Y + 10), size, RColor.White);
    }

    // A click on the overlay's button, read from the real mouse, which the replayed game never sees.
    private bool ExitPressed(int width)
    {
        if (!devices.mousePressed)
        {
            return false;
        }

        var at = box.WindowToViewport(GetMousePosition());
        return CheckCollisionPointRec(new Vector2(at.X, box.viewportHeight - at.Y), ExitButton(width));
    }

    private readonly record struct Prepared(RaylibAudio audio, StartPainting painting);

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
