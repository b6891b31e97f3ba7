using System.Globalization;
using Dashvale.ContactSheet;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Game.Core;
using Dashvale.Game.Hazards;
using Dashvale.Game.Platform;
using Dashvale.Game.Scene;
using Dashvale.Game.Services;

// Plays the demo headless from a save two runs short of the rating prompt, watches the game's
// state for the moments a player remembers, and lays the frames of each into one PNG. The demo
// keeps clear of the edges, so after its first death by a hit the next run is steered off the
// right edge (the pointer held down) for a fall; the rating prompt is closed with "Later" so
// the demo can play on:
//   tools/contact-sheet [--out FILE] [--seed N] [--minutes M] [--screen WxH]
// (WxH: the viewport, 450x800 by default) or lays two such sheets side by side, row by row (tools/contact-sheet-compare makes both):
//   tools/contact-sheet --compare BEFORE.png LABEL AFTER.png LABEL --out FILE
string output = "contact-sheet.png";
int seed = 7;
double minutes = 10;
int screenWidth = 450, screenHeight = 800;
string[]? compare = null;
for (int i = 0; i < args.Length; i++)
{
    string value = i + 1 < args.Length ? args[i + 1] : "";
    switch (args[i])
    {
        case "--out":
            output = value;
            i++;
            break;
        case "--seed":
            seed = int.Parse(value, CultureInfo.InvariantCulture);
            i++;
            break;
        case "--minutes":
            minutes = double.Parse(value, CultureInfo.InvariantCulture);
            i++;
            break;
        case "--screen" when value.Split('x') is [var w, var h] && int.TryParse(w, CultureInfo.InvariantCulture, out screenWidth) && int.TryParse(h, CultureInfo.InvariantCulture, out screenHeight) && screenWidth > 0 && screenHeight > 0:
            i++;
            break;
        case "--compare" when i + 4 < args.Length:
            compare = args[(i + 1)..(i + 5)];
            i += 4;
            break;
        default:
            Console.Error.WriteLine("usage: contact-sheet [--out FILE] [--seed N] [--minutes M] [--screen WxH]   (M: cap on game time, default 10; WxH: viewport, default 450x800)");
            Console.Error.WriteLine("       contact-sheet --compare BEFORE.png LABEL AFTER.png LABEL --out FILE");
            return 2;
    }
}

if (compare != null)
{
    Compare.Write(compare[0], compare[1], compare[2], compare[3], output);
    Console.WriteLine("wrote " + output);
    return 0;
}

string data = Path.Combine(Path.GetTempPath(), "dashvale-sheet-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(data);

// Five runs played and a low best: the first game over is a new best, the second the rating prompt.
File.WriteAllText(
    Path.Combine(data, "PlayerPrefs.txt"),
    "highscore : 37 : System.Int32 ; currency : 120 : System.Int32 ; reviewMade : False : System.Boolean ; gamesPlayed : 5 : System.Int32 ; freegift : False : System.Boolean ; savedData : True : System.Boolean");

var start = new Moment("start screen", 30);
var playing = new Moment("run in play", 300);
var nearMiss = new Moment("near miss", 0, 8);
var coin = new Moment("coin", 0, 8);
var sniper = new Moment("sniper event", 0, 60);
var shotMoment = new Moment("sniper shot", -6, 0, 24, 40);
var hit = new Moment("death by hit", 0, 6, 20);
var fall = new Moment("fall", 0, 10, 30);
var gameOver = new Moment("game over", 0, 30);
var newBest = new Moment("new best (+45 f)", 0);
var rating = new Moment("rating prompt", 0, 90);
Moment[] moments = [start, playing, nearMiss, coin, sniper, shotMoment, hit, fall, gameOver, newBest, rating];
var shots = new SortedDictionary<(int moment, int offset), Shot>();

// The last frames of the sniper event, to show the moment before the shot once it is seen.
const int Kept = 8;
var recent = new Queue<(long frame, Shot shot)>();

long maxFrames = (long)(minutes * 60 * 60);
long frame = 0;
using (var host = new HeadlessHost(new RuntimeOptions { persistentDataPath = data, seed = seed, screenWidth = screenWidth, screenHeight = screenHeight }))
using (var renderer = new SoftwareRenderer())
{
    GameScenes.Load(host.runtime);
    var autoplay = new AttractMode();
    var last = GameState.NullState;
    int bestBeforeRun = 0, nearMisses = 0, runCurrency = 0;
    long newBestCheck = -1;
    bool prompting = false;
    long runStart = 0;

    Shot Capture(string caption)
    {
        var (w, h, rgb) = renderer.Render(host.runtime);
        return new Shot(caption, w, h, rgb[..(w * h * 3)]);
    }

    for (; frame < maxFrames && !Array.TrueForAll(moments, m => m.found && frame > m.startFrame + m.offsets[^1]); frame++)
    {
        autoplay.Apply(host.runtime, HeadlessHost.FrameSeconds);
        var before = GameManager.instance?.gameState ?? GameState.NullState;
        bool steering = !fall.found && (hit.found || frame > maxFrames / 2) && frame - runStart > 120
            && before is GameState.Gameplay or GameState.SpecialBallEvent;
        if (steering)
        {
            host.runtime.pointer.Report(true, new Vector2(host.runtime.screenWidth * 0.5f, host.runtime.screenHeight * 0.45f));
        }

        host.Step();
        var gm = GameManager.instance!;
        var state = gm.gameState;
        start.Start(0);

        if (state != last)
        {
            switch (state)
            {
                case GameState.Gameplay when last != GameState.SpecialBallEvent:
                    playing.Start(frame);
                    runStart = frame;
                    bestBeforeRun = gm.GetHighscore();
                    nearMisses = 0;
                    runCurrency = 0;
                    break;
                case GameState.SpecialBallEvent:
                    sniper.Start(frame);
                    break;
                case GameState.Dying:
                    hit.Start(frame);
                    break;
                case GameState.Falling:
                    fall.Start(frame);
                    break;
                case GameState.GameOver:
                    gameOver.Start(frame);
                    newBestCheck = frame + 45;
                    break;
            }
        }

        last = state;

        // A near miss pays one unit of run currency; whatever else the run's currency gained was a coin.
        int misses = GamingNetworksManager.instance?.runNearMisses ?? 0;
        int currency = gm.GetLastRunCurrency();
        if (state == GameState.Gameplay)
        {
            if (misses > nearMisses)
            {
                nearMiss.Start(frame);
            }

            if (currency - runCurrency > misses - nearMisses)
            {
                coin.Start(frame);
            }
        }

        nearMisses = misses;
        runCurrency = currency;

        if (frame == newBestCheck && gm.GetHighscore() > bestBeforeRun)
        {
            newBest.Start(frame);
        }

        bool showing = RatePromptDialog.instance?.isShowing ?? false;
        if (showing && !prompting)
        {
            rating.Start(frame);
        }

        prompting = showing;

        if (state == GameState.SpecialBallEvent && !shotMoment.found)
        {
            if (Dashvale.Engine.Scene.EngineObject.FindObjectOfType<SpecialBallController>() != null)
            {
                shotMoment.Start(frame);
                foreach (var (at, kept) in recent)
                {
                    int offset = (int)(at - frame);
                    if (Array.IndexOf(shotMoment.offsets, offset) >= 0)
                    {
                        shots[(Array.IndexOf(moments, shotMoment), offset)] = kept with { caption = Caption(shotMoment, offset) };
                    }
                }
            }
            else
            {
                recent.Enqueue((frame, Capture("")));
                if (recent.Count > Kept)
                {
                    recent.Dequeue();
                }
            }
        }

        for (int m = 0; m < moments.Length; m++)
        {
            var moment = moments[m];
            if (!moment.found)
            {
                continue;
            }

            foreach (int offset in moment.offsets)
            {
                if (offset >= 0 && frame == moment.startFrame + offset)
                {
                    shots[(m, offset)] = Capture(Caption(moment, offset));
                }
            }
        }

        // Once captured, "Later" closes the prompt, which would otherwise stand over "Play again" for good.
        if (showing && rating.found && frame >= rating.startFrame + rating.offsets[^1])
        {
            RatePromptDialog.instance!.Press(ReviewAlertButton.Cancel);
        }
    }
}

Directory.Delete(data, recursive: true);

Console.WriteLine("played " + frame + " frames (" + (frame / 3600.0).ToString("0.0", CultureInfo.InvariantCulture) + " min of game time), seed " + seed);
foreach (var moment in moments)
{
    Console.WriteLine((moment.found ? "found    " : "NOT FOUND ") + moment.name + (moment.found ? " at frame " + moment.startFrame : ""));
}

Sheet.Write([.. shots.Values], output);
Console.WriteLine("wrote " + shots.Count + " pictures to " + output);
return 0;

static string Caption(Moment moment, int offset) =>
    moment.name + (moment.offsets.Length > 1 || offset != 0 ? (offset < 0 ? " " : " +") + offset + " f" : "");
