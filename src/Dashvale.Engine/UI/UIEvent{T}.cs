namespace Dashvale.Engine.UI;

/// <summary>
/// A list of callbacks a control raises with a value (a toggle's new state, a scroll position).
/// Adding and removing copy the list, so raising it allocates nothing and a callback may add or
/// remove listeners while it runs.
/// </summary>
public sealed class UIEvent<T>
{
    private Action<T>[] listeners = [];

    public int listenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    /// <summary>Removes every registration of the callback.</summary>
    public void RemoveListener(Action<T> listener)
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

        var left = new Action<T>[kept];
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
    public void Invoke(T value)
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            current[i](value);
        }
    }
}
