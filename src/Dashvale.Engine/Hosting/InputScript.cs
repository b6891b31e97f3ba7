using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Dashvale.Engine.Hosting;

/// <summary>
/// A scripted pointer for automation, written as events separated by spaces:
/// <c>down@0.5 up@1.25 down@3:225,400 move@3.1:300,400</c>. Each is <c>down</c>, <c>up</c> or
/// <c>move</c>, an at sign, seconds of game time (0 or more), and a colon and <c>X,Y</c> in
/// viewport pixels with the origin at the bottom-left, which only a move must have. A press
/// without a position is at the viewport's centre; a release without one is where the pointer
/// already is; a move carries the pointer whether it is pressed or not, so a press, moves and a
/// release make a drag. Events are kept in time order; events at the same time keep the order
/// they were written in.
/// </summary>
public sealed class InputScript
{
    private const string EventForm = "expected down@SECONDS, up@SECONDS (each optionally followed by :X,Y) or move@SECONDS:X,Y";

    private InputScript(InputScriptEvent[] events)
    {
        this.events = events;
    }

    public IReadOnlyList<InputScriptEvent> events { get; }

    /// <summary>Reads a script; on failure the error names the offending event.</summary>
    public static bool TryParse(string text, [NotNullWhen(true)] out InputScript? script, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        script = null;
        var parsed = new List<InputScriptEvent>();
        foreach (string token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!TryParseEvent(token, out var e, out error))
            {
                return false;
            }

            parsed.Add(e);
        }

        // A stable sort: two events at the same time stay in the written order.
        var sorted = parsed.OrderBy(static e => e.time).ToArray();
        script = new InputScript(sorted);
        error = null;
        return true;
    }

    /// <summary>Reads a script, throwing <see cref="FormatException"/> with the same message TryParse gives.</summary>
    public static InputScript Parse(string text) =>
        TryParse(text, out var script, out var error) ? script : throw new FormatException(error);

    /// <summary>
    /// The first event placed outside a viewport of this size, or null. The edges count as
    /// inside: X from 0 to <paramref name="width"/>, Y from 0 to <paramref name="height"/>.
    /// </summary>
    public InputScriptEvent? FirstOutside(int width, int height)
    {
        foreach (var e in events)
        {
            if (e.position is Vector2 p && (p.X < 0f || p.X > width || p.Y < 0f || p.Y > height))
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>An event written the way a script writes it, for messages.</summary>
    public static string Format(InputScriptEvent e)
    {
        string name = e.action switch
        {
            InputScriptAction.Down => "down@",
            InputScriptAction.Up => "up@",
            _ => "move@",
        };
        string text = name + e.time.ToString(CultureInfo.InvariantCulture);
        return e.position is Vector2 p
            ? text + ":" + p.X.ToString(CultureInfo.InvariantCulture) + "," + p.Y.ToString(CultureInfo.InvariantCulture)
            : text;
    }

    private static bool TryParseEvent(string token, out InputScriptEvent e, [NotNullWhen(false)] out string? error)
    {
        e = default;
        int at = token.IndexOf('@');
        string kind = at < 0 ? token : token[..at];
        InputScriptAction action;
        if (kind.Equals("down", StringComparison.OrdinalIgnoreCase))
        {
            action = InputScriptAction.Down;
        }
        else if (kind.Equals("up", StringComparison.OrdinalIgnoreCase))
        {
            action = InputScriptAction.Up;
        }
        else if (kind.Equals("move", StringComparison.OrdinalIgnoreCase))
        {
            action = InputScriptAction.Move;
        }
        else
        {
            error = "bad event '" + token + "': " + EventForm;
            return false;
        }

        if (at < 0)
        {
            error = "bad event '" + token + "': no time; " + EventForm;
            return false;
        }

        string rest = token[(at + 1)..];
        int colon = rest.IndexOf(':');
        string timeText = colon < 0 ? rest : rest[..colon];
        if (!TryNumber(timeText, out double time) || time < 0)
        {
            error = "bad time in '" + token + "': expected seconds of game time, 0 or more";
            return false;
        }

        Vector2? position = null;
        if (colon >= 0)
        {
            string[] xy = rest[(colon + 1)..].Split(',');
            if (xy.Length != 2 || !TryNumber(xy[0], out double x) || !TryNumber(xy[1], out double y))
            {
                error = "bad position in '" + token + "': expected X,Y in viewport pixels";
                return false;
            }

            position = new Vector2((float)x, (float)y);
        }
        else if (action == InputScriptAction.Move)
        {
            error = "bad event '" + token + "': a move needs a position, move@SECONDS:X,Y";
            return false;
        }

        e = new InputScriptEvent(time, action, position);
        error = null;
        return true;
    }

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
        && double.IsFinite(value);
}
