namespace Dashvale.MotionCheck;

/// <summary>Something to follow on screen: the colours its pixels have, and how big a piece of it must be to count.</summary>
internal sealed record Target(string name, int[] colours, int minArea, int maxJump, float top = 0f, float bottom = 1f)
{
    // The game's own art colours: the top two rows of bricks on the track's face (the gears below
    // share their colour and turn in place), the cyan score gems on the track, every ball's body,
    // the character's yellow. Bands are fractions of the frame's height from the top.
    public static readonly Target[] All =
    [
        new("track bricks", [0x6A7CA1], 200, 40, 0.70f, 0.785f),
        new("track gems", [0x3FD8EE], 20, 40),
        new("balls", [0xF2433B, 0x8A3FD8, 0x2F7BF5, 0x35BF4A], 40, 60),
        new("character", [0xFFC93C], 200, 30),
    ];

    // Window frames are filtered at sprite edges; the inside of a shape keeps its colour within this.
    public const int Tolerance = 6;

    public bool InBand(double y, int height) => y >= top * height && y <= bottom * height;

    public bool Matches(byte r, byte g, byte b)
    {
        foreach (int c in colours)
        {
            if (Math.Abs(r - ((c >> 16) & 255)) <= Tolerance && Math.Abs(g - ((c >> 8) & 255)) <= Tolerance && Math.Abs(b - (c & 255)) <= Tolerance)
            {
                return true;
            }
        }

        return false;
    }
}
