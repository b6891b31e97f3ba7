namespace Dashvale.Engine.Loop;

/// <summary>How a runtime starts: the data folder, the screen, the seed.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The persistent data folder; null for the XDG default.</summary>
    public string? persistentDataPath { get; set; }

    /// <summary>The platform to report; null for the real one.</summary>
    public RuntimePlatform? platform { get; set; }

    public int screenWidth { get; set; } = 450;

    public int screenHeight { get; set; } = 800;

    public int seed { get; set; }

    public bool rethrowCallbackErrors { get; set; }
}
