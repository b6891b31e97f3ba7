using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.UI;

/// <summary>
/// Writes the interface's draw items: each object's graphics before its children's, the keyboard
/// focus's ring right after the focused control's own graphics. A scroll
/// view wraps its insides in BeginClip / EndClip; clips never nest in the list (an inner clip is
/// written already cut to the outer one, and the outer one is opened again after it).
/// </summary>
internal sealed class DrawVisitor : IUIVisitor
{
    // A text field's caret, as shares of the font size: the gap before it, its width and height.
    private const float CaretGap = 0.04f;
    private const float CaretWidth = 0.08f;
    private const float CaretHeight = 0.8f;

    private readonly ClipStack clips = new();
    private List<DrawItem>? output;
    private FocusNavigator? focus;

    /// <summary>The next walk appends to this list, with the focus's ring over its control's own pictures.</summary>
    public void Begin(List<DrawItem> into, FocusNavigator? keyboardFocus = null)
    {
        output = into;
        focus = keyboardFocus;
    }

    /// <summary>Lets go of the list once the walk is over.</summary>
    public void End()
    {
        output = null;
        focus = null;
        clips.Clear();
    }

    public void BeginCanvas(Canvas canvas) => clips.Clear();

    public UIVisit Enter(GameObject go, RectTransform? rect, in LayoutFrame frame, bool root)
    {
        ScrollRect? view = null;
        bool focused = false;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Graphic g when g.isActiveAndEnabled && g.isShown:
                    Emit(g, frame);
                    break;
                case ScrollRect sr when sr.isActiveAndEnabled:
                    view = sr;
                    break;
                case Selectable s when focus != null && s == focus.focused:
                    focused = true;
                    break;
            }
        }

        // Over the control's face, under its icon and the word below it.
        if (focused)
        {
            focus!.AppendRing(output!, frame.ToViewport(), frame.scale);
        }

        if (view == null)
        {
            return UIVisit.Children;
        }

        // Nothing inside an empty window can be seen.
        var open = PushClip(view.viewport.GetViewportRect());
        if (open.width <= 0f || open.height <= 0f)
        {
            PopClip();
            return UIVisit.SkipChildren;
        }

        return UIVisit.ChildrenThenLeave;
    }

    public void Leave(GameObject go) => PopClip();

    private static DrawItem ClipItem(Rect area) =>
        new() { kind = DrawItemKind.BeginClip, clip = new Vector4(area.x, area.y, area.width, area.height) };

    private void Emit(Graphic g, in LayoutFrame frame)
    {
        var area = frame.ToViewport();
        if (area.width <= 0f || area.height <= 0f)
        {
            return;
        }

        var color = g.drawnColor;
        if (g is Text { editedBy: { showingPlaceholder: true } field })
        {
            color = field.placeholderColor;
        }

        if (color.a <= 0f)
        {
            return;
        }

        switch (g)
        {
            case Image image:
                EmitImage(image, frame, area, color);
                break;
            case Text text:
                EmitText(text, frame, area, color);
                break;
        }
    }

    private void EmitImage(Image image, in LayoutFrame frame, Rect area, Color color)
    {
        float fill = image.fillAmount;
        if (fill <= 0f)
        {
            return;
        }

        var pivot = frame.drawnPivot;
        var position = frame.origin;
        var size = area.size;
        var sprite = image.sprite;
        if (sprite != null && image.preserveAspect)
        {
            // Shrink one side to the sprite's proportions around the same pivot point.
            float spriteAspect = sprite.width / (float)sprite.height;
            if (spriteAspect > size.X / size.Y)
            {
                size.Y = size.X / spriteAspect;
            }
            else
            {
                size.X = size.Y * spriteAspect;
            }

            area = new Rect(position.X - (pivot.X * size.X), position.Y - (pivot.Y * size.Y), size.X, size.Y);
        }

        var item = new DrawItem
        {
            kind = sprite != null ? DrawItemKind.Sprite : DrawItemKind.Rectangle,
            sprite = sprite,
            position = position,
            size = size,
            pivot = pivot,
            color = color,
        };

        if (fill >= 1f)
        {
            output!.Add(item);
        }
        else if (sprite == null)
        {
            item.size.X = size.X * fill;
            item.position.X = area.x + (pivot.X * item.size.X);
            output!.Add(item);
        }
        else
        {
            // A sprite is cut, not squeezed: show only its left part.
            PushClip(new Rect(area.x, area.y, area.width * fill, area.height));
            output!.Add(item);
            PopClip();
        }
    }

    private void EmitText(Text text, in LayoutFrame frame, Rect area, Color color)
    {
        string content = text.text;
        float fontSize = text.fontSize * MathF.Abs(frame.scale.Y);
        var editedIn = text.editedBy is { isEditing: true, destroyed: false } field ? field : null;
        if ((content.Length == 0 && editedIn == null) || fontSize <= 0f)
        {
            return;
        }

        if (!text.wrap && !text.shrinkToFit && !text.keepEndInView)
        {
            EmitLine(content, area.min, area.size, fontSize, text.alignment, color);
            return;
        }

        // Fitted in reference pixels, so the lines break alike at every window size. A field
        // being edited keeps room for its caret at the end of the line, all through the edit.
        float scale = MathF.Abs(frame.scale.Y);
        var box = frame.rect;
        float caretRoom = editedIn != null ? CaretGap + CaretWidth : 0f;
        var lines = text.Fit(MathF.Abs(box.width) - (caretRoom * text.fontSize), MathF.Abs(box.height), out float fitted);
        float size = fitted * scale;
        if (lines.Count == 1)
        {
            var room = new Rect(area.x, area.y, MathF.Max(0f, area.width - (caretRoom * size)), area.height);
            EmitLine(lines[0], room.min, room.size, size, text.alignment, color);
            if (editedIn != null && editedIn.caretShown)
            {
                EmitCaret(lines[0], room, size, text.alignment, color);
            }

            return;
        }

        // The block of lines sits in the box by the vertical alignment; each line by the horizontal one.
        float block = lines.Count * size;
        float top = text.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => area.y + area.height,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => area.y + block,
            _ => area.y + ((area.height + block) / 2f),
        };
        var row = RowOf(text.alignment);
        for (int i = 0; i < lines.Count; i++)
        {
            EmitLine(lines[i], new Vector2(area.x, top - ((i + 1) * size)), new Vector2(area.width, size), size, row, color);
        }
    }

    // A thin upright bar just after the line, as tall as the letters, in their colour.
    private void EmitCaret(string line, Rect room, float size, TextAnchor alignment, Color color)
    {
        float width = GameFont.shared.MeasureWidth(line, size);
        float x = TextPlacement.Start(width, size, room.x, 0f, room.width, size, alignment).X + width + (CaretGap * size);
        float y = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => room.yMax - (size / 2f),
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => room.y + (size / 2f),
            _ => room.center.Y,
        };
        float w = MathF.Max(1f, CaretWidth * size);
        output!.Add(new DrawItem
        {
            kind = DrawItemKind.Rectangle,
            position = new Vector2(x + (w / 2f), y),
            size = new Vector2(w, CaretHeight * size),
            pivot = new Vector2(0.5f, 0.5f),
            color = color,
        });
    }

    // The same horizontal placement, centred on its own line's height.
    private static TextAnchor RowOf(TextAnchor alignment) => alignment switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => TextAnchor.MiddleLeft,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => TextAnchor.MiddleRight,
        _ => TextAnchor.MiddleCenter,
    };

    private void EmitLine(string line, Vector2 at, Vector2 size, float fontSize, TextAnchor alignment, Color color)
    {
        if (line.Length == 0)
        {
            return;
        }

        output!.Add(new DrawItem
        {
            kind = DrawItemKind.Text,
            position = at,
            size = size,
            text = line,
            fontSize = fontSize,
            alignment = alignment,
            color = color,
        });
    }

    private Rect PushClip(Rect area)
    {
        // Close the outer window first; the list holds one open clip at a time.
        if (clips.Count > 0)
        {
            output!.Add(new DrawItem { kind = DrawItemKind.EndClip });
        }

        var open = clips.Push(area);
        output!.Add(ClipItem(open));
        return open;
    }

    private void PopClip()
    {
        clips.Pop();
        output!.Add(new DrawItem { kind = DrawItemKind.EndClip });
        if (clips.Count > 0)
        {
            output.Add(ClipItem(clips.Top));
        }
    }
}
