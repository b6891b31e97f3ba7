using Dashvale.Game.Core;
using Dashvale.Game.Hazards;

namespace Dashvale.Game.Presentation;

/// <summary>
/// What the player sees of the sniper's crosshair. The real crosshair starts each event from
/// its rest point off screen; its picture is a stand-in child that keeps inside the view, so
/// the reticle shows from the event's first frame and then rides with it. When the last glide
/// ends (the script starts its shot) a lock-on ring closes on the spot and pulses there while
/// the shot flies. Reads the script's state only; the crosshair's own position is untouched.
/// </summary>
public sealed class SniperSight : Component
{
    public SniperScript? sniper;

    public SpriteRenderer? look;

    public SpriteRenderer? lockOn;

    // How far inside the view's edge the reticle's centre keeps while the crosshair is outside.
    private const float EdgeInset = 0.6f;
    private const float EntryTime = 0.3f;
    private const float LockTime = 1.05f;
    private const float LockCloseTime = 0.16f;

    private bool wasDuring;

    private int lastLeg;

    private float eventAge;

    private float lockAge = -1f;

    protected override void LateUpdate()
    {
        if (sniper == null || look == null)
        {
            return;
        }

        bool during = sniper.duringEvent;
        if (during && !wasDuring)
        {
            eventAge = 0f;
            lastLeg = sniper.i_;
        }

        wasDuring = during;
        float dt = Time.deltaTime;

        // The script sets its leg count back to 0 when it fires after the fourth glide.
        if (during && lastLeg > 3 && sniper.i_ == 0)
        {
            StartLock(transform.position);
        }

        lastLeg = sniper.i_;
        ShowLook(during, dt);
        ShowLock(dt);
    }

    private void ShowLook(bool during, float dt)
    {
        look!.enabled = during;
        if (!during)
        {
            return;
        }

        eventAge += dt;
        look.transform.position = InsideView(transform.position);

        // Drops in big and faint, then settles; on the last glide it throbs as it homes in.
        float s = 1f;
        float alpha = 1f;
        if (eventAge < EntryTime)
        {
            float t = eventAge / EntryTime;
            s = 1.8f - (0.8f * (1f - ((1f - t) * (1f - t))));
            alpha = 0.25f + (0.75f * t);
        }
        else if (sniper!.i_ > 3)
        {
            s = 1f + (0.09f * DeterministicMath.Sin(eventAge * 18f));
        }

        look.transform.localScale = new Vector3(s, s, 1f);
        look.color = Color.white.WithAlpha(alpha);
    }

    private void StartLock(Vector3 at)
    {
        if (lockOn == null)
        {
            return;
        }

        lockAge = 0f;
        lockOn.transform.position = at;
        lockOn.enabled = true;
    }

    private void ShowLock(float dt)
    {
        if (lockOn == null || lockAge < 0f)
        {
            return;
        }

        lockAge += dt;
        if (lockAge >= LockTime)
        {
            lockAge = -1f;
            lockOn.enabled = false;
            return;
        }

        // Closes in from wide, then beats until the shot lands.
        float s;
        if (lockAge < LockCloseTime)
        {
            float t = lockAge / LockCloseTime;
            s = 2.2f - (1.2f * t);
        }
        else
        {
            s = 1f + (0.12f * MathF.Abs(DeterministicMath.Sin((lockAge - LockCloseTime) * 11f)));
        }

        lockOn.transform.localScale = new Vector3(s, s, 1f);
        lockOn.transform.Rotate(0f, 0f, -160f * dt);
        float fade = lockAge > LockTime - 0.2f ? (LockTime - lockAge) / 0.2f : 1f;
        lockOn.color = Color.white.WithAlpha(fade);
    }

    private static Vector3 InsideView(Vector3 p)
    {
        var camera = GameManager.instance?.mainCamera ?? Camera.main;
        if (camera == null)
        {
            return p;
        }

        var low = camera.ScreenToWorldPoint(Vector3.Zero);
        var high = camera.ScreenToWorldPoint(new Vector3(camera.pixelWidth, camera.pixelHeight, 0f));
        return new Vector3(
            Math.Clamp(p.X, low.X + EdgeInset, high.X - EdgeInset),
            Math.Clamp(p.Y, low.Y + EdgeInset, high.Y - EdgeInset),
            p.Z);
    }
}
