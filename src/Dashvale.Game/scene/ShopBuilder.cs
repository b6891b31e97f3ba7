using System.Globalization;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Economy;
using Dashvale.Game.Presentation;
using static Dashvale.Game.Scene.Anchors;

namespace Dashvale.Game.Scene;

/// <summary>
/// Builds the skin shop: the screen with its carousel of products (a Random entry, the default
/// skin, then every other skin at rising prices), the centre marker, page arrows and dots, the
/// count, and the two action buttons; plus the skin manager and the Random skin's template.
/// Every entry is a live preview of its character standing idle. Sizes are reference pixels.
/// </summary>
public static class ShopBuilder
{
    public const string RandomSkin = "random";

    // The carousel's box and where the characters stand in it (feet, relative to its centre).
    private static readonly Vector2 CarouselSize = new(450f, 360f);
    private const float CarouselY = 40f;
    private const float FeetY = -80f;
    private const float MarkerY = -15f;
    private const float CountY = -165f;

    private static readonly Color Muted = UiKit.Grey;

    /// <summary>The price of the k-th skin for sale (from 0): gently rising steps.</summary>
    public static int PriceOf(int k) => 50 + (50 * k) + (25 * k * (k - 1) / 2);

    /// <summary>Whether the player owns the skin: the default one always, the others once bought.</summary>
    public static bool IsOwned(string skin) =>
        skin == DefaultSkinName() || (SaveManager.instance != null && SaveManager.instance.LoadUnlock(skin));

    /// <summary>The shop screen, as a direct child of the screens' root; the caller adds the gem badge.</summary>
    public static GameObject Build(Transform root)
    {
        RegisterRandomSkin();
        var skins = new GameObject("SkinManager").AddComponent(new SkinManager { activeSkin = DefaultSkinName(), freeSkins = [DefaultSkinName(), RandomSkin] });

        var screenRect = UiKit.Fill(root, "unlockables screen");
        var screen = screenRect.gameObject;
        screen.SetActive(false);
        UiKit.Picture(UiKit.Fill(screen.transform, "backdrop"), null, Color.Hex("#FFF4E0"), blocksPointer: true);
        UiKit.Label(screen.transform, "title", "Skins", Top, new Vector2(0, -110), new Vector2(360, 70), 52);
        var productName = UiKit.Label(screen.transform, "product name", string.Empty, Top, new Vector2(0, -180), new Vector2(380, 50), 36, UiKit.Accent);

        // The stand lies behind the carousel, under the centred character.
        UiKit.Picture(UiKit.Box(screen.transform, "stand", Centre, new Vector2(0, CarouselY + FeetY - 7f), new Vector2(260, 70)), ShopArt.stand);

        var view = UiKit.Box(screen.transform, "carousel", Centre, new Vector2(0, CarouselY), CarouselSize);
        var scroll = view.gameObject.AddComponent(new ScrollRect { inertia = false });
        var container = UiKit.Fill(view.transform, "container");
        container.pivot = new Vector2(0f, 0.5f);
        scroll.content = container;

        var entries = Entries();
        var products = new ProductController[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            products[i] = Entry(container.transform, i, entries[i]);
        }

        // The shop stays closed at start-up, so its entries are handed to the skin manager, which
        // has every one read its unlock flag on the first frame.
        skins.products = products;

        var marker = UiKit.Box(view.transform, "centre marker", Centre, new Vector2(0, MarkerY), new Vector2(150, 100));
        marker.gameObject.AddComponent(new Rigidbody2D { gravityScale = 0f, mass = 1f });
        marker.gameObject.AddComponent(new BoxCollider2D { isTrigger = true, size = Vector2.Zero });
        marker.gameObject.AddComponent<ScrollViewTrigger>();

        // The arrows flank the page count, below the neighbours, so their words never hide behind a figure.
        var prev = UiKit.Button(screen.transform, "previous button", UiArt.buttonRound, Centre, new Vector2(-192, CountY), new Vector2(62, 62), Nothing, icon: ShopArt.arrowLeft, label: "Prev", dark: true);
        var next = UiKit.Button(screen.transform, "next button", UiArt.buttonRound, Centre, new Vector2(192, CountY), new Vector2(62, 62), Nothing, icon: ShopArt.arrowRight, label: "Next", dark: true);

        var count = UiKit.Label(screen.transform, "unlocked count", string.Empty, Centre, new Vector2(0, CountY), new Vector2(260, 34), 24, Muted);
        var dots = Dots(screen.transform, entries.Count);

        var action = UiKit.Button(screen.transform, "equip button", UiArt.buttonPrimary, Bottom, new Vector2(0, 120), new Vector2(240, 92), Pressed, caption: "▶", fontSize: 44, label: "Play with this skin", dark: true);
        var buy = UiKit.Button(screen.transform, "price button", UiArt.buttonSecondary, Bottom, new Vector2(0, 120), new Vector2(240, 92), Pressed, caption: "0", fontSize: 38, label: "Unlock this skin", dark: true);
        UiKit.Picture(UiKit.Box(buy.transform, "gem", new Vector2(0f, 0.5f), new Vector2(44, 6), new Vector2(40, 40)), ShopArt.gem);
        action.gameObject.SetActive(false);
        buy.gameObject.SetActive(false);

        UiKit.Button(screen.transform, "close button", UiArt.buttonRound, TopLeft, new Vector2(56, -46), new Vector2(72, 72), () => CanvasManager.instance!.CloseScreen(), icon: UiArt.iconClose, label: "Back", dark: true);

        var carousel = view.gameObject.AddComponent(new SkinCarousel
        {
            ScreensContainer = container,
            skinManager = skins,
            productName = productName.gameObject,
            actionButton = action.gameObject,
            actionButton1 = buy.gameObject,
            unlockSkinCount = count,
            Pagination = dots,
            NextButton = next.gameObject,
            PrevButton = prev.gameObject,
        });
        scroll.onDrag.AddListener(_ => carousel.OnDrag());
        scroll.onEndDrag.AddListener(_ => carousel.DragEnd());
        screen.AddComponent(new ShopControls { carousel = carousel, equipButton = action, priceButton = buy });

        // ←/→ page the carousel; the keyboard focus moves with ↑/↓ here.
        screen.AddComponent<ArrowKeyOwner>();
        return screen;
    }

    private static void Nothing()
    {
    }

    private static void Pressed() => SkinCarousel.instance?.ActionButtonPressed();

    private readonly record struct Product(ProductType type, string skin, string title, int price);

    /// <summary>Random first, the default skin second (the page the shop opens on), then every other skin, dearer each time.</summary>
    private static List<Product> Entries()
    {
        string standard = DefaultSkinName();
        var list = new List<Product>
        {
            new(ProductType.Random, RandomSkin, "Random", 0),
            new(ProductType.Default, standard, Title(standard), 0),
        };
        int forSale = 0;
        foreach (var skin in CharacterArt.Skins)
        {
            if (skin.name != standard)
            {
                list.Add(new Product(ProductType.Unlockable, skin.name, Title(skin.name), PriceOf(forSale++)));
            }
        }

        return list;
    }

    private static ProductController Entry(Transform container, int index, Product product)
    {
        var entry = UiKit.Box(container, "product " + product.skin, Centre, Vector2.Zero, CarouselSize);
        var controller = entry.gameObject.AddComponent(new ProductController
        {
            productType = product.type,
            productID = "skin." + product.skin,
            title = product.title,
            price = product.price,
            inAppName = product.skin,
            currencyCode = "GEM",
        });

        // The figure stands on its feet, so the selection's growth lifts it off the stand, never into it.
        var figure = UiKit.Box(entry.transform, "figure", Centre, new Vector2(0, FeetY), new Vector2(CharacterArt.FrameWidth, CharacterArt.FrameHeight), new Vector2(0.5f, 0f));
        Preview(figure, product.skin);
        figure.gameObject.AddComponent(new BoxCollider2D { isTrigger = true, size = new Vector2(1f, 100f), offset = new Vector2(0f, CharacterArt.FrameHeight * 0.5f) });
        var press = figure.gameObject.AddComponent(new Button());
        press.onClick.AddListener(() => EntryPressed(index));

        if (product.type == ProductType.Random)
        {
            UiKit.Picture(UiKit.Box(figure.transform, "dice", Bottom, new Vector2(40, 104), new Vector2(40, 40)), ShopArt.dice);
        }

        var locked = UiKit.Box(entry.transform, "locked", Centre, Vector2.Zero, new Vector2(140, 200));
        UiKit.Picture(UiKit.Box(locked.transform, "padlock", Centre, new Vector2(0, FeetY + 52), new Vector2(48, 57)), ShopArt.padlock);
        var tag = UiKit.Box(locked.transform, "price tag", Centre, new Vector2(0, FeetY - 78), new Vector2(120, 30));
        UiKit.Picture(UiKit.Box(tag.transform, "gem", new Vector2(0f, 0.5f), new Vector2(22, 0), new Vector2(28, 28)), ShopArt.gem);
        UiKit.Label(tag.transform, "price", product.price.ToString(CultureInfo.InvariantCulture), Centre, new Vector2(12, 0), new Vector2(80, 30), 24, UiKit.Ink);

        UiKit.Label(entry.transform, "name", product.title, Centre, new Vector2(0, FeetY - 50), new Vector2(140, 28), 22, Muted);
        var worn = UiKit.Label(entry.transform, "equipped", "In use", Centre, new Vector2(0, FeetY - 78), new Vector2(120, 28), 20, Color.Hex("#1E7A36"));
        entry.gameObject.AddComponent(new ProductBadge { product = controller, lockedMarks = locked.gameObject, equippedMark = worn.gameObject });
        return controller;
    }

    /// <summary>The character's idle animation shown on the figure's image; the Random entry cycles through the owned looks.</summary>
    private static void Preview(RectTransform figure, string skin)
    {
        var image = UiKit.Picture(figure, null);
        image.preserveAspect = true;

        // The animator plays on a renderer that is never drawn, and poses a spare child, not the laid-out figure.
        var player = new GameObject("pose", figure.transform) { layer = Layers.UI };
        var source = figure.gameObject.AddComponent(new SpriteRenderer());
        source.enabled = false;
        var preview = new SkinPreview { source = source, target = image };
        if (skin == RandomSkin)
        {
            var all = CharacterArt.Skins;
            preview.looks = new AnimatorController[all.Count];
            preview.lookNames = new string[all.Count];
            for (int i = 0; i < all.Count; i++)
            {
                preview.looks[i] = CharacterBuilder.Controller(CharacterArt.Create(all[i]));
                preview.lookNames[i] = all[i].name;
            }

            preview.owned = IsOwned;
        }

        var look = skin == RandomSkin ? FindSkin(DefaultSkinName()) : FindSkin(skin);
        var sprites = CharacterArt.Create(look);
        source.sprite = sprites.idle[0];
        image.sprite = sprites.idle[0];
        preview.animator = figure.gameObject.AddComponent(new Animator { controller = CharacterBuilder.Controller(sprites), spriteTarget = source, poseTarget = player.transform });
        figure.gameObject.AddComponent(preview);
    }

    /// <summary>A press on an entry: the centred one is the action button, a side one pages towards itself.</summary>
    private static void EntryPressed(int index)
    {
        var carousel = SkinCarousel.instance;
        if (carousel == null)
        {
            return;
        }

        int current = carousel.CurrentScreen();
        if (index == current)
        {
            carousel.ActionButtonPressed();
        }
        else if (index > current)
        {
            carousel.NextScreen();
        }
        else
        {
            carousel.PreviousScreen();
        }
    }

    private static GameObject Dots(Transform parent, int count)
    {
        const float spacing = 26f;
        var row = UiKit.Box(parent, "pagination", Centre, new Vector2(0, -200), new Vector2(spacing * Math.Max(count, 1), 26));
        for (int i = 0; i < count; i++)
        {
            var dot = UiKit.Box(row.transform, "page " + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2((spacing * i) + (spacing / 2f), 0), new Vector2(24, 24));
            UiKit.Picture(dot, ShopArt.dotOff);
            var on = UiKit.Picture(UiKit.Fill(dot.transform, "on"), ShopArt.dotOn);

            // The dots follow the carousel; they are not buttons.
            dot.gameObject.AddComponent(new Toggle { graphic = on, interactable = false });
        }

        return row.gameObject;
    }

    /// <summary>The Random entry's character: a fresh draw among the owned skins each time it is put on.</summary>
    private static void RegisterRandomSkin()
    {
        Resources.Register(SkinManager.ResourcePrefix + RandomSkin, new Template("skin_" + RandomSkin, () =>
        {
            var owned = new List<CharacterSkin>();
            foreach (var skin in CharacterArt.Skins)
            {
                if (IsOwned(skin.name))
                {
                    owned.Add(skin);
                }
            }

            var pick = owned.Count > 0 ? owned[Random.Range(0, owned.Count)] : FindSkin(DefaultSkinName());
            return CharacterBuilder.Build(pick);
        }));
    }

    private static string DefaultSkinName() => FindSkin(GameScene.DefaultSkin).name;

    /// <summary>The skin of that name, or the first one when there is none by that name.</summary>
    private static CharacterSkin FindSkin(string name)
    {
        var all = CharacterArt.Skins;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].name == name)
            {
                return all[i];
            }
        }

        return all[0];
    }

    private static string Title(string skin) =>
        skin.Length == 0 ? skin : char.ToUpperInvariant(skin[0]) + skin[1..];
}
