namespace Dashvale.Engine.Loop;

/// <summary>Where the game runs. The desktop build reports <see cref="Desktop"/>; the phone values exist for their code paths.</summary>
public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhonePlayer,
}
