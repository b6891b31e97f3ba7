using System.Text;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Replay;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Dashvale.Desktop;

/// <summary>
/// Watch replay: plays the session that just ended again from its launch, in a folder of its
/// own with its start files, so nothing is saved over the player's data. Frames before the last
/// run began are run undrawn at full speed; from there the run is shown at its recorded pace,
/// silent, with a REPLAY badge and an "Exit replay" button. Esc, that button or the end of the
/// recording close it. The window's own input never reaches the replayed game, and the
/// replay's log lines go to no sink but its comparison.
/// </summary>
internal static class ReplayViewer
{
    // Every so many undrawn frames the window shows that it is working, and hears Esc.
    private const int SkipFramesPerPresent = 240;

    // The showing goes on this long past the run's game over, so the card is seen, then ends.
    private const int FramesAfterGameOver = 150;

    private static readonly RColor BadgeColor = new(230, 57, 70, 235);
    private static readonly RColor ButtonColor = new(43, 45, 66, 220);

    public static void Watch(byte[] text, Sessions sessions, RunSettings settings, RaylibRenderer renderer, ref int shown)
    {
        if (!ReplayFormat.TryRead(Encoding.ASCII.GetString(text), out var recording, out string? error) || recording!.lastRunStart == 0)
        {
            Debug.LogWarning("The last run cannot be replayed: " + (error ?? "no run began in this session"));
            return;
        }

        string folder = Directory.CreateTempSubdirectory("dashvale-watch-").FullName;
        sessions.MuteHostLog(true);
        GameRuntime? replayed = null;
        string? divergence = null;
        try
        {
            replayed = sessions.StartReplay(recording, folder);
            var player = replayed.playback!;
            bool showing = false;
            var capture = FrameCapture.Of(replayed);
            capture.grabFrame = () => renderer.ReadFrame(replayed);
            capture.renderCamera = camera => renderer.RenderCamera(replayed, camera);
            replayed.phases.Add(FramePhase.Draw, () =>
            {
                if (showing)
                {
                    renderer.DrawFrame(replayed);
                    renderer.DrawOver(DrawBadge);
                }
            });
            settings.sceneLoader(replayed);

            SetTargetFPS(0);
            var pace = new ReplayPace();
            int last = recording.lastRunOver > 0 ? Math.Min(recording.frameCount, recording.lastRunOver + FramesAfterGameOver) : recording.frameCount;
            while (player.frame < last && !WindowShouldClose() && (settings.frames is not int cap || shown < cap))
            {
                showing = player.frame + 1 >= recording.lastRunStart;
                float step = player.BeginFrame(replayed);
                if (showing)
                {
                    settings.BeforeFrame(replayed, shown + 1);
                }

                replayed.RunFrame(step);
                if (!player.EndFrame())
                {
                    divergence = player.divergence;
                    break;
                }

                var box = WindowBox(replayed.screenWidth, replayed.screenHeight);
                if (!showing)
                {
                    if (player.frame % SkipFramesPerPresent == 0)
                    {
                        BeginDrawing();
                        ClearBackground(RColor.Black);
                        DrawRewinding(renderer);
                        EndDrawing();
                        if (IsKeyPressed(KeyboardKey.Escape))
                        {
                            break;
                        }
                    }

                    continue;
                }

                shown++;
                renderer.Present(box);
                pace.Wait(step);
                if (IsKeyPressed(KeyboardKey.Escape) || ExitPressed(box, replayed.screenWidth, replayed.screenHeight))
                {
                    break;
                }
            }

            settings.AfterRun(replayed);
        }
        finally
        {
            replayed?.Dispose();
            sessions.EndReplay();
            sessions.MuteHostLog(false);
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A temporary folder; the system clears it in time.
            }
        }

        if (divergence != null)
        {
            Debug.LogWarning("The replay stopped: it " + divergence);
        }

        WaitForRelease(renderer, recording.header.screenWidth, recording.header.screenHeight);
    }

    // The Esc or the click that closed the replay must not reach the session that starts next,
    // where a held pointer would start a run and a fresh Esc would close the window.
    private static void WaitForRelease(RaylibRenderer renderer, int width, int height)
    {
        while ((IsKeyDown(KeyboardKey.Escape) || IsMouseButtonDown(MouseButton.Left) || IsKeyDown(KeyboardKey.Space)) && !WindowShouldClose())
        {
            renderer.Present(WindowBox(width, height));
            Thread.Sleep(10);
        }
    }

    // The viewport's place in the window, in the units raylib reports the mouse in.
    private static Letterbox WindowBox(int width, int height)
    {
        var (w, h) = RaylibRenderer.WindowUnits();
        return Letterbox.Fit(w, h, width, height);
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

    /// <summary>The REPLAY badge and the "Exit replay" button, drawn over a replayed frame.</summary>
    public static void DrawBadge(RaylibRenderer r)
    {
        DrawRectangleRounded(new Rectangle(12, 12, 112, 40), 0.5f, 8, BadgeColor);
        float size = 24f;
        r.DrawOverlayText("REPLAY", new Vector2(12 + ((112 - r.MeasureOverlayText("REPLAY", size)) / 2f), 20), size, RColor.White);
        var exit = ExitButton(r.width);
        DrawRectangleRounded(exit, 0.5f, 8, ButtonColor);
        size = 20f;
        r.DrawOverlayText("Exit replay", new Vector2(exit.X + ((exit.Width - r.MeasureOverlayText("Exit replay", size)) / 2f), exit.Y + 10), size, RColor.White);
    }

    /// <summary>A click on the overlay's button, read from the real mouse, which the replayed game never sees.</summary>
    public static bool ExitPressed(Letterbox box, int width, int height)
    {
        if (!IsMouseButtonPressed(MouseButton.Left))
        {
            return false;
        }

        var at = box.WindowToViewport(GetMousePosition());
        return CheckCollisionPointRec(new Vector2(at.X, height - at.Y), ExitButton(width));
    }
}
