using Dashvale.Game.Core;

namespace Dashvale.Game.Services;

/// <summary>The one-time free gift and its claimed flag, which the save file keeps.</summary>
public sealed class GiftManager : Component
{
    public static GiftManager? instance;

    public GameObject? freeGiftButton;

    // Spelt so in the save data's owner table.
    public bool freeGiftClimed;

    protected override void Awake() => InstanceRegistration.Plain(ref instance, this);

    public bool GetFreeGiftClaimed() => freeGiftClimed;

    public void SetFreeGiftClaimed(bool b) => freeGiftClimed = b;
}
