namespace Dashvale.Desktop;

/// <summary>
/// Hands start-up work to the thread pool from a thread of its own. The pool makes its threads on
/// the thread that gives it work while none is free, and that thread then waits until the new one
/// runs: on a busy machine 5 to 30 ms a time, which the window's thread should spend opening the
/// window. The first call makes the one thread that passes the work on (a wait of its own, paid
/// once); it stays, asleep, for the rest of the launch.
/// </summary>
internal static class Beside
{
    private static readonly object gate = new();
    private static readonly Queue<Task> waiting = new();
    private static bool started;

    /// <summary>Starts <paramref name="task"/> (not yet started) on the thread pool, soon, from the passing thread.</summary>
    public static void Start(Task task)
    {
        bool first;
        lock (gate)
        {
            waiting.Enqueue(task);
            first = !started;
            started = true;
            Monitor.Pulse(gate);
        }

        if (first)
        {
            new Thread(Pass) { IsBackground = true, Name = "Dashvale start-up" }.UnsafeStart();
        }
    }

    /// <summary>Runs <paramref name="work"/> on the thread pool, started from the passing thread.</summary>
    public static Task<T> Run<T>(Func<T> work)
    {
        var task = new Task<T>(work);
        Start(task);
        return task;
    }

    /// <summary>Runs <paramref name="work"/> on the thread pool, started from the passing thread.</summary>
    public static Task Run(Action work)
    {
        var task = new Task(work);
        Start(task);
        return task;
    }

    private static void Pass()
    {
        while (true)
        {
            Task next;
            lock (gate)
            {
                while (waiting.Count == 0)
                {
                    Monitor.Wait(gate);
                }

                next = waiting.Dequeue();
            }

            next.Start(TaskScheduler.Default);
        }
    }
}
