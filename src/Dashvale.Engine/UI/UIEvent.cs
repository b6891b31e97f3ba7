namespace Dashvale.Engine.UI;

/// <summary>
/// A list of callbacks a control raises (a button's click). Adding and removing copy the list,
/// so raising it allocates nothing and a callback may add or remove listeners while it runs.
/// </summary>
public sealed class UIEvent
{
    private Action[] listeners = [];

    public int listenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    /// <summary>Removes every registration of the callback.</summary>
    public void RemoveListener(Action listener)
    {
        int kept = 0;
        foreach (var l in listeners)
        {
            if (l != listener)
            {
                kept++;
            }
        }

        if (kept == listeners.Length)
        {
            return;
        }

        var left = new Action[kept];
        int n = 0;
        foreach (var l in listeners)
        {
            if (l != listener)
            {
                left[n++] = l;
            }
        }

        listeners = left;
    }

    public void RemoveAllListeners() => listeners = [];

    /// <summary>Calls the listeners registered when the call began, in the order they were added.</summary>
    public void Invoke()
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            current[i]();
        }
    }
}
