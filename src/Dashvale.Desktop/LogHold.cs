using Dashvale.Engine.Diagnostics;

namespace Dashvale.Desktop;

/// <summary>
/// Keeps back the log entries other threads write while the main thread holds the log, and
/// writes them when it lets go: start-up work moved onto other cores then logs in the order
/// it did when the main thread did it all, after what the main thread logged meanwhile.
/// </summary>
internal sealed class LogHold
{
    private readonly object gate = new();
    private readonly List<(Held sink, LogLevel level, string text)> queue = [];
    private int holder = -1;

    /// <summary>Entries kept back so far.</summary>
    public int count
    {
        get
        {
            lock (gate)
            {
                return queue.Count;
            }
        }
    }

    /// <summary>The sink as Debug should see it: in the hold's keeping while it is held.</summary>
    public ILogSink Wrap(ILogSink sink) => new Held(this, sink);

    /// <summary>From now on, only the calling thread's entries go straight through.</summary>
    public void Hold()
    {
        lock (gate)
        {
            holder = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Writes the first entries kept back, still holding the rest.</summary>
    public void Write(int entries)
    {
        lock (gate)
        {
            int n = Math.Min(entries, queue.Count);
            for (int i = 0; i < n; i++)
            {
                var (sink, level, text) = queue[i];
                sink.Pass(level, text);
            }

            queue.RemoveRange(0, n);
        }
    }

    /// <summary>Writes everything kept back and lets entries through as they come.</summary>
    public void Release()
    {
        lock (gate)
        {
            Write(queue.Count);
            holder = -1;
        }
    }

    /// <summary>Forgets everything kept back (work thrown away) and lets entries through.</summary>
    public void Discard()
    {
        lock (gate)
        {
            queue.Clear();
            holder = -1;
        }
    }

    private sealed class Held(LogHold hold, ILogSink inner) : ILogSink
    {
        private bool failed;

        public void Write(LogLevel level, string text)
        {
            lock (hold.gate)
            {
                if (hold.holder >= 0 && Environment.CurrentManagedThreadId != hold.holder)
                {
                    hold.queue.Add((this, level, text));
                    return;
                }
            }

            // Straight through: a sink that throws is dropped by Debug, as it would be unwrapped.
            inner.Write(level, text);
        }

        // A kept entry is written later; a failing sink is dropped as Debug drops it.
        public void Pass(LogLevel level, string text)
        {
            if (failed)
            {
                return;
            }

            try
            {
                inner.Write(level, text);
            }
            catch (Exception e)
            {
                failed = true;
                Debug.RemoveSink(this);
                try
                {
                    Console.Error.WriteLine("warning: a log sink failed and was removed: " + LogText.Safe(e.Message, 400));
                }
                catch (Exception)
                {
                    // The terminal is gone as well.
                }
            }
        }
    }
}
