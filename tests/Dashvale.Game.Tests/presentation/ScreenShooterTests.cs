/*
 * Checks the PNG that ScreenShooter writes, the size it reports and the lines it logs. Most tests
 * call Load, which puts a shooter on a bare camera and plugs a counting renderer into
 * FrameCapture, then request a shot with TakeHiResShot and step the host, because the shot is made
 * during a step and not in the call. The F12 test uses the real scene's shooter and the keyboard
 * instead. Shots go to the test game's data folder, so the path in the log can be compared
 * exactly.
 */
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Input;
using Dashvale.Engine.Rendering;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Tests.Presentation;

/// <summary>The camera shot: its file, its size after the screen changes, one shot per frame, and failures.</summary>
public class ScreenShooterTests
{
    private const string Took = "Took screenshot to: ";

    private sealed class Shots
    {
        public required ScreenShooter shooter;
        /// <summary>
        /// Goes up on each call of the render callback that Load installs, whether or not a file
        /// results.
        /// </summary>
        public int renders;

        /// <summary>
        /// Built from the shooter's folder on each read, so it follows a test that changes the
        /// folder after Load.
        /// </summary>
        public string file => Path.Combine(shooter.folder, "screenshot.png");
    }

    // A bare camera with the shooter, drawn by the CPU renderer the headless game uses.
    private static Shots Load(TestGame game)
    {
        Shots shots = null!;
        game.host.Load("shot", () =>
        {
            var cameraObject = new GameObject("camera") { tag = Camera.MainCameraTag };
            cameraObject.AddComponent(new Camera { backgroundColor = Color.Hex("#336699") });
            shots = new Shots { shooter = cameraObject.AddComponent(new ScreenShooter { folder = game.dataPath }) };
        });
        var software = new SoftwareRenderer();
        // The callback belongs to this game's runtime. It reads shots when it draws, so the scene
        // callback must have assigned it by then.
        FrameCapture.Of(game.runtime).renderCamera = camera =>
        {
            shots.renders++;
            return software.RenderCamera(game.runtime, camera);
        };
        game.host.Step();
        return shots;
    }

    /// <summary>
    /// Texts of the log entries at one level that begin with start, in log order; repeats are kept,
    /// so the result also tells how many shots were logged.
    /// </summary>
    private static List<string> Lines(TestGame game, LogLevel level, string start)
    {
        var lines = new List<string>();
        foreach (var e in game.host.log.Entries)
        {
            if (e.Level == level && e.Text.StartsWith(start, StringComparison.Ordinal))
            {
                lines.Add(e.Text);
            }
        }

        return lines;
    }

    [Fact]
    public void F12InTheGameSavesWhatTheMainCameraSees()
    {
        // 360 x 640 is already 9:16, so the playfield fills the screen and the shot has the
        // screen's full size.
        using var game = TestGame.Real(width: 360, height: 640);
        var shooter = Camera.main!.GetComponent<ScreenShooter>()!;
        shooter.folder = game.dataPath;
        var software = new SoftwareRenderer();
        FrameCapture.Of(game.runtime).renderCamera = c => software.Render(game.runtime, c);

        game.runtime.keyboard.Report(KeyCode.F12, true);
        game.host.Step();
        game.runtime.keyboard.Report(KeyCode.F12, false);
        game.host.Step(3);

        string file = Path.Combine(game.dataPath, "screenshot.png");
        var (width, height, rgb) = PngFile.ReadRgb(file);
        Assert.Equal((360, 640), (width, height));
        // The scene, not a blank image.
        Assert.Contains(rgb, b => b != rgb[0]);
        // One entry after four steps: a single press gives a single shot, and the frames after it
        // add none.
        Assert.Equal([Took + file], Lines(game, LogLevel.Info, Took));
    }

    [Fact]
    public void AShotAfterTheScreenChangedHasTheNewSizeAndReplacesTheLastOne()
    {
        using var game = new TestGame(width: 450, height: 800);
        var shots = Load(game);

        shots.shooter.TakeHiResShot();
        game.host.Step();
        Assert.Equal((450, 800), (shots.shooter.resWidth, shots.shooter.resHeight));
        // The var pattern only takes the tuple apart to drop the pixels. It matches whatever the
        // size, so the default branch is not reached.
        Assert.Equal((450, 800), PngFile.ReadRgb(shots.file) is var (w1, h1, _) ? (w1, h1) : default);

        game.runtime.screenWidth = 270;
        game.runtime.screenHeight = 480;
        shots.shooter.TakeHiResShot();
        game.host.Step();

        Assert.Equal((270, 480), (shots.shooter.resWidth, shots.shooter.resHeight));
        Assert.Equal((270, 480), PngFile.ReadRgb(shots.file) is var (w2, h2, _) ? (w2, h2) : default);

        // A landscape viewport: the camera's 9:16 playfield, without the bars beside it.
        game.runtime.screenWidth = 1280;
        game.runtime.screenHeight = 720;
        shots.shooter.TakeHiResShot();
        game.host.Step();
        // The height limits the playfield: 720 x 9 / 16 = 405 wide.
        Assert.Equal((405, 720), (shots.shooter.resWidth, shots.shooter.resHeight));
        Assert.Equal((405, 720), PngFile.ReadRgb(shots.file) is var (w3, h3, _) ? (w3, h3) : default);

        // A window that draws the frame larger than the viewport makes the shot as large.
        FrameCapture.Of(game.runtime).cameraScale = 1.5f;
        shots.shooter.TakeHiResShot();
        game.host.Step();
        // 405 x 1.5 = 607.5, which comes out as 608, and 720 x 1.5 = 1080.
        Assert.Equal((608, 1080), (shots.shooter.resWidth, shots.shooter.resHeight));
        // Four shots leave one file, as each overwrote the one before, while the log still has a
        // line for each.
        Assert.Equal(["screenshot.png"], Array.ConvertAll(Directory.GetFiles(game.dataPath, "*.png"), p => Path.GetFileName(p)!));
        Assert.Equal([Took + shots.file, Took + shots.file, Took + shots.file, Took + shots.file], Lines(game, LogLevel.Info, Took));
    }

    [Fact]
    public void RequestsWithinOneFrameMakeOneShot()
    {
        using var game = new TestGame();
        var shots = Load(game);

        shots.shooter.TakeHiResShot();
        shots.shooter.TakeHiResShot();
        shots.shooter.TakeHiResShot();
        game.host.Step(4);

        // The count includes the step inside Load and the three idle frames after the shot, so 1
        // also shows that a frame without a request does not call the renderer.
        Assert.Equal(1, shots.renders);
        Assert.Single(Lines(game, LogLevel.Info, Took));
    }

    public static TheoryData<string> Failures => ["folder is a file", "nothing draws"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void AShotThatCannotBeWrittenIsWarnedOnceAndDropped(string failure)
    {
        using var game = new TestGame();
        var shots = Load(game);
        if (failure == "folder is a file")
        {
            string blocker = Path.Combine(game.dataPath, "blocker");
            File.WriteAllText(blocker, "not a folder");
            // No file can be created beneath a path that is itself a file, so the write fails
            // after the camera has a renderer to draw with.
            shots.shooter.folder = blocker;
        }
        else
        {
            FrameCapture.Of(game.runtime).renderCamera = null;
        }

        shots.shooter.TakeHiResShot();
        // Five frames for one request: a shot that was tried again after failing would add a
        // second warning.
        game.host.Step(5);

        Assert.Single(Lines(game, LogLevel.Warning, string.Empty));
        Assert.Empty(Lines(game, LogLevel.Info, Took));
        Assert.False(File.Exists(shots.file));
    }
}
