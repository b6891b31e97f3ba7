using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Rendering;

/// <summary>
/// Screen captures asked for during a frame, written as PNG once the frame has been drawn.
/// The backend that draws supplies the pixels; where nothing draws, a capture is reported as
/// not written rather than faked.
/// </summary>
public sealed class FrameCapture
{
    private readonly List<string> pending = [];
    private readonly List<string> pendingHeld = [];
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

    /// <summary>Draws one camera's view off screen: width, height and RGB bytes, top row first.</summary>
    public Func<Camera, (int width, int height, byte[] rgb)?>? renderCamera { get; set; }

    /// <summary>How many captures asked for could not be written (the host turns that into its exit code).</summary>
    public int failures { get; private set; }

    public static FrameCapture Of(GameRuntime runtime) => runtime.GetSystem(static r => new FrameCapture(r));

    /// <summary>Asks for the frame being made to be saved to the path, replacing any earlier file.</summary>
    public void Request(string path) => pending.Add(path);

    /// <summary>
    /// Where the game's camera images given by a relative path go; null for the working
    /// directory. A replay sets its own folder, so its F12 shots never replace the player's.
    /// </summary>
    public string? cameraFolder { get; set; }

    /// <summary>
    /// Like <see cref="Request"/>, but the pixels wait in memory until <see cref="WriteHeld"/>:
    /// a run of consecutive frames is saved without the encoding slowing the frames themselves.
    /// </summary>
    public void RequestHeld(string path) => pendingHeld.Add(path);

    /// <summary>Writes the frames kept by <see cref="RequestHeld"/>, in the order they were drawn.</summary>
    public void WriteHeld()
    {
        foreach (var (path, image) in held)
        {
            Write(path, image, "screen capture");
        }

        held.Clear();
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

            // Kept until the run ends, so not in a buffer the next grab writes over.
            if (frame is { } f)
            {
                frame = (f.width, f.height, (byte[])f.rgb.Clone());
            }

            foreach (var path in pendingHeld)
            {
                held.Add((path, frame));
            }

            pendingHeld.Clear();
        }

        if (pending.Count > 0)
        {
            var frame = grabFrame?.Invoke();
            foreach (var path in pending)
            {
                Write(path, frame, "screen capture");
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
                    bool ok = Write(target, camera.IsAlive() ? renderCamera?.Invoke(camera) : null, "camera image");
                    written?.Invoke(ok);
                }
            }

            cameras.Clear();
        }
    }

    private bool Write(string path, (int width, int height, byte[] rgb)? image, string what)
    {
        if (image == null)
        {
            Debug.LogWarning("No " + what + " was written to " + path + ": nothing is drawn in this mode.");
            return false;
        }

        try
        {
            png.Write(path, image.Value.width, image.Value.height, image.Value.rgb);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            failures++;
            Debug.LogWarning("Cannot write the " + what + " " + path + ": " + e.Message);
            return false;
        }
    }
}
