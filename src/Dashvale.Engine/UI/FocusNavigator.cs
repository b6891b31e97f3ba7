using Dashvale.Engine.Input;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.UI;

/// <summary>
/// The menus by keys: a focus on one control of the frontmost part of the interface, moved by
/// the arrow keys and pressed by Enter or the hold key (Space unless rebound, a gamepad's A), exactly as a click
/// presses it. Esc presses the frontmost control marked <see cref="Selectable.pressedByEscape"/>.
/// <para>
/// What can take the focus: the active, interactable controls of the topmost root canvas that
/// has any, drawn at full size (not a panel still growing or shrinking), that a press at their
/// centre would reach (nothing over them, not clipped away). So a panel or card over a screen
/// gets the focus, not the screen under it.
/// </para>
/// <para>
/// The focus starts hidden and appears at the first arrow press, on the preferred control or
/// else the biggest one (the nearest the centre among equals); an arrow then moves it to the
/// nearest control that way, and a held arrow repeats; on a slider ← and → step its value
/// instead (repeating alike), unless the part of the interface keeps them for the game
/// (<see cref="ArrowKeyOwner"/>). It hides when the mouse moves or clicks,
/// and when its control goes away (its screen or panel closed, another opened over it), so every
/// new screen starts as the game always did: with no focus, the hold key holding the pointer;
/// only a control taking the place of the focused one on the same screen keeps it.
/// While it is shown, the hold key presses the focused control and its press is not the
/// pointer's (neither the game's hold nor a press at the mouse). While it is hidden, the hold
/// key's press is the game's hold wherever the mouse rests, a button under the resting cursor
/// included (that button is neither pressed nor clicked); only what would keep a click from the
/// game beneath its controls (a shade over the screen, a card) keeps it too, and then it does
/// nothing. The hold key's press is the pointer press that begins in the same frame as a press
/// of the hold key (which the host also reports for a gamepad's A); a mouse click in that very frame
/// counts as the key's. Keys it acts on are marked used.
/// </para>
/// <para>Runs in the pointer-routing phase, before any Update: game code that also reads Enter,
/// Esc or the hold key checks <see cref="Input.Input.IsKeyUsed"/>.</para>
/// </summary>
public sealed class FocusNavigator
{
    // Added to the score of a control off to the side: more than any gap on a screen.
    private const float Sideways = 1e6f;

    private static readonly KeyCode[] Arrows = [KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow];

    private readonly UISystem ui;
    private readonly GameRuntime runtime;
    private readonly FocusCandidateVisitor gathering = new();

    // The controls the focus can reach this frame, gathered at most once a frame.
    private readonly List<FocusCandidate> offered = [];
    private int offeredFrame = -1;
    private ArrowKeys frontKeeps;

    private Selectable? current;
    private Rect currentArea;
    private bool pointerSeen;
    private Vector2 lastPointer;

    // A held arrow moves once, then again after a pause, then at an interval (real time).
    private HeldKeyRepeat heldArrow;

    internal FocusNavigator(UISystem ui, GameRuntime runtime)
    {
        this.ui = ui;
        this.runtime = runtime;
    }

    /// <summary>The control with the focus, or null while the focus is hidden.</summary>
    public Selectable? focused => current;

    public bool isShown => current != null;

    /// <summary>
    /// The picture drawn around the focused control, asked each frame with the control (the
    /// game keeps one per control): drawn at its own size in reference pixels, scaled with the
    /// control, its pivot on the control's centre, so the game decides how far it reaches (round
    /// the word under an icon button too). Null, or no picture, draws nothing.
    /// </summary>
    public Func<Selectable, Sprite?>? ringSprite { get; set; }

    /// <summary>The ring's tint.</summary>
    public Color ringColor { get; set; } = Color.white;

    /// <summary>Hides the focus; the next arrow shows it again on the default control.</summary>
    public void Hide() => current = null;

    /// <summary>
    /// Right after the pointer is sampled, before it is routed: the mouse moving or clicking
    /// hides the focus, and a press of the hold key is sorted out here, never as a press at the
    /// mouse: with the focus shown it is kept for the focused control, without it the game holds
    /// the pointer unless something beneath the controls there catches presses; while a text field
    /// is typed in (<paramref name="typing"/>) it is the field's and nothing else's. Returns whether
    /// the pointer's new press was the hold key's, so nothing routes it.
    /// </summary>
    internal bool ObservePointer(PointerInput pointer, bool typing = false)
    {
        var position = pointer.position;
        bool moved = pointerSeen && position != lastPointer;
        pointerSeen = true;
        lastPointer = position;
        if (current != null && moved)
        {
            Hide();
        }

        if (current != null)
        {
            Refresh();
            int at = IndexOf(current);
            if (at >= 0)
            {
                currentArea = offered[at].area;
            }
            else
            {
                StandIn();
            }
        }

        if (!pointer.pressedThisFrame)
        {
            return false;
        }

        if (runtime.keyboard.PressedThisFrame(runtime.keyboard.bindings.hold))
        {
            // While a field is typed in, the hold key types: it holds nothing and presses nothing.
            if (typing || current != null)
            {
                pointer.GivePressToInterface();
            }
            else if (pointer.claimedByControl && !ui.CatchesBeneathControls(pointer.position))
            {
                pointer.GivePressToGame();
            }

            return true;
        }

        // A click hides the focus.
        Hide();
        return false;
    }

    /// <summary>After the pointer's routing: Esc, then Enter or the hold key, then the arrows; one acts a frame.</summary>
    internal void HandleKeys()
    {
        var keyboard = runtime.keyboard;
        if (Fresh(keyboard, KeyCode.Escape))
        {
            var back = EscapeControl();
            if (back != null)
            {
                keyboard.Use(KeyCode.Escape);
                ui.Press(back);
                return;
            }
        }

        var hold = keyboard.bindings.hold;
        if (current != null && (Fresh(keyboard, KeyCode.Return) || Fresh(keyboard, hold)))
        {
            keyboard.Use(keyboard.PressedThisFrame(KeyCode.Return) ? KeyCode.Return : hold);
            ui.Press(current);
            return;
        }

        var arrow = ArrowToAct(keyboard);
        if (arrow == KeyCode.None)
        {
            return;
        }

        Refresh();
        if (offered.Count == 0 || Kept(arrow))
        {
            return;
        }

        keyboard.Use(arrow);
        if (current is Slider { interactable: true, isActiveAndEnabled: true } slider && arrow is KeyCode.LeftArrow or KeyCode.RightArrow)
        {
            // A focused slider takes ← and → for its value; ↑ and ↓ still move on.
            slider.StepBy(arrow == KeyCode.RightArrow ? 1 : -1);
            return;
        }

        var next = current == null ? Default() : Nearest(arrow);
        if (next is { } found)
        {
            current = found.control;
            currentArea = found.area;
        }
    }

    /// <summary>The ring around the focused control, drawn where the walk meets it: over its face, under its children.</summary>
    internal void AppendRing(List<DrawItem> into, Rect area, Vector2 scale)
    {
        var control = current;
        if (control == null || ringSprite?.Invoke(control) is not { } sprite)
        {
            return;
        }

        into.Add(new DrawItem
        {
            kind = DrawItemKind.Sprite,
            sprite = sprite,
            position = area.center,
            size = new Vector2(sprite.width * MathF.Abs(scale.X), sprite.height * MathF.Abs(scale.Y)),
            pivot = sprite.pivot,
            color = ringColor,
        });
    }

    private static bool Fresh(KeyboardInput keyboard, KeyCode key) => keyboard.PressedThisFrame(key) && !keyboard.WasUsed(key);

    private static Vector2 Direction(KeyCode arrow) => arrow switch
    {
        KeyCode.LeftArrow => new Vector2(-1f, 0f),
        KeyCode.RightArrow => new Vector2(1f, 0f),
        KeyCode.UpArrow => new Vector2(0f, 1f),
        _ => new Vector2(0f, -1f),
    };

    // How far apart two intervals are (0 when they overlap).
    private static float Apart(float aMin, float aMax, float bMin, float bMax) => MathF.Max(0f, MathF.Max(bMin - aMax, aMin - bMax));

    /// <summary>A fresh arrow press, or a held arrow's repeat; None when there is neither.</summary>
    private KeyCode ArrowToAct(KeyboardInput keyboard)
    {
        foreach (var key in Arrows)
        {
            if (Fresh(keyboard, key))
            {
                heldArrow.Start(key);
                return key;
            }
        }

        return heldArrow.Repeats(keyboard, runtime.unscaledDeltaTime) ? heldArrow.key : KeyCode.None;
    }

    private bool Kept(KeyCode arrow) => arrow is KeyCode.LeftArrow or KeyCode.RightArrow ? frontKeeps.leftRight : frontKeeps.upDown;

    /// <summary>The controls the focus can reach now: those of the topmost canvas that has any reachable.</summary>
    private void Refresh()
    {
        if (offeredFrame == runtime.frameCount)
        {
            return;
        }

        offeredFrame = runtime.frameCount;
        offered.Clear();
        frontKeeps = default;
        gathering.Begin();
        try
        {
            ui.Walk(gathering);
            var all = gathering.candidates;
            for (int canvas = gathering.canvasCount - 1; canvas >= 0 && offered.Count == 0; canvas--)
            {
                for (int i = 0; i < all.Count; i++)
                {
                    if (all[i].canvas == canvas && Reachable(all[i]))
                    {
                        offered.Add(all[i]);
                    }
                }

                if (offered.Count > 0)
                {
                    frontKeeps = gathering.KeptOn(canvas);
                }
            }
        }
        finally
        {
            gathering.End();
        }
    }

    private bool Reachable(in FocusCandidate candidate)
    {
        var hit = ui.FindAt(candidate.area.center, out _);
        return hit != null && PointerRouter.ControlAt(hit) == candidate.control;
    }

    /// <summary>
    /// The focused control went away. One that took its place on the same screen (the shop's
    /// buy button where the equip button was) takes the focus, the nearest first; on a screen
    /// newly shown, or a panel opened over it, the focus hides.
    /// </summary>
    private void StandIn()
    {
        var screen = ScreenOf(current!.transform);
        current = null;
        int best = -1;
        float nearest = 0f;
        for (int i = 0; i < offered.Count; i++)
        {
            float d = Vector2.DistanceSquared(offered[i].area.center, currentArea.center);
            if ((best < 0 || d < nearest) && ScreenOf(offered[i].control.transform) == screen)
            {
                best = i;
                nearest = d;
            }
        }

        if (best >= 0)
        {
            current = offered[best].control;
            currentArea = offered[best].area;
        }
    }

    // The part of a root canvas a control belongs to: the canvas's child it lies under.
    private static Transform? ScreenOf(Transform t)
    {
        for (var at = t; at.parent != null; at = at.parent)
        {
            if (at.parent.gameObject.GetComponent<Canvas>() != null)
            {
                return at;
            }
        }

        return null;
    }

    private int IndexOf(Selectable control)
    {
        for (int i = 0; i < offered.Count; i++)
        {
            if (offered[i].control == control)
            {
                return i;
            }
        }

        return -1;
    }

    private Selectable? EscapeControl()
    {
        Refresh();
        for (int i = offered.Count - 1; i >= 0; i--)
        {
            if (offered[i].control.pressedByEscape)
            {
                return offered[i].control;
            }
        }

        return null;
    }

    /// <summary>The preferred control, else the biggest, else the nearest the screen's centre; the first drawn among equals.</summary>
    private FocusCandidate? Default()
    {
        var play = runtime.playfield;
        var middle = new Vector2(play.width * 0.5f, play.height * 0.5f);
        int best = -1;
        for (int i = 0; i < offered.Count; i++)
        {
            if (best < 0 || Better(offered[i], offered[best], middle))
            {
                best = i;
            }
        }

        return best < 0 ? null : offered[best];
    }

    private static bool Better(in FocusCandidate a, in FocusCandidate b, Vector2 middle)
    {
        if (a.control.preferredFocus != b.control.preferredFocus)
        {
            return a.control.preferredFocus;
        }

        float areaA = a.area.width * a.area.height, areaB = b.area.width * b.area.height;
        if (MathF.Abs(areaA - areaB) > 0.01f * MathF.Max(areaA, areaB))
        {
            return areaA > areaB;
        }

        return Vector2.DistanceSquared(a.area.center, middle) < Vector2.DistanceSquared(b.area.center, middle) - 0.5f;
    }

    /// <summary>
    /// The nearest control that way: its centre lies beyond the focused one's. Controls straight
    /// ahead (overlapping the focused one across the arrow) come first, the nearest by the gap
    /// between the rectangles; only without any, those off to the side, scored by that gap plus
    /// twice their distance across. Equal scores go to the one whose centre is nearest the line,
    /// then the first drawn.
    /// </summary>
    private FocusCandidate? Nearest(KeyCode arrow)
    {
        int from = IndexOf(current!);
        if (from < 0)
        {
            return null;
        }

        var dir = Direction(arrow);
        var c = offered[from].area;
        int best = -1;
        float bestScore = 0f, bestSide = 0f;
        for (int i = 0; i < offered.Count; i++)
        {
            if (i == from)
            {
                continue;
            }

            var o = offered[i].area;
            var delta = o.center - c.center;
            if (Vector2.Dot(delta, dir) <= 0.5f)
            {
                continue;
            }

            bool across = dir.X != 0f;
            float gap = across
                ? MathF.Max(0f, dir.X > 0f ? o.xMin - c.xMax : c.xMin - o.xMax)
                : MathF.Max(0f, dir.Y > 0f ? o.yMin - c.yMax : c.yMin - o.yMax);
            float off = across ? Apart(c.yMin, c.yMax, o.yMin, o.yMax) : Apart(c.xMin, c.xMax, o.xMin, o.xMax);
            // Straight ahead always beats off to the side.
            float score = gap + (2f * off) + (off > 0f ? Sideways : 0f);
            float side = MathF.Abs(across ? delta.Y : delta.X);
            if (best < 0 || score < bestScore - 0.01f || (MathF.Abs(score - bestScore) <= 0.01f && side < bestSide - 0.01f))
            {
                best = i;
                bestScore = score;
                bestSide = side;
            }
        }

        return best < 0 ? null : offered[best];
    }
}
