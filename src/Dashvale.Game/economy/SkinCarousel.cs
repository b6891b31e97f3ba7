using Dashvale.Engine.UI;
using Dashvale.Game.Core;

namespace Dashvale.Game.Economy;

/// <summary>
/// The skin shop's carousel: a horizontal scroll view whose container holds one product entry
/// per page, <see cref="step"/> reference pixels apart. Drags move it, a release glides it to
/// the nearest page (or one page on for a fast swipe), the arrows page it; the centre marker
/// picks the selected product, whose title, button and the unlocked count are shown every frame.
/// The action button equips an owned skin or opens the purchase confirmation.
/// Positions are the container's anchored position, in reference pixels.
/// </summary>
public sealed class SkinCarousel : Component
{
    private const string PlayMark = "▶";

    public static SkinCarousel? instance;

    public RectTransform? ScreensContainer;

    private int _screens = 1;

    /// <summary>The page shown first, counted from 1.</summary>
    public int _startingScreen = 2;

    public SkinManager? skinManager;

    private bool _fastSwipeTimer;

    private int _fastSwipeCounter;

    private int _fastSwipeTarget = 30;

    /// <summary>Reference pixels between pages; 0 takes a third of the canvas's reference width, so every window size pages alike.</summary>
    public int step;

    private readonly List<Vector3> _positions = [];

    private ScrollRect? _scroll_rect;

    private Vector3 _lerp_target;

    private bool _lerp;

    private int _containerSize;

    public GameObject? productName;

    public GameObject? actionButton;

    public GameObject? actionButton1;

    public Text? unlockSkinCount;

    /// <summary>The confirmation's picture of the skin it asks about; set by the scene.</summary>
    public Image? confirmSkin;

    // Set by the centre marker; the last entry to come in stays selected.
    internal GameObject? selectedProduct;

    public GameObject? Pagination;

    public GameObject? NextButton;

    public GameObject? PrevButton;

    public bool UseFastSwipe = true;

    public int FastSwipeThreshold = 100;

    // The last release was a fast swipe.
    internal bool fastSwipe;

    private bool _startDrag = true;

    private Vector3 _startPosition;

    private int _currentScreen;

    // Looked up once: the entries' controllers, the labels and the page toggles.
    private readonly List<ProductController?> products = [];
    private readonly List<Toggle?> pageToggles = [];
    private Text? productNameLabel;
    private Text? actionLabel;
    private Text? priceLabel;
    private GameObject? shownProduct;
    private ProductController? shownController;

    // The owned count last written on its label.
    private int shownOwned = -1;
    private int shownTotal = -1;

    // The product the open confirmation is about; only that one can be bought by it.
    private ProductController? pendingPurchase;

    protected override void Awake()
    {
        InstanceRegistration.Guarded(ref instance, this);
        if (step <= 0)
        {
            float width = GetComponentInParent<Canvas>()?.referenceWidth ?? 450f;
            step = (int)width / 3;
        }
    }

    protected override void Start()
    {
        _scroll_rect = GetComponent<ScrollRect>();
        LayOutPages();
        productNameLabel = productName?.GetComponentInChildren<Text>(includeInactive: true);
        actionLabel = actionButton?.GetComponentInChildren<Text>(includeInactive: true);
        priceLabel = actionButton1?.GetComponentInChildren<Text>(includeInactive: true);
        if (Pagination != null)
        {
            var dots = Pagination.transform.children;
            for (int i = 0; i < dots.Count; i++)
            {
                pageToggles.Add(dots[i].gameObject.GetComponentInChildren<Toggle>(includeInactive: true));
            }
        }

        UpdatePageToggles(CurrentScreen());
        NextButton?.GetComponent<Button>()?.onClick.AddListener(NextScreen);
        PrevButton?.GetComponent<Button>()?.onClick.AddListener(PreviousScreen);
    }

    protected override void Update()
    {
        // ---- Paging ----
        if (_fastSwipeTimer)
        {
            _fastSwipeCounter++;
        }

        if (_lerp && ScreensContainer != null)
        {
            float t = Math.Clamp(Time.deltaTime * 7.5f, 0f, 1f);
            var current = ContainerPosition();
            var moved = current + ((_lerp_target - current) * t);
            ScreensContainer.anchoredPosition = new Vector2(moved.X, moved.Y);
            float distance = Vector3.Distance(moved, _lerp_target);
            if (distance < 0.005f)
            {
                _lerp = false;
            }

            if (distance < 10f)
            {
                UpdatePageToggles(CurrentScreen());
            }
        }

        // ---- Display ----
        var p = SelectedController();
        if (p != null)
        {
            if (productNameLabel != null)
            {
                productNameLabel.text = p.title;
            }

            if (p.isUnlocked)
            {
                Show(actionButton, actionButton1);
                if (actionLabel != null)
                {
                    actionLabel.text = PlayMark;
                }
            }
            else
            {
                Show(actionButton1, actionButton);
                priceLabel?.SetNumber(p.price);
            }
        }

        ShowOwnedCount(GetUnlockedSkinsCount(), ScreensContainer?.transform.childCount ?? 0);
    }

    /// <summary>"2 of 13 owned": a count of skins, not a page number. Rebuilt only when a number changes.</summary>
    private void ShowOwnedCount(int owned, int total)
    {
        if (unlockSkinCount == null || (owned == shownOwned && total == shownTotal))
        {
            return;
        }

        shownOwned = owned;
        shownTotal = total;
        unlockSkinCount.text = OwnedCountText(owned, total);
    }

    public static string OwnedCountText(int owned, int total) =>
        owned.ToString(System.Globalization.CultureInfo.InvariantCulture) + " of " + total.ToString(System.Globalization.CultureInfo.InvariantCulture) + " owned";

    public void ActionButtonPressed()
    {
        var p = SelectedController();
        if (p == null)
        {
            return;
        }

        if (p.isUnlocked)
        {
            skinManager!.SetSkin(p.inAppName);
            return;
        }

        var canvas = CanvasManager.instance!;
        if (p.price > GameManager.instance!.GetCurrency())
        {
            canvas.ShowNoCoinsPanel();
            return;
        }

        canvas.SetConfirmText(p.price);
        if (confirmSkin != null)
        {
            confirmSkin.sprite = Look(p);
        }

        canvas.ShowConfirm();
        pendingPurchase = canvas.GetShowConfirm() ? p : null;
    }

    /// <summary>
    /// Buys the product the confirmation was opened for, if it is still locked, still affordable
    /// and the shop still shows; otherwise it only closes the panel. The purchase is saved at once.
    /// </summary>
    public void BuySkin()
    {
        var canvas = CanvasManager.instance!;
        var gm = GameManager.instance!;
        var p = pendingPurchase;
        pendingPurchase = null;
        bool open = canvas.GetShowConfirm();
        bool bought = false;
        if (open && p.IsAlive() && !p!.isUnlocked && p.price <= gm.GetCurrency() && gm.gameState == GameState.Unlockables)
        {
            gm.SetCurrency(gm.GetCurrency() - p.price);
            gm.UpdateCurrencyText();
            p.SetIsUnlocked(true);
            SaveManager.instance!.SaveData();
            bought = true;
        }

        if (open)
        {
            canvas.ShowConfirm();
        }

        if (bought)
        {
            // The moment of the purchase: the reward card with the skin, which can be put on from there.
            RewardCard.ShowSkin(p!, Look(p!));
        }
    }

    /// <summary>The entry's look as its figure shows it now (its first picture).</summary>
    private static Sprite? Look(ProductController product) =>
        product.GetComponentInChildren<Image>(includeInactive: true)?.sprite;

    /// <summary>Each page's recorded position, from the first.</summary>
    internal IReadOnlyList<Vector3> pagePositions => _positions;

    public void SetSelectedProduct(GameObject? product) => selectedProduct = product;

    /// <summary>How many of the entries are owned; every entry counts, so a full shop reads \"n of n owned\".</summary>
    public int GetUnlockedSkinsCount()
    {
        var list = Products();
        int count = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is { isUnlocked: true })
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>How many of the entries that must be bought are owned.</summary>
    public int GetBoughtSkinsCount()
    {
        var list = Products();
        int count = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is { productType: ProductType.Unlockable, isUnlocked: true })
            {
                count++;
            }
        }

        return count;
    }

    public void NextScreen()
    {
        if (_positions.Count < 2)
        {
            return;
        }

        int page = CurrentScreen();
        if (page < _screens - 1)
        {
            GlideTo(page + 1);
        }
    }

    public void PreviousScreen()
    {
        if (_positions.Count < 2)
        {
            return;
        }

        int page = CurrentScreen();
        if (page >= 1)
        {
            GlideTo(page - 1);
        }
    }

    /// <summary>The page in view, from 0; always 0 with fewer than two pages.</summary>
    public int CurrentScreen()
    {
        if (ScreensContainer == null || _screens < 2 || _containerSize < 2)
        {
            return 0;
        }

        float a = MathF.Abs(ScreensContainer.offsetMin.X);
        a = MathF.Min(MathF.Max(a, 1f), _containerSize - 1);
        return (int)(a / _containerSize * _screens);
    }

    /// <summary>Each step of a drag of the primary pointer; the first one records where the drag began.</summary>
    public void OnDrag()
    {
        _lerp = false;
        if (_startDrag)
        {
            _startPosition = ContainerPosition();
            _fastSwipeCounter = 0;
            _fastSwipeTimer = true;
            _currentScreen = CurrentScreen();
            _startDrag = false;
        }
    }

    /// <summary>The release: one page on for a short quick swipe, otherwise a glide to the nearest page.</summary>
    public void DragEnd()
    {
        _startDrag = true;
        if (_scroll_rect == null || !_scroll_rect.horizontal || _positions.Count < 2)
        {
            return;
        }

        var current = ContainerPosition();
        if (UseFastSwipe)
        {
            fastSwipe = false;
            _fastSwipeTimer = false;
            float travelled = _startPosition.X - current.X;
            if (_fastSwipeCounter <= _fastSwipeTarget && MathF.Abs(travelled) > FastSwipeThreshold)
            {
                fastSwipe = true;
                int page = travelled > 0f ? _currentScreen + 1 : _currentScreen - 1;
                if (page >= 0 && page < _positions.Count)
                {
                    GlideTo(page);
                    return;
                }

                // Past either end: settle on a page rather than stay where the drag left off.
            }
        }

        _lerp = true;
        _lerp_target = FindClosestFrom(current);
    }

    /// <summary>Places the entries a step apart, sizes the container and records each page's position.</summary>
    private void LayOutPages()
    {
        var container = ScreensContainer;
        if (container == null)
        {
            return;
        }

        var entries = container.transform.children;
        int n = entries.Count;
        _screens = n;
        var size = GetComponent<RectTransform>()?.rect.size ?? Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            var page = entries[i].gameObject.GetComponent<RectTransform>();
            if (page == null)
            {
                continue;
            }

            page.anchorMin = page.anchorMax = page.pivot = new Vector2(0f, 0.5f);
            page.anchoredPosition = new Vector2(step * i, 0f);
            page.sizeDelta = size;
        }

        int width = n > 1 ? step * (n - 1) : 0;
        container.offsetMax = new Vector2(width, container.offsetMax.Y);
        _containerSize = width;
        Products();
        if (n < 2 || _scroll_rect == null)
        {
            // One page (or none) never pages.
            _positions.Add(ContainerPosition());
            return;
        }

        for (int i = 0; i < n; i++)
        {
            // Pages lie on whole pixels (the step is whole); rounding drops the float noise of the normalised position.
            _scroll_rect.horizontalNormalizedPosition = i / (float)(n - 1);
            var p = ContainerPosition();
            _positions.Add(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), 0f));
        }

        _scroll_rect.horizontalNormalizedPosition = (_startingScreen - 1) / (float)(n - 1);
    }

    private void GlideTo(int page)
    {
        _lerp = true;
        _lerp_target = _positions[page];
        UpdatePageToggles(page);
    }

    /// <summary>The recorded page position nearest to this one; the first of equally near ones wins.</summary>
    private Vector3 FindClosestFrom(Vector3 start)
    {
        var closest = _positions[0];
        float best = float.PositiveInfinity;
        for (int i = 0; i < _positions.Count; i++)
        {
            float d = Vector3.Distance(start, _positions[i]);
            if (d < best)
            {
                best = d;
                closest = _positions[i];
            }
        }

        return closest;
    }

    private void UpdatePageToggles(int page)
    {
        for (int i = 0; i < pageToggles.Count; i++)
        {
            var toggle = pageToggles[i];
            if (toggle != null)
            {
                toggle.isOn = i == page;
            }
        }
    }

    private Vector3 ContainerPosition()
    {
        var p = ScreensContainer?.anchoredPosition ?? Vector2.Zero;
        return new Vector3(p.X, p.Y, 0f);
    }

    private static void Show(GameObject? shown, GameObject? hidden)
    {
        if (shown != null && !shown.activeInHierarchy)
        {
            shown.SetActive(true);
            hidden?.SetActive(false);
        }
    }

    private ProductController? SelectedController()
    {
        if (!selectedProduct.IsAlive())
        {
            return null;
        }

        if (selectedProduct != shownProduct)
        {
            shownProduct = selectedProduct;
            shownController = selectedProduct!.GetComponent<ProductController>();
        }

        return shownController;
    }

    /// <summary>The entries' controllers by page, found again only when the entries change in number.</summary>
    private List<ProductController?> Products()
    {
        var entries = ScreensContainer?.transform.children;
        int n = entries?.Count ?? 0;
        if (products.Count != n)
        {
            products.Clear();
            for (int i = 0; i < n; i++)
            {
                products.Add(entries![i].gameObject.GetComponent<ProductController>());
            }
        }

        return products;
    }
}
