namespace Dashvale.Engine.Rendering;

/// <summary>
/// A picture made by a drawing routine, recorded once. Its size in the world is its pixel size
/// divided by <see cref="pixelsPerUnit"/>; <see cref="pivot"/> (0..1 from the bottom-left) is
/// the point placed at the object's position.
/// </summary>
public sealed class Sprite
{
    private static int lastId;

    // Who wants to hear of sprites made on this thread (see WatchCreated).
    [ThreadStatic]
    private static Action<Sprite>? createdOnThisThread;

    public Sprite(string name, int width, int height, float pixelsPerUnit, Vector2 pivot, Action<VectorCanvas> draw)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        }

        ArgumentNullException.ThrowIfNull(draw);
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        this.pivot = pivot;
        id = Interlocked.Increment(ref lastId);
        var canvas = new VectorCanvas(width, height);
        draw(canvas);
        commands = canvas.Commands;
        createdOnThisThread?.Invoke(this);
    }

    /// <summary>
    /// Tells <paramref name="onCreated"/> of every sprite made on the calling thread until the
    /// returned scope ends, once its drawing is recorded: a backend can start painting pictures
    /// while the scene that uses them is still being built. A picture read from a file is
    /// reported too, before it is marked as one (<see cref="imageFile"/> is not yet set).
    /// </summary>
    public static IDisposable WatchCreated(Action<Sprite> onCreated)
    {
        ArgumentNullException.ThrowIfNull(onCreated);
        var previous = createdOnThisThread;
        createdOnThisThread = onCreated;
        return new Watch(previous);
    }

    /// <summary>A sprite centred on its object.</summary>
    public Sprite(string name, int width, int height, float pixelsPerUnit, Action<VectorCanvas> draw)
        : this(name, width, height, pixelsPerUnit, new Vector2(0.5f, 0.5f), draw)
    {
    }

    /// <summary>
    /// A picture read from an image file by a backend that can (the window reads it when it
    /// first draws the sprite); the drawing routine is what shows when the file cannot be read,
    /// and all the headless renderer ever draws. Make a new sprite to show a newer file.
    /// </summary>
    public static Sprite FromFile(string name, string path, int width, int height, float pixelsPerUnit, Action<VectorCanvas> placeholder)
    {
        ArgumentNullException.ThrowIfNull(path);
        return new Sprite(name, width, height, pixelsPerUnit, placeholder) { imageFile = path };
    }

    /// <summary>The image file this sprite shows, or null for a drawn one.</summary>
    public string? imageFile { get; private init; }

    /// <summary>Unique per sprite, so a backend can keep one texture for each.</summary>
    public int id { get; }

    public string name { get; }

    public int width { get; }

    public int height { get; }

    public float pixelsPerUnit { get; }

    public Vector2 pivot { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 worldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);

    public IReadOnlyList<CanvasCommand> commands { get; }

    public override string ToString() => name;

    private sealed class Watch(Action<Sprite>? previous) : IDisposable
    {
        public void Dispose() => createdOnThisThread = previous;
    }
}
