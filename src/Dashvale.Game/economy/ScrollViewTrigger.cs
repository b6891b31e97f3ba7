using Dashvale.Game.Presentation;

namespace Dashvale.Game.Economy;

/// <summary>
/// The marker at the carousel's centre: a trigger box on a body of its own, so the physics
/// reports each entry's collider passing through it. The last entry to come in is the selected
/// product, and the one inside grows to one and a half times its size.
/// </summary>
public sealed class ScrollViewTrigger : Component
{
    private static readonly Vector3 Grown = new(1.5f, 1.5f, 1f);

    public Collider2D? product;

    private bool sized;

    protected override void Update()
    {
        // Sized on the first frame's update rather than at start: the carousel lays its entries
        // out at start, and the physics sees that layout only from the next frame on. A box that
        // meets them sooner would meet them all, stacked where they were built.
        if (!sized)
        {
            sized = true;
            var box = GetComponent<BoxCollider2D>();
            if (box != null)
            {
                box.size = new Vector2(SkinCarousel.instance!.step - 0.2f, 100f);
            }
        }

        if (product == null)
        {
            return;
        }

        float t = Math.Clamp(Time.deltaTime * 9f, 0f, 1f);
        var grown = product.transform;
        var current = grown.localScale;
        grown.localScale = current + ((Grown - current) * t);
    }

    protected override void OnDisable()
    {
        // A closed shop hears no exits; start from rest when it opens again.
        if (product.IsAlive())
        {
            product!.transform.localScale = Vector3.One;
        }

        product = null;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        SoundManager.instance?.PlaySound(SoundId.ProductSelected);
        var entry = other.transform.parent;
        if (entry != null)
        {
            SkinCarousel.instance!.selectedProduct = entry.gameObject;
        }

        product = other;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        Debug.Log("exit");
        other.transform.localScale = Vector3.One;
        if (other == product)
        {
            product = null;
        }
    }
}
