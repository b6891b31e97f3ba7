namespace Dashvale.Engine.Hosting;

/// <summary>What a runtime is to the presenter that shows it.</summary>
public enum RuntimeRole
{
    /// <summary>A session played over the data folder, with sound.</summary>
    Session,

    /// <summary>A recording played back with --replay: shown with its badge.</summary>
    Replay,

    /// <summary>Watch replay's run: silent, shown with its badge only while the loop says so.</summary>
    Watch,
}
