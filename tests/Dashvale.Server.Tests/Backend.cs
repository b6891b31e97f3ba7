namespace Dashvale.Server.Tests;

/// <summary>Where a test's board lives: a fresh, empty store each time one is asked for.</summary>
public abstract class Backend : IDisposable
{
    /// <summary>Why this backend cannot run here (the tests on it are then skipped), or null.</summary>
    public abstract string? unavailable { get; }

    /// <summary>The settings of a server over a new empty board; two servers given the same settings share it.</summary>
    public abstract Dictionary<string, string?> NewBoard();

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
