/*
 * Checks one screenshot in order of existence, shape and colour, returning 2 for wrong usage, 1 at
 * the first check that fails and 0 when all pass.
 */
using Dashvale.Engine.Rendering;

// Checks a screenshot for CI: it exists, is portrait and shows more than one colour.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Dashvale.PngCheck FILE.png");
    return 2;
}

if (!File.Exists(args[0]))
{
    Console.Error.WriteLine("error: no screenshot at " + args[0]);
    return 1;
}

var (width, height, rgb) = PngFile.ReadRgb(args[0]);
if (height <= width)
{
    Console.Error.WriteLine($"error: the screenshot is {width}x{height}, not portrait");
    return 1;
}

var colours = new HashSet<int>();
// Counting stops at 64 distinct colours, which is plenty to pass and is reported as "64+".
for (int i = 0; i + 2 < rgb.Length && colours.Count < 64; i += 3)
{
    colours.Add((rgb[i] << 16) | (rgb[i + 1] << 8) | rgb[i + 2]);
}

if (colours.Count < 2)
{
    Console.Error.WriteLine("error: the screenshot is a single colour");
    return 1;
}

Console.WriteLine($"screenshot ok: {width}x{height}, {colours.Count}{(colours.Count == 64 ? "+" : string.Empty)} colours");
return 0;
