using Dashvale.Engine.UI;

namespace Dashvale.Game.Economy;

/// <summary>
/// One entry of the skin shop: what it is called, what it costs and whether it is owned. An
/// unlockable reads its flag from the save data at start-up (the skin manager asks every entry on
/// its first frame, while the shop is still closed) and again on the entry's own first frame; owning it tints the entry's first image white, a locked one stays grey.
/// </summary>
public sealed class ProductController : Component
{
    // Declared with the other managers' fields; nothing ever writes it.
    public static ProductController? instance;

    public ProductType productType = ProductType.Unlockable;

    public string productID = string.Empty;

    public string title = string.Empty;

    public int price;

    /// <summary>The skin's name: the key of its unlock flag and the end of its resource path.</summary>
    public string inAppName = string.Empty;

    public string currencyCode = string.Empty;

    public bool isUnlocked;

    protected override void Start() => ReadUnlockFlag();

    /// <summary>Reads the unlock flag: an unlockable from the save data, the others are owned.</summary>
    public void ReadUnlockFlag()
    {
        if (productType == ProductType.Unlockable)
        {
            SetIsUnlocked(SaveManager.instance!.LoadUnlock(inAppName));
        }
        else
        {
            isUnlocked = true;
        }
    }

    public void SetIsUnlocked(bool b)
    {
        SaveManager.instance!.SaveUnlock(inAppName, b);
        var image = GetComponentInChildren<Image>(includeInactive: true);
        if (image != null)
        {
            image.color = b ? Color.white : Color.gray;
        }

        isUnlocked = b;
    }

    public void SetTitle(string value) => title = value;

    public void SetPrice(int value) => price = value;

    public void SetCurrencyCode(string value) => currencyCode = value;

    public string GetProductID() => productID;

    public string GetTitle() => title;

    public int GetPrice() => price;

    public string GetCurrencyCode() => currencyCode;

    public bool GetIsUnlocked() => isUnlocked;
}
