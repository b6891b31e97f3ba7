namespace Dashvale.Engine.Audio;

/// <summary>
/// Which of the game's two levels a source plays under (<see cref="AudioSystem.musicVolume"/> or
/// <see cref="AudioSystem.effectsVolume"/>). A source is an effect unless it is marked as music.
/// </summary>
public enum AudioGroup
{
    Effects,
    Music,
}
