using Dashvale.Engine.Audio;
using Dashvale.Game.Core;

namespace Dashvale.Game.Presentation;

/// <summary>Holds three shared interface clips for the screens to use.</summary>
public sealed class ResourceManager : Component
{
    public static ResourceManager? instance;

    public AudioClip? clickSfx;

    public AudioClip? musicalPopSfx;

    public AudioClip? beepSfx;

    protected override void Awake() => InstanceRegistration.Guarded(ref instance, this);
}
