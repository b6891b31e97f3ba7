using Dashvale.Engine.Scene;

namespace Dashvale.Engine.UI;

/// <summary>
/// Gathers what the keyboard focus could land on: every active, interactable control drawn at
/// (nearly) its full laid-out size, with its viewport rectangle and the root canvas it is on
/// (numbered in drawing order), and the arrow keys each canvas keeps for the game. Whether a
/// control can really be reached (nothing over it, not clipped away) is the navigator's question.
/// </summary>
internal sealed class FocusCandidateVisitor : IUIVisitor
{
    // A control drawn smaller than this share of its laid-out size is on its way in or out (a
    // panel growing open or shrinking shut) and is not offered.
    private const float FullSize = 0.9f;

    private readonly List<FocusCandidate> found = [];
    private readonly List<ArrowKeys> kept = [];
    private float canvasScale = 1f;

    /// <summary>The controls of the last walk, in drawing order.</summary>
    public List<FocusCandidate> candidates => found;

    /// <summary>How many root canvases the last walk met.</summary>
    public int canvasCount => kept.Count;

    /// <summary>The arrow keys the game keeps on the canvas of that number.</summary>
    public ArrowKeys KeptOn(int canvas) => kept[canvas];

    public void Begin()
    {
        found.Clear();
        kept.Clear();
    }

    /// <summary>Lets go of the walk's controls once the navigator has read them.</summary>
    public void End()
    {
        found.Clear();
        kept.Clear();
    }

    public void BeginCanvas(Canvas canvas)
    {
        kept.Add(default);
        float scale = canvas.scaleFactor;
        canvasScale = scale > 0f ? scale : 1f;
    }

    public UIVisit Enter(GameObject go, RectTransform? rect, in LayoutFrame frame, bool root)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Selectable s when s.isActiveAndEnabled && s.interactable:
                    Offer(s, frame);
                    break;
                case ArrowKeyOwner owner when owner.isActiveAndEnabled:
                    var k = kept[^1];
                    kept[^1] = new ArrowKeys(k.leftRight || owner.leftRight, k.upDown || owner.upDown);
                    break;
            }
        }

        return UIVisit.Children;
    }

    public void Leave(GameObject go)
    {
    }

    private void Offer(Selectable s, in LayoutFrame frame)
    {
        var area = frame.ToViewport();
        float least = FullSize * canvasScale;
        if (area.width <= 0f || area.height <= 0f || MathF.Abs(frame.scale.X) < least || MathF.Abs(frame.scale.Y) < least)
        {
            return;
        }

        found.Add(new FocusCandidate(s, area, kept.Count - 1));
    }
}
