using Dashvale.Engine.UI;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Core;

/// <summary>
/// A card over a dimmed screen that opens and shuts as the other panels do (growing towards
/// full size, shrinking to nothing, the shade's darkness following the card), but on real time:
/// it must still move while the game's clock stands still. While open the shade keeps every
/// press from the screen and the game below; once shut it lets them through at once, and the
/// panel is switched off when the card has shrunk away. The component lives on an object that
/// stays active, beside the panel it shows.
/// </summary>
public abstract class OverlayPanel : Component
{
    // Per real second; close to how quickly the other panels open at 50 steps a second.
    private const float Rate = 9f;

    private const float ShadeAlpha = 0.45f;

    private const float ClosedBelow = 0.2f;

    /// <summary>The shade and the card, active while shown.</summary>
    public GameObject? panel;

    public RectTransform? card;

    public Image? shade;

    private bool open;
    private float size;

    // What on the card catches presses while it is up; none of it does once it is shut, so a
    // tap just after Resume reaches the game even while the card is still shrinking.
    private Graphic[] targets = [];
    private Selectable[] controls = [];

    /// <summary>Whether the card is asked to be up (it may still be growing).</summary>
    public bool isOpen => open;

    protected override void Awake()
    {
        if (card != null)
        {
            targets = Array.FindAll(card.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true), g => g.raycastTarget);
            controls = card.gameObject.GetComponentsInChildren<Selectable>(includeInactive: true);
        }

        Catch();
        Apply(0f);
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        if (panel == null || !panel.activeSelf)
        {
            return;
        }

        float target = open ? 1f : 0f;
        float t = 1f - DeterministicMath.Exp(-Rate * Time.unscaledDeltaTime);
        float next = size + ((target - size) * t);
        // A closing card ends once it is small, rather than lingering as a tiny copy of itself.
        if (MathF.Abs(target - next) < 0.01f || (!open && next < ClosedBelow))
        {
            next = target;
        }

        Apply(next);
        if (!open && next <= 0f)
        {
            panel.SetActive(false);
        }
    }

    /// <summary>Opens the card, with the panels' opening sound unless <paramref name="cue"/> is false.</summary>
    protected void Show(bool cue)
    {
        if (open)
        {
            return;
        }

        open = true;
        panel?.SetActive(true);
        Catch();
        Apply(size);
        if (cue)
        {
            SoundManager.instance?.PlayCue(Cue.PanelOpen);
        }
    }

    /// <summary>Shuts the card, with the panels' closing sound unless <paramref name="cue"/> is false.</summary>
    protected void Hide(bool cue)
    {
        if (!open)
        {
            return;
        }

        open = false;
        Catch();
        Apply(size);
        if (cue)
        {
            SoundManager.instance?.PlayCue(Cue.PanelClose);
        }
    }

    private void Catch()
    {
        for (int i = 0; i < targets.Length; i++)
        {
            targets[i].raycastTarget = open;
        }

        for (int i = 0; i < controls.Length; i++)
        {
            controls[i].enabled = open;
        }
    }

    private void Apply(float s)
    {
        size = s;
        if (card != null)
        {
            card.localScale = new Vector2(s, s);
        }

        if (shade != null)
        {
            shade.raycastTarget = open;
            float alpha = ShadeAlpha * s;
            if (shade.color.a != alpha)
            {
                shade.color = Color.black.WithAlpha(alpha);
            }
        }
    }
}
