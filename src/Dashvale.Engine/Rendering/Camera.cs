using System.Diagnostics.CodeAnalysis;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Rendering;

/// <summary>
/// The view onto the scene: it looks along +z from its object's position (rotation is ignored,
/// the game is flat) and fits <see cref="orthographicSize"/> world units above and below its
/// centre into the viewport. Screen points are viewport pixels from the bottom-left corner; their
/// z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    // The game asks for Camera.main every frame; the tagged camera found last is kept until it
    // stops qualifying or a camera is switched on (an earlier one may have come back).
    private static Camera? cachedMain;

    private readonly Queue<(string path, Action<bool>? written)> renderRequests = new();

    /// <summary>Kept for the game's settings; the projection is always orthographic.</summary>
    public bool orthographic { get; set; } = true;

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>The colour behind everything, RGBA from 0 to 1.</summary>
    public Color backgroundColor { get; set; } = Color.black;

    /// <summary>
    /// Viewport pixels added to where the world is drawn (a shake). Only drawing applies it:
    /// <see cref="WorldToScreenPoint"/>, <see cref="ScreenToWorldPoint"/> and the transform stay
    /// as they are, so game logic never sees it. The interface is not moved.
    /// </summary>
    public Vector2 drawOffset { get; set; }

    public int pixelWidth => Screen.width;

    public int pixelHeight => Screen.height;

    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>The first enabled camera on an active object tagged "MainCamera", else the first enabled camera; null if none.</summary>
    public static Camera? main
    {
        get
        {
            var runtime = GameRuntime.Current;
            var cached = cachedMain;
            if (cached != null && Qualifies(cached) && cached.gameObject.runtime == runtime && cached.CompareTag(MainCameraTag))
            {
                return cached;
            }

            cachedMain = null;
            Camera? fallback = null;
            var objects = runtime.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if (!go.activeInHierarchy || !go.IsAlive())
                {
                    continue;
                }

                var components = go.Components;
                for (int j = 0; j < components.Count; j++)
                {
                    if (components[j] is not Camera camera || !Qualifies(camera))
                    {
                        continue;
                    }

                    if (go.CompareTag(MainCameraTag))
                    {
                        cachedMain = camera;
                        return camera;
                    }

                    fallback ??= camera;
                }
            }

            // An untagged camera is not kept: tagging another one later must win at once.
            return fallback;
        }
    }

    /// <summary>A world point in viewport pixels; z is how far in front of the camera it is.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var eye = transform.position;
        float height = pixelHeight;
        float pixelsPerUnit = height / (2f * orthographicSize);
        return new Vector3(
            ((world.X - eye.X) * pixelsPerUnit) + (pixelWidth / 2f),
            ((world.Y - eye.Y) * pixelsPerUnit) + (height / 2f),
            world.Z - eye.Z);
    }

    /// <summary>The world point under a viewport pixel, screen.z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var eye = transform.position;
        float height = pixelHeight;
        float unitsPerPixel = 2f * orthographicSize / height;
        return new Vector3(
            eye.X + ((screen.X - (pixelWidth / 2f)) * unitsPerPixel),
            eye.Y + ((screen.Y - (height / 2f)) * unitsPerPixel),
            eye.Z + screen.Z);
    }

    /// <summary>
    /// Asks for this camera's view to be written to an image file once the frame has been drawn,
    /// so the image shows what the frame shows. <paramref name="written"/>, if given, then hears
    /// whether the file really was written (a failure has already been logged as a warning).
    /// </summary>
    public void RequestRenderToFile(string path, Action<bool>? written = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        renderRequests.Enqueue((path, written));
        FrameCapture.Of(gameObject.runtime).NoteCameraRequest(this);
    }

    /// <summary>Takes the oldest render request, if any, for the backend to fulfil.</summary>
    public bool TryTakeRenderRequest([NotNullWhen(true)] out string? path, out Action<bool>? written)
    {
        if (renderRequests.TryDequeue(out var request))
        {
            (path, written) = request;
            return true;
        }

        (path, written) = (null, null);
        return false;
    }

    protected override void OnEnable()
    {
        cachedMain = null;
    }

    protected override void OnDisable()
    {
        if (cachedMain == this)
        {
            cachedMain = null;
        }
    }

    // Enabled on an active, live object; unlike isActiveAndEnabled this holds during a scene's
    // build too, before OnEnable has run.
    private static bool Qualifies(Camera camera) =>
        camera.enabled && camera.IsAlive() && camera.gameObject.activeInHierarchy;
}
