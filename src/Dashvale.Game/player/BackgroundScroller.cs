/*
 * Adds each frame's step to a running offset after the frame's updates, wraps it and writes it to
 * the material; outside Gameplay the offset is kept, so scrolling resumes from it.
 */
using Dashvale.Game.Core;

namespace Dashvale.Game.Player;

/// <summary>Scrolls the background texture sideways during a run; it stands still otherwise.</summary>
public sealed class BackgroundScroller : Component
{
    public Material? bgMaterial;

    /// <summary>Texture widths per second.</summary>
    public float scrollSpeed;

    private float cameraTextureOffset;

    protected override void LateUpdate()
    {
        if (GameManager.instance?.gameState != GameState.Gameplay || bgMaterial == null)
        {
            return;
        }

        // With a step of at most 1, one subtraction is enough to wrap: 0.9 + 0.3 gives 1.2, then
        // 0.2.
        float step = Math.Clamp(scrollSpeed * Time.deltaTime, 0f, 1f);
        cameraTextureOffset += step;
        if (cameraTextureOffset > 1f)
        {
            cameraTextureOffset -= 1f;
        }

        bgMaterial.mainTextureOffset = new Vector2(cameraTextureOffset, 0f);
    }

    public void ResetBackground()
    {
        if (bgMaterial != null)
        {
            bgMaterial.mainTextureOffset = Vector2.Zero;
        }
    }
}
