using Raylib_cs;
using static Raylib_cs.Raylib;

// The benchmarks' anchor: raylib with nothing of the game. With --frames 1 it opens a window of
// the game's size and presents one frame (what start-up is compared with); with --replay FILE
// it paints a recorded draw list of the game, frame after frame, the way the game's renderer
// does (into a render texture, then onto the window), so only the game's own overhead differs.
//   Dashvale.Benchmarks.BareWindow [--frames N] [--screen WxH] [--replay FILE]
int frames = 1, width = 450, height = 800;
string? replay = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames":
            frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            break;
        case "--screen":
            var wh = args[++i].Split('x');
            width = int.Parse(wh[0], System.Globalization.CultureInfo.InvariantCulture);
            height = int.Parse(wh[1], System.Globalization.CultureInfo.InvariantCulture);
            break;
        case "--replay":
            replay = args[++i];
            break;
        default:
            Console.Error.WriteLine("usage: Dashvale.Benchmarks.BareWindow [--frames N] [--screen WxH] [--replay FILE]");
            return 2;
    }
}

var list = replay == null ? null : Dashvale.Benchmarks.BareWindow.RecordedFrames.Read(replay);
if (list != null)
{
    (width, height) = (list.width, list.height);
}

// The same window set-up as the game's.
SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HighDpiWindow);
InitWindow(width, height, "bare");
SetExitKey(KeyboardKey.Null);
SetTargetFPS(60);
using var player = list == null ? null : new Dashvale.Benchmarks.BareWindow.ReplayPainter(list);
for (int f = 0; f < frames && !WindowShouldClose(); f++)
{
    player?.Paint(f);
    BeginDrawing();
    ClearBackground(Color.Black);
    if (player != null)
    {
        DrawTexturePro(player.frame, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    EndDrawing();
    if (f == 0 && Environment.GetEnvironmentVariable("DASHVALE_MARK_FIRST_FRAME") == "1")
    {
        // The same line the game writes, for the start-up benchmark.
        Console.Error.WriteLine("first frame presented");
    }
}

player?.Dispose();
CloseWindow();
return 0;
