namespace Dashvale.Game.Presentation;

/// <summary>
/// Saves what the camera on its object sees as "screenshot.png", on request, at the camera's
/// pixel size as the frame draws it (larger in a window grown past the viewport). A request waits for the next late update; any number of requests in one frame
/// make one shot. The image itself is drawn after the frame, so it shows what the frame shows,
/// and the request ends only when the file is written or has failed (warned about once).
/// </summary>
public sealed class ScreenShooter : Component
{
    public int resWidth = 2550;
    public int resHeight = 3300;

    /// <summary>The key that asks for a shot, set where the scene is built; None for none.</summary>
    public KeyCode shotKey = KeyCode.None;

    /// <summary>Where the file goes; empty for the working directory, as the game has it.</summary>
    public string folder = string.Empty;

    private bool takeHiResShot;

    // Handed to the camera and not yet answered; no second shot is asked for meanwhile.
    private bool shotInFlight;
    private string shotPath = string.Empty;
    private Camera? shotCamera;
    private Action<bool>? onWritten;

    protected override void Awake()
    {
        shotCamera = GetComponent<Camera>();
        onWritten = ShotWritten;
    }

    protected override void Update()
    {
        // A key typed into a text field (a rebound letter) is the field's, not a picture's.
        if (shotKey != KeyCode.None && Input.GetKeyDown(shotKey) && !Input.IsKeyUsed(shotKey))
        {
            TakeHiResShot();
        }
    }

    protected override void LateUpdate()
    {
        if (!takeHiResShot || shotInFlight)
        {
            return;
        }

        shotCamera ??= GetComponent<Camera>();
        if (shotCamera == null)
        {
            Debug.LogWarning("No screenshot was taken: " + gameObject.name + " has no camera.");
            takeHiResShot = false;
            return;
        }

        // The size the frame draws the camera at now, which grows with the window.
        (resWidth, resHeight) = FrameCapture.Of(GameRuntime.Current).ShotSize(shotCamera);
        string name = ScreenShotName(resWidth, resHeight);
        shotPath = folder.Length == 0 ? name : Path.Combine(folder, name);
        shotInFlight = true;
        shotCamera.RequestRenderToFile(shotPath, onWritten);
    }

    public void TakeHiResShot()
    {
        takeHiResShot = true;
    }

    public static string ScreenShotName(int width, int height) => "screenshot.png";

    // A failed write was already warned about by the capture; either way the request is over,
    // so an unwritable folder costs one warning, not one a frame.
    private void ShotWritten(bool written)
    {
        shotInFlight = false;
        takeHiResShot = false;
        if (written)
        {
            Debug.Log(string.Format("Took screenshot to: {0}", shotPath));
        }
    }
}
