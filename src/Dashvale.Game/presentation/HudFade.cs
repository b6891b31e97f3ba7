using Dashvale.Engine.UI;
using Dashvale.Game.Core;

namespace Dashvale.Game.Presentation;

/// <summary>
/// Keeps the run's counters from hiding a falling ball: while any ball or coin is drawn behind
/// the score or the gem badge, their graphics fade to <see cref="fadedAlpha"/>, and come back
/// when it has passed. Reads the drawn positions of the objects that joined (see
/// <see cref="HudOccluder"/>) once a frame; writes only colours' alpha. While the pause card or
/// the quit question is up the counters go away entirely, so no digit peeks out above the card.
/// </summary>
public sealed class HudFade : Component
{
    public static HudFade? instance;

    /// <summary>The score label; its digits, not its whole box, are the area a ball can hide behind.</summary>
    public Text? score;

    /// <summary>The gem badge under the score.</summary>
    public RectTransform? badge;

    public float fadedAlpha = 0.3f;

    /// <summary>Seconds to fade out; coming back takes twice as long, so it does not flicker.</summary>
    public float fadeTime = 0.1f;

    private readonly List<HudOccluder> occluders = [];
    private GraphicsFade? fade;

    /// <summary>How visible the counters are now, 1 fully.</summary>
    public float visibility => fade?.visibility ?? 1f;

    protected override void Awake() => InstanceRegistration.Plain(ref instance, this);

    protected override void Start()
    {
        if (score == null)
        {
            return;
        }

        fade = new GraphicsFade(score.gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void LateUpdate()
    {
        if (score == null || fade == null || !score.gameObject.activeInHierarchy)
        {
            // Hidden between runs: shown again in full.
            fade?.Set(1f);
            return;
        }

        if (UnderACard())
        {
            fade.StepToward(0f, 0f, fadeTime, fadeTime * 2f);
            return;
        }

        fade.StepToward(AnythingBehind() ? fadedAlpha : 1f, fadedAlpha, fadeTime, fadeTime * 2f);
    }

    private static bool UnderACard()
    {
        var pause = PauseMenu.instance;
        var quit = QuitPrompt.instance;
        return (pause != null && pause.isOpen) || (quit != null && quit.isOpen);
    }

    public void Join(HudOccluder occluder)
    {
        if (!occluders.Contains(occluder))
        {
            occluders.Add(occluder);
        }
    }

    public void Leave(HudOccluder occluder) => occluders.Remove(occluder);

    private bool AnythingBehind()
    {
        if (occluders.Count == 0)
        {
            return false;
        }

        // The digits as drawn, a little padded; the label's box is much wider than "7".
        var box = score!.rectTransform.GetViewportRect();
        float scale = box.height / MathF.Max(1f, score.rectTransform.rect.height);
        float digits = (score.preferredWidth * scale) + (16f * scale);
        var scoreArea = new Rect(box.center.X - (digits * 0.5f), box.y + (box.height * 0.1f), digits, box.height * 0.8f);
        var badgeArea = badge != null ? badge.GetViewportRect() : default;
        return AnyBallBehind(scoreArea) || (badge != null && AnyBallBehind(badgeArea));
    }

    /// <summary>
    /// Whether a ball or coin that joined is drawn over <paramref name="area"/> (viewport pixels),
    /// for other overlays of the run that must not hide one either.
    /// </summary>
    public bool AnyBallBehind(Rect area)
    {
        var camera = Camera.main;
        if (camera == null || occluders.Count == 0)
        {
            return false;
        }

        float pixelsPerUnit = camera.pixelHeight / (2f * camera.orthographicSize);
        for (int i = occluders.Count - 1; i >= 0; i--)
        {
            var o = occluders[i];
            if (!o.IsAlive())
            {
                occluders.RemoveAt(i);
                continue;
            }

            var p = camera.WorldToScreenPoint(o.transform.drawnPosition);
            if (Touches(area, new Vector2(p.X, p.Y), o.radius * pixelsPerUnit))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a disc overlaps a rectangle.</summary>
    private static bool Touches(Rect area, Vector2 centre, float radius)
    {
        float dx = centre.X - Math.Clamp(centre.X, area.xMin, area.xMax);
        float dy = centre.Y - Math.Clamp(centre.Y, area.yMin, area.yMax);
        return (dx * dx) + (dy * dy) <= radius * radius;
    }
}
