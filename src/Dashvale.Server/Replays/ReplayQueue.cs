using System.Collections.Concurrent;
using Dashvale.Server.Storage;

namespace Dashvale.Server.Replays;

/// <summary>
/// The bounded pool of replays: recordings wait in the database's queue, and this server's
/// workers (<see cref="ServerSettings.workers"/> of them) take one each, replay it with a time
/// cap and store what it found. Servers sharing a PostgreSQL take jobs from the same queue; a
/// request waits for its own job, woken at once when this server finished it and looking in the
/// database meanwhile, for a job another server took.
/// </summary>
internal sealed class ReplayQueue(ServerSettings settings, BoardStore store, ReplayRunner runner, TimeProvider clock, ILogger<ReplayQueue> log)
    : BackgroundService
{
    // Workers also look for work this often, for jobs another server queued or a dead one left.
    private static readonly TimeSpan Poll = TimeSpan.FromSeconds(1);

    private readonly SemaphoreSlim wake = new(0);
    private readonly ConcurrentDictionary<long, TaskCompletionSource> waiting = new();

    /// <summary>Queues a recording; null when the queue is full.</summary>
    public async Task<long?> Add(string playerId, byte[] recording)
    {
        long? id = await store.Enqueue(playerId, recording, Now(), settings.queueLimit);
        if (id != null)
        {
            wake.Release();
        }

        return id;
    }

    /// <summary>Waits for a job's outcome, at most <paramref name="limit"/>; null past it (the job goes on).</summary>
    public async Task<JobOutcome?> WaitFor(long id, TimeSpan limit, CancellationToken cancel)
    {
        var done = waiting.GetOrAdd(id, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        try
        {
            var until = clock.GetUtcNow() + limit;
            while (true)
            {
                if (await store.Outcome(id) is { } outcome)
                {
                    await store.Forget(id, Now() - (long)TimeSpan.FromHours(1).TotalMilliseconds);
                    return outcome;
                }

                var left = until - clock.GetUtcNow();
                if (left <= TimeSpan.Zero)
                {
                    return null;
                }

                await Task.WhenAny(done.Task, Task.Delay(left < Poll ? left : Poll, cancel));
                cancel.ThrowIfCancellationRequested();
            }
        }
        finally
        {
            waiting.TryRemove(id, out _);
        }
    }

    protected override Task ExecuteAsync(CancellationToken stopping)
    {
        runner.SweepLeftovers();
        var workers = new Task[settings.workers];
        for (int i = 0; i < workers.Length; i++)
        {
            workers[i] = Task.Run(() => Work(stopping), CancellationToken.None);
        }

        return Task.WhenAll(workers);
    }

    private async Task Work(CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                var job = await store.Take(Now(), Now() - StaleAfterMillis());
                if (job == null)
                {
                    await wake.WaitAsync(Poll, stopping);
                    continue;
                }

                await Replay(job, stopping);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (!stopping.IsCancellationRequested)
            {
                // The database, the disk or the worker's start failed under a job: it is taken
                // again once it is stale, and given up after a few tries.
                log.LogError("A replay job failed: {Reason}", e.Message);
                await Task.Delay(Poll, stopping).ContinueWith(_ => { }, TaskScheduler.Default);
            }
        }
    }

    private async Task Replay(JobRow job, CancellationToken stopping)
    {
        byte[] recording = job.recording ?? [];
        ReplayVerdict verdict = job.attempts > BoardStore.MaxAttempts
            ? ReplayVerdict.Refused("it could not be replayed: its replay was cut off " + BoardStore.MaxAttempts + " times")
            : await runner.Replay(recording, stopping);
        var outcome = verdict.accepted
            ? new JobOutcome(201, [.. verdict.scores], null)
            : new JobOutcome(422, [], verdict.refusal);
        await store.Finish(job, SessionKey.Of(recording), verdict.seed, outcome, Now());
        if (waiting.TryGetValue(job.id, out var done))
        {
            done.TrySetResult();
        }
    }

    // A replay running this long has lost its server.
    private long StaleAfterMillis() => (settings.replaySeconds * 2L + 60) * 1000;

    private long Now() => Database.Millis(clock.GetUtcNow());
}
