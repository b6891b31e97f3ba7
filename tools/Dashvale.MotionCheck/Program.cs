using System.Globalization;
using Dashvale.MotionCheck;

// Measures how smoothly things move across consecutive frames saved by --screenshot FILE@FIRST-LAST:
// each target is found by its colours, split into blobs, and every blob is followed from frame to
// frame by its centroid. A frame in which a followed thing does not move, or moves much more than
// it does on average, is a judder a player sees.
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: Dashvale.MotionCheck FRAMES_DIR [MAX_RATIO]   (frames named *-NNNNN.png, in order)");
    return 2;
}

string dir = args[0];
double maxRatio = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 1.5;
var files = Directory.GetFiles(dir, "*-?????.png");
Array.Sort(files, StringComparer.Ordinal);
if (files.Length < 3)
{
    Console.Error.WriteLine("error: fewer than three numbered frames in " + dir);
    return 2;
}

var targets = Target.All;
var tracks = new MotionTrack[targets.Length];
for (int t = 0; t < targets.Length; t++)
{
    tracks[t] = new MotionTrack(targets[t]);
}

foreach (var file in files)
{
    var image = Frame.Load(file);
    for (int t = 0; t < targets.Length; t++)
    {
        tracks[t].Add(Path.GetFileNameWithoutExtension(file), image.Blobs(targets[t]));
    }
}

bool smooth = true;
foreach (var track in tracks)
{
    smooth &= track.Report(Console.Out, maxRatio);
}

Console.WriteLine(smooth ? "smooth: no frame without motion, no step above " + maxRatio.ToString(CultureInfo.InvariantCulture) + "x the mean" : "judder found");
return smooth ? 0 : 1;
