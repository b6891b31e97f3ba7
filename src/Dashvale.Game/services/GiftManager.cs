using Dashvale.Game.Core;
using Dashvale.Game.Economy;

namespace Dashvale.Game.Services;

/// <summary>
/// The one-time free gift of 100 currency: its button, shown until the gift is claimed, the
/// claimed flag, which the save file keeps, and the reward card that celebrates it.
/// </summary>
public sealed class GiftManager : Component
{
    public const int GiftAmount = 100;

    public static GiftManager? instance;

    public GameObject? freeGiftButton;

    // Spelt so in the save data's owner table.
    public bool freeGiftClimed;

    protected override void Awake() => InstanceRegistration.Plain(ref instance, this);

    protected override void Start() => checkButtons();

    protected override void Update()
    {
        // The saved flag may be restored after the first frame: it still hides the button.
        if (freeGiftClimed && freeGiftButton != null && freeGiftButton.activeSelf)
        {
            freeGiftButton.SetActive(false);
        }
    }

    /// <summary>Pays the gift once; a claimed gift pays nothing, whatever calls this.</summary>
    public void GetFreeGift()
    {
        if (freeGiftClimed)
        {
            return;
        }

        GameManager.instance!.AddCurrency(GiftAmount);
        freeGiftClimed = true;

        // Saved at once: the gems and the claimed flag survive the game ending right after.
        SaveManager.instance!.SaveData();
        checkButtons();

        // Celebrated on the same card as the reward video's gems.
        RewardCard.ShowGems(RewardCard.GiftTitle, GiftAmount);
    }

    public void checkButtons() => freeGiftButton?.SetActive(!freeGiftClimed);

    public bool GetFreeGiftClaimed() => freeGiftClimed;

    public void SetFreeGiftClaimed(bool b) => freeGiftClimed = b;
}
