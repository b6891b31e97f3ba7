namespace Dashvale.Game.Economy;

/// <summary>An entry's marks: the padlock and price while its product is locked, a tag while its skin is worn.</summary>
public sealed class ProductBadge : Component
{
    public ProductController? product;

    public GameObject? lockedMarks;

    public GameObject? equippedMark;

    protected override void LateUpdate()
    {
        if (product == null)
        {
            return;
        }

        Show(lockedMarks, !product.isUnlocked);
        var skins = SkinManager.instance;
        Show(equippedMark, skins != null && product.isUnlocked && string.Equals(skins.activeSkin, product.inAppName, StringComparison.Ordinal));
    }

    private static void Show(GameObject? mark, bool shown)
    {
        if (mark != null && mark.activeSelf != shown)
        {
            mark.SetActive(shown);
        }
    }
}
