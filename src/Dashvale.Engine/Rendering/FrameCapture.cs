using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Rendering;

/// <summary>
/// Screen captures asked for during a frame, written as PNG once the frame has been drawn.
/// The backend that draws supplies the pixels; where nothing draws, a capture is reported as
/// not written rather than faked. A capture that cannot be written is one warning and the game
/// goes on; only those the player asked for on the command line count in <see cref="failures"/>.
/// </summary>
public sealed class FrameCapture
{
    /// <summary>The default <see cref="heldBudget"/>: about 250 frames of 450 x 800, four seconds at 60 a second.</summary>
    public const long DefaultHeldBudget = 256L << 20;

    private readonly List<(string path, bool counted)> pending = [];
    private readonly List<string> pendingHeld = [];
    private string? waiting;
    private readonly List<(string path, (int width, int height, byte[] rgb)? image)> held = [];
    private readonly List<Camera> cameras = [];
    private readonly PngFile png = new();

    private FrameCapture(GameRuntime runtime)
    {
        runtime.phases.Add(FramePhase.Capture, WritePending);
    }

    /// <summary>
    /// Reads the frame just drawn: width, height and RGB bytes, top row first; null when there
    /// is nothing drawn. The bytes may be the backend's own buffer, used again next time.
    /// </summary>
    public Func<(int width, int height, byte[] rgb)?>? grabFrame { get; set; }

    /// <summary>
    /// Where painting a frame costs more than keeping it (a CPU painter), keeps the frame just
    /// drawn to be painted later by <see cref="paintKept"/>, replacing the one kept before. The
    /// game's own pictures then wait: each death's share image replaces the last one's, and
    /// only the last is painted, when the runtime ends or someone is about to read it
    /// (<see cref="WriteWaiting"/>). Null where frames are grabbed at once.
    /// </summary>
    public Action? keepFrame { get; set; }

    /// <summary>Paints the frame <see cref="keepFrame"/> kept: width, height and RGB bytes, top row first; null when none is kept.</summary>
    public Func<(int width, int height, byte[] rgb)?>? paintKept { get; set; }

    /// <summary>Draws one camera's view off screen: width, height and RGB bytes, top row first.</summary>
    public Func<Camera, (int width, int height, byte[] rgb)?>? renderCamera { get; set; }

    /// <summary>
    /// Pixels of the drawn frame to one screen pixel: a window larger than the viewport draws
    /// the frame larger, and a camera's shot is made at that size. 1 where nothing scales it.
    /// </summary>
    public float cameraScale { get; set; } = 1f;

    /// <summary>The pixel size a shot of the camera has: the camera's pixel size as the frame draws it now.</summary>
    public (int width, int height) ShotSize(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        float k = cameraScale > 0f ? cameraScale : 1f;
        return (Math.Max(1, (int)MathF.Round(camera.pixelWidth * k)), Math.Max(1, (int)MathF.Round(camera.pixelHeight * k)));
    }

    /// <summary>
    /// How many of the captures the player asked for (counted requests and held ones) could not be
    /// written; the host turns that into its exit code. The game's own pictures are not counted.
    /// </summary>
    public int failures { get; private set; }

    /// <summary>
    /// How many bytes of pixels held frames may take: a range's frames past it are written as
    /// they are drawn instead of held, so a long range costs time per frame, never all the memory.
    /// </summary>
    public long heldBudget { get; set; } = DefaultHeldBudget;

    /// <summary>The bytes of the frames held now.</summary>
    public long heldBytes { get; private set; }

    /// <summary>Opens the streams the pictures are written through, in place of the disk's (tests give a full one).</summary>
    internal Func<string, FileMode, Stream>? openFile
    {
        get => png.open;
        set => png.open = value;
    }

    public static FrameCapture Of(GameRuntime runtime) => runtime.GetSystem(static r => new FrameCapture(r));

    /// <summary>
    /// Asks for the frame being made to be saved to the path, replacing any earlier file.
    /// <paramref name="counted"/>: the player asked for it (--screenshot), so a failure counts in
    /// <see cref="failures"/>; the game's own pictures only warn.
    /// </summary>
    public void Request(string path, bool counted = false) => pending.Add((path, counted));

    /// <summary>
    /// Where the game's camera images given by a relative path go; null for the working
    /// directory. A replay sets its own folder, so its F12 shots never replace the player's.
    /// </summary>
    public string? cameraFolder { get; set; }

    /// <summary>
    /// Like a counted <see cref="Request"/>, but the pixels wait in memory until
    /// <see cref="WriteHeld"/>: a run of consecutive frames is saved without the encoding slowing
    /// the frames themselves. Past <see cref="heldBudget"/> a frame is written at once.
    /// </summary>
    public void RequestHeld(string path) => pendingHeld.Add(path);

    /// <summary>
    /// Writes the game's picture that is waiting to be painted (see <see cref="keepFrame"/>), so
    /// its file can be read now. Does nothing when none waits.
    /// </summary>
    public void WriteWaiting()
    {
        if (waiting is { } path)
        {
            waiting = null;
            Write(path, paintKept?.Invoke(), "screen capture", counted: false);
        }
    }

    /// <summary>
    /// Writes the frames kept by <see cref="RequestHeld"/>, in the order they were drawn, and the
    /// game's picture waiting to be painted: what a runtime must write before it ends.
    /// </summary>
    public void WriteHeld()
    {
        WriteWaiting();
        foreach (var (path, image) in held)
        {
            Write(path, image, "screen capture", counted: true);
        }

        held.Clear();
        heldBytes = 0;
    }

    internal void NoteCameraRequest(Camera camera)
    {
        if (!cameras.Contains(camera))
        {
            cameras.Add(camera);
        }
    }

    private void WritePending()
    {
        if (pendingHeld.Count > 0)
        {
            var frame = grabFrame?.Invoke();
            if (frame is { } f && heldBytes + f.rgb.Length > heldBudget)
            {
                // A range longer than memory should hold: the rest is written as it comes.
                foreach (var path in pendingHeld)
                {
                    Write(path, frame, "screen capture", counted: true);
                }
            }
            else
            {
                // Kept until the run ends, so not in a buffer the next grab writes over.
                if (frame is { } kept)
                {
                    frame = (kept.width, kept.height, (byte[])kept.rgb.Clone());
                    heldBytes += kept.rgb.Length;
                }

                foreach (var path in pendingHeld)
                {
                    held.Add((path, frame));
                }
            }

            pendingHeld.Clear();
        }

        if (pending.Count > 0)
        {
            (int width, int height, byte[] rgb)? frame = null;
            bool grabbed = false;
            foreach (var (path, counted) in pending)
            {
                if (!counted && keepFrame != null && grabFrame != null)
                {
                    // Another picture may still be waiting for its own file: it is written first.
                    if (waiting != null && waiting != path)
                    {
                        WriteWaiting();
                    }

                    keepFrame();
                    waiting = path;
                    continue;
                }

                if (!grabbed)
                {
                    frame = grabFrame?.Invoke();
                    grabbed = true;
                }

                Write(path, frame, "screen capture", counted);
            }

            pending.Clear();
        }

        if (cameras.Count > 0)
        {
            foreach (var camera in cameras)
            {
                while (camera.TryTakeRenderRequest(out var path, out var written))
                {
                    string target = cameraFolder == null || Path.IsPathRooted(path) ? path : Path.Combine(cameraFolder, path);
                    bool ok = Write(target, camera.IsAlive() ? renderCamera?.Invoke(camera) : null, "camera image", counted: false);
                    written?.Invoke(ok);
                }
            }

            cameras.Clear();
        }
    }

    private bool Write(string path, (int width, int height, byte[] rgb)? image, string what, bool counted)
    {
        if (image == null)
        {
            Debug.LogWarning("No " + what + " was written to " + LogText.Safe(path, 400) + ": nothing is drawn in this mode.");
            return false;
        }

        try
        {
            png.Write(path, image.Value.width, image.Value.height, image.Value.rgb);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            if (counted)
            {
                failures++;
            }

            Debug.LogWarning("Cannot write the " + what + " " + LogText.Safe(path, 400) + ": " + LogText.Safe(e.Message, 400));
            return false;
        }
    }
}
