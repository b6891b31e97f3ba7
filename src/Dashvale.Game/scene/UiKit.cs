using Dashvale.Engine.UI;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Scene;

/// <summary>Small builders for the screens: boxes, images, labels and buttons in reference pixels (450 x 800).</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.Hex("#2B2D42");
    public static readonly Color Paper = Color.Hex("#FFFFFF");
    public static readonly Color Accent = Color.Hex("#FF6B35");

    /// <summary>Quiet text: notes, captions, the link under a picture.</summary>
    public static readonly Color Grey = Color.Hex("#6C6F7D");

    /// <summary>The size of the words under icon buttons.</summary>
    public const float LabelSize = 17f;

    /// <summary>A gem badge's usual width, and the widest it grows for a long number (it stays 90 px either side of its centre).</summary>
    public const float BadgeWidth = 150f;

    public const float BadgeMaxWidth = 176f;

    // Room between the pill's rounded ends and the gem or the last digit.
    private const float BadgePadding = 14f;

    /// <summary>How far the keyboard focus's ring stands off a control, in reference pixels.</summary>
    public const float FocusRingPadding = 7f;

    // Below an icon button the ring passes under its word: this far below the button's lower edge.
    private const float FocusRingUnderLabel = 20f;

    // Rings are shared by size; each control remembers its own, worked out once.
    private static readonly Dictionary<(int width, int height, int radius, int below), Sprite> focusRings = [];
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Selectable, Sprite> ringOfControl = [];

    /// <summary>A box anchored at a point of its parent (0..1), placed relative to that point.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = RectTransform.Create(name, parent);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// A canvas of its own over the whole screen, drawn by its sorting order above or below the
    /// others: the home of the cards the desktop kits show. Give it no parent inside another canvas.
    /// </summary>
    public static GameObject OverlayCanvas(string name, int sortingOrder)
    {
        var root = new GameObject(name);
        root.AddComponent(new Canvas { sortingOrder = sortingOrder });
        root.AddComponent<RectTransform>().StretchToParent();
        return root;
    }

    /// <summary>A shade over the whole window that keeps every press while the card on it is up.</summary>
    public static RectTransform Shade(Transform parent, string name, Color tint)
    {
        var shade = Fill(parent, name);
        Picture(shade, UiArt.dimmer, tint, blocksPointer: true);
        return shade;
    }

    /// <summary>A box that fills its parent.</summary>
    public static RectTransform Fill(Transform parent, string name)
    {
        var rt = RectTransform.Create(name, parent);
        rt.StretchToParent();
        return rt;
    }

    /// <summary>A picture that lets presses through (decoration).</summary>
    public static Image Picture(RectTransform at, Sprite? sprite, Color? color = null, bool blocksPointer = false)
    {
        return at.gameObject.AddComponent(new Image { sprite = sprite, color = color ?? Color.white, raycastTarget = blocksPointer });
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Box(parent, name, anchor, position, size);
        return rt.gameObject.AddComponent(new Text { text = text, fontSize = fontSize, color = color ?? Ink, alignment = alignment });
    }

    /// <summary>
    /// A gem badge: a pill with the gem and a number on it, the two kept centred as a pair as the
    /// number grows. A counting badge counts to each new total instead of jumping to it.
    /// </summary>
    public static Text CurrencyBadge(Transform parent, Vector2 anchor, Vector2 position, bool counting = true)
    {
        var badge = Box(parent, "currency badge", anchor, position, new Vector2(BadgeWidth, 48));
        Picture(badge, UiArt.currencyBadge);
        var gem = Box(badge.transform, "gem", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(38, 38));
        Picture(gem, UiArt.currencyGem);
        var value = Label(badge.transform, "value", "0", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(0, 40), 26, Ink);
        // The pill widens for a long number up to its widest; past that the digits get smaller.
        value.shrinkToFit = true;
        value.minFontSize = 12f;
        value.gameObject.AddComponent(new ContentSizeFitter { maxWidth = BadgeMaxWidth - (2f * BadgePadding) - 38f - 4f });
        if (counting)
        {
            value.gameObject.AddComponent<SmoothValueChanger>();
        }

        badge.gameObject.AddComponent(new DynamicAdjuster
        {
            leftSide = gem,
            rightSide = value.rectTransform,
            spaceBetween = 4f,
            frame = badge,
            padding = BadgePadding,
            minWidth = BadgeWidth,
            maxWidth = BadgeMaxWidth,
        });
        return value;
    }

    /// <summary>
    /// A button with a background sprite and either a caption or an icon on top. An icon button
    /// takes a <paramref name="label"/>: a short word under it, so no button is known by its
    /// picture alone (on touch there is no hover to ask). Light labels suit the screens over the
    /// world; <paramref name="dark"/> draws it in ink, for pale cards and the pale ground.
    /// </summary>
    public static Button Button(Transform parent, string name, Sprite background, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, string? caption = null, Sprite? icon = null, float fontSize = 30f, string? label = null, bool dark = false)
    {
        var rt = Box(parent, name, anchor, position, size);
        var image = rt.gameObject.AddComponent(new Image { sprite = background });
        // The green buttons are each screen's main choice: the keyboard focus starts there.
        var button = rt.gameObject.AddComponent(new Button { targetGraphic = image, preferredFocus = background == UiArt.buttonPrimary });
        button.onClick.AddListener(onClick);
        if (icon != null)
        {
            var iconBox = Box(rt.transform, name + " icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), size * 0.62f);
            Picture(iconBox, icon);
        }

        if (caption != null)
        {
            var captionBox = Fill(rt.transform, name + " caption");
            captionBox.anchoredPosition = new Vector2(0f, 4f);
            captionBox.gameObject.AddComponent(new Text { text = caption, fontSize = fontSize, color = Color.white });
        }

        if (label != null)
        {
            IconLabel(rt.transform, name + " label", label, dark);
        }

        return button;
    }

    /// <summary>
    /// The ring the keyboard focus draws around a control: the control's rectangle grown by
    /// <see cref="FocusRingPadding"/>, and for an icon button its word too, so the ring never
    /// runs through the word. Its corners follow the button's (whose picture is stretched, so
    /// its rounding shrinks with the shown size).
    /// </summary>
    public static Sprite FocusRing(Selectable control)
    {
        if (ringOfControl.TryGetValue(control, out var known))
        {
            return known;
        }

        var size = control.rectTransform.rect.size;
        float corner = UiArt.CornerRadius;
        if (control.targetGraphic is Image { sprite: { } face })
        {
            corner *= MathF.Min(size.X / face.width, size.Y / face.height);
        }

        float side = FocusRingPadding, below = FocusRingPadding;
        if (WordUnder(control) is { } word)
        {
            below = FocusRingUnderLabel;
            float wordWidth = GameFont.shared.MeasureWidth(word.text, word.fontSize);
            side = MathF.Max(side, (wordWidth - size.X) * 0.5f + 6f);
        }

        int w = Math.Max((int)MathF.Round(size.X + (2f * side)), 1);
        int h = Math.Max((int)MathF.Round(size.Y + FocusRingPadding + below), 1);
        int r = (int)MathF.Round(corner + FocusRingPadding);
        var key = (w, h, r, (int)below);

        // Games in tests run side by side and share the rings.
        lock (focusRings)
        {
            if (!focusRings.TryGetValue(key, out var ring))
            {
                // Its pivot is the control's centre.
                var pivot = new Vector2(0.5f, (below + (size.Y * 0.5f)) / h);
                ring = UiArt.FocusRing(w, h, r, pivot);
                focusRings[key] = ring;
            }

            ringOfControl.AddOrUpdate(control, ring);
            return ring;
        }
    }

    // The word hanging under an icon button, if it has one.
    private static Text? WordUnder(Selectable control)
    {
        var children = control.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.name.EndsWith(" label", StringComparison.Ordinal) && child.GetComponent<Text>() is { } word)
            {
                return word;
            }
        }

        return null;
    }

    /// <summary>
    /// The line of the keys in use (<see cref="Presentation.KeyHints"/>), small, wrapped to two lines
    /// and shrunk where the box is narrow: grey on a card, light over a soft shadow on the scene.
    /// </summary>
    public static Text KeyHintLine(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, bool onCard)
    {
        const float fontSize = 15f;
        var box = Box(parent, "key hints", anchor, position, size);
        Text? shadow = null;
        if (!onCard)
        {
            // A dim band under it: the wall's blue is too light for small light words alone.
            Picture(box, null, Ink.WithAlpha(0.6f));
            shadow = Label(box.transform, "key hints shadow", "", Anchors.Centre, new Vector2(1f, -1.5f), size, fontSize, Color.black.WithAlpha(0.55f));
            shadow.wrap = true;
            shadow.shrinkToFit = true;
        }

        var line = Label(box.transform, "key hints line", "", Anchors.Centre, Vector2.Zero, size, fontSize, onCard ? Grey : Paper);
        line.wrap = true;
        line.shrinkToFit = true;
        box.gameObject.AddComponent(new Presentation.KeyHints { label = line, shadow = shadow });
        return line;
    }

    /// <summary>The word under an icon button, hanging just below its lower edge; it catches no press.</summary>
    public static Text IconLabel(Transform button, string name, string text, bool dark)
    {
        var at = new Vector2(0.5f, 0f);
        var size = new Vector2(200, 24);
        if (!dark)
        {
            // A soft dark copy under the light word keeps it legible over the bricks and the sky.
            Label(button, name + " shadow", text, at, new Vector2(1.5f, -4.5f), size, LabelSize, Color.black.WithAlpha(0.55f));
        }

        return Label(button, name, text, at, new Vector2(0, -3f), size, LabelSize, dark ? Ink : Paper);
    }
}
