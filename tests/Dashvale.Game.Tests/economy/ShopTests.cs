/*
 * Plays the skin shop in a real game: a test opens it with gm.Unlocables, moves by method calls,
 * drags, keys or clicks, and then checks the carousel, the panels, the currency and the skin worn.
 * The helpers read the singletons of the running game, so they need a game to be open. Position is
 * checked in two ways that must agree once the carousel rests: CurrentScreen gives the page, and
 * Selected gives the entry held as selectedProduct. Page turns take time, so the host is advanced
 * after an action before its result is read.
 */
using System.Globalization;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Input;
using Dashvale.Engine.Storage;
using Dashvale.Engine.UI;
using Color = Dashvale.Engine.Rendering.Color;
using Dashvale.Game.Core;
using Dashvale.Game.Economy;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Economy;

/// <summary>The skin shop in the real scene: paging, selection by the centre marker, buying and equipping.</summary>
public class ShopTests
{
    // Page 0 is Random, page 1 the default skin (the shop opens there), the skins for sale follow.
    private const int FirstForSale = 2;

    /// <summary>
    /// In window pixels for the 450 by 800 window, where 225 is half the width. Neighbouring
    /// entries are one step of 150 to either side.
    /// </summary>
    private static readonly Vector2 CarouselCentre = new(225f, 440f);

    /// <summary>
    /// Looked up on each use rather than kept, so a test that launches twice gets the carousel of
    /// the second game.
    /// </summary>
    private static SkinCarousel Carousel => SkinCarousel.instance!;

    private static CanvasManager Canvas => CanvasManager.instance!;

    /// <summary>
    /// One more than the skins drawn, because Random has a page but no skin of its own.
    /// </summary>
    private static int EntryCount => CharacterArt.Skins.Count + 1;

    /// <summary>
    /// Kept in the order of the art list. Tests pair ForSale[0] with page FirstForSale, so that
    /// order has to match the order of the pages.
    /// </summary>
    private static string[] ForSale => [.. CharacterArt.Skins.Select(s => s.name).Where(n => n != GameScene.DefaultSkin)];

    /// <summary>
    /// The page number is the child index in the container. A page outside the range throws.
    /// </summary>
    private static ProductController Entry(int page) =>
        Carousel.ScreensContainer!.transform.children[page].gameObject.GetComponent<ProductController>()!;

    /// <summary>
    /// Searches by object identity and gives -1 if the selected product is none of the entries, so
    /// a failed assertion shows a number instead of an exception.
    /// </summary>
    private static int Selected()
    {
        var entries = Carousel.ScreensContainer!.transform.children;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].gameObject == Carousel.selectedProduct)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The real game with the shop open and settled, the given skins already bought.</summary>
    private static TestGame OpenShop(int currency = 0, params string[] owned) => OpenShop(450, 800, currency, owned);

    /// <summary>
    /// Two leading integers choose this overload and are the window size, so a currency has to come
    /// third. OpenShop(0, name) takes the other overload and opens at 450 by 800.
    /// </summary>
    private static TestGame OpenShop(int width, int height, int currency = 0, params string[] owned)
    {
        var game = TestGame.Real(width: width, height: height);
        foreach (string skin in owned)
        {
            PlayerPrefs.SetBool(skin, true);
        }

        // Currency and unlock flags are in place before the shop opens, and the half second
        // afterwards lets it settle.
        game.gm.SetCurrency(currency);
        game.gm.Unlocables();
        game.host.Advance(0.5f);
        return game;
    }

    private static void GoTo(TestGame game, int page)
    {
        // Turns one page at a time and reads the page again after each turn. The limit of 20 makes
        // a stuck carousel fail with a message instead of looping for ever.
        for (int tries = 0; Carousel.CurrentScreen() != page; tries++)
        {
            Assert.True(tries < 20, "the carousel did not reach page " + page);
            if (Carousel.CurrentScreen() < page)
            {
                Carousel.NextScreen();
            }
            else
            {
                Carousel.PreviousScreen();
            }

            game.host.Advance(1f);
        }
    }

    /// <summary>A slow drag with the pointer over the carousel, 5 pixels a frame, then a release.</summary>
    private static void Drag(TestGame game, float dx)
    {
        var at = CarouselCentre;
        // The first frame presses without moving, so the drag has a starting point.
        game.host.Press(at);
        game.host.Step();
        // Whole steps only: -300 gives 60 moves of 5 pixels, and a remainder below 5 would be
        // dropped.
        int steps = (int)MathF.Abs(dx / 5f);
        for (int i = 0; i < steps; i++)
        {
            at += new Vector2(MathF.Sign(dx) * 5f, 0f);
            game.host.Press(at);
            game.host.Step();
        }

        game.host.Release();
        // Time for the carousel to snap to a page after the release.
        game.host.Advance(1.2f);
    }

    [Fact]
    public void TheShopOpensOnTheDefaultSkinWithEveryEntryOnItsOwnPage()
    {
        using var game = OpenShop();

        // Later tests go as far as page 4, so a shorter list would break them in less obvious
        // ways.
        Assert.True(EntryCount >= 6);
        Assert.Equal(1, Carousel.CurrentScreen());
        Assert.Equal(1, Selected());
        Assert.Equal(ProductType.Random, Entry(0).productType);
        Assert.Equal((ProductType.Default, 0, GameScene.DefaultSkin), (Entry(1).productType, Entry(1).price, Entry(1).inAppName));
        var prices = Enumerable.Range(FirstForSale, EntryCount - FirstForSale).Select(i => Entry(i).price).ToArray();
        // Equal to its own sorted copy means the prices never fall from page to page; with the
        // distinct count below, they strictly rise.
        Assert.Equal(prices.Order(), prices);
        Assert.Equal(prices.Length, prices.Distinct().Count());

        // Locked entries are grey; owned ones are drawn as they are.
        Assert.Equal(Color.gray, Entry(FirstForSale).GetComponentInChildren<Image>()!.color);
        Assert.Equal(Color.white, Entry(1).GetComponentInChildren<Image>()!.color);
        Assert.Equal(Entry(1).title, Carousel.productName!.GetComponent<Text>()!.text);
        // No entry has left the centre marker, so the shop opened on its page without scrolling
        // past others.
        Assert.Equal(0, game.Logged("exit"));
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(900, 1600)]
    [InlineData(700, 800)]
    public void PagesAreAThirdOfTheReferenceWidthApartAtEveryWindowSize(int width, int height)
    {
        using var game = OpenShop(width, height);

        // A third of the 450 reference width, also in a window of twice the size and in one of a
        // different shape.
        Assert.Equal(150, Carousel.step);
        // The container moves left as the page number grows: page n rests at -150 times n, which
        // puts page 3 at -450 below.
        Assert.Equal([0f, -150f, -300f], Carousel.pagePositions.Take(3).Select(p => p.X));
        GoTo(game, 3);
        Assert.Equal(3, Selected());
        Assert.Equal(-450f, Carousel.ScreensContainer!.anchoredPosition.X, 0.5f);
    }

    /// <summary>
    /// The second value is added to the product's price to get the currency, so no row depends on
    /// an actual price. The value -1 leaves the player one short.
    /// </summary>
    public static TheoryData<string, int, bool> Purchases() => new()
    {
        // scenario, currency minus the price, whether the product ends up bought
        { "price below the currency", 30, true },
        { "price equal to the currency", 0, true },
        { "price above the currency", -1, false },
        { "unlocked behind the open panel", 30, true },
        { "selection changed with the panel open", 200, true },
        { "double accept", 200, true },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void APurchaseChargesOnceForTheProductTheConfirmationWasOpenedFor(string scenario, int spare, bool bought)
    {
        using var game = TestGame.Real();
        game.gm.Unlocables();
        game.host.Advance(0.5f);
        GoTo(game, FirstForSale);
        var product = Entry(FirstForSale);
        int currency = product.price + spare;
        // Set only now because it depends on the price of the entry just reached.
        game.gm.SetCurrency(currency);

        // On a locked skin this opens one of two panels: the confirmation if the currency covers
        // the price, equality included, or the notice if it does not.
        Carousel.ActionButtonPressed();
        Assert.Equal(bought, Canvas.GetShowConfirm());
        Assert.Equal(!bought, Canvas.GetShowNoCoins());
        switch (scenario)
        {
            case "unlocked behind the open panel":
                // The product becomes owned while the confirmation is still up, so accepting must
                // take no currency.
                product.SetIsUnlocked(true);
                break;
            case "selection changed with the panel open":
                // The selection moves on but the confirmation still belongs to the first product.
                // That one must be bought, and the entry now in the centre must stay locked.
                Carousel.NextScreen();
                game.host.Advance(1f);
                Assert.Equal(FirstForSale + 1, Selected());
                break;
        }

        // Also called when only the notice was shown; with no confirmation open it must neither
        // charge nor unlock.
        Carousel.BuySkin();
        if (scenario == "double accept")
        {
            // The first accept has used up the confirmation, so this one must not take the price
            // again.
            Carousel.BuySkin();
        }

        // Bought and charged differ in one row: a product unlocked behind the panel ends up owned
        // with the full price plus 30 still there, where a normal purchase leaves 30.
        bool charged = bought && scenario != "unlocked behind the open panel";
        int left = charged ? currency - product.price : currency;
        Assert.Equal(left, game.gm.GetCurrency());
        Assert.Equal(bought, product.isUnlocked);
        Assert.False(Entry(FirstForSale + 1).isUnlocked);
        Assert.False(Canvas.GetShowConfirm());
        if (charged)
        {
            // Saved at once, the lower bank with the unlock.
            var saved = game.SavedEntries();
            Assert.Equal(("True", "System.Boolean"), saved[product.inAppName]);
            Assert.Equal(left.ToString(CultureInfo.InvariantCulture), saved["currency"].value);
        }

        // Buying does not equip: the next press does.
        game.host.Step();
        Assert.Equal(GameState.Unlockables, game.state);
        Assert.Equal(GameScene.DefaultSkin, SkinManager.instance!.activeSkin);
    }

    /// <summary>
    /// A purchase is celebrated on the reward card with the skin; "Wear it" puts it on and
    /// "In use" moves to it, "Later" leaves the old skin worn. The confirmation showed that skin.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABoughtSkinIsCelebratedAndCanBeWornFromItsCard(bool wear)
    {
        using var game = OpenShop(currency: 5000);
        GoTo(game, FirstForSale);
        var product = Entry(FirstForSale);
        // Taken before the purchase, so the confirmation and the card can both be compared with
        // it. Assert.Same asks for the very same sprite object, not a similar one.
        var look = product.GetComponentInChildren<Image>(includeInactive: true)!.sprite;
        Carousel.ActionButtonPressed();
        Assert.Same(look, Carousel.confirmSkin!.sprite);

        Carousel.BuySkin();
        game.host.Advance(0.5f);
        var card = RewardCard.instance!;
        Assert.True(Canvas.GetShowReward());
        Assert.Equal((RewardCard.SkinTitle, product.title + " is yours."), (card.titleText!.text, card.messageText!.text));
        Assert.Equal(product.inAppName, card.skinShown);
        Assert.Same(look, card.skin!.sprite);
        // Being active in the hierarchy needs every parent active too, so this shows the buttons
        // are really up. For the hidden parts below, being switched off themselves is enough.
        Assert.True(card.wearButton!.activeInHierarchy && card.laterButton!.activeInHierarchy);
        Assert.False(card.okButton!.activeSelf || card.gems!.activeSelf);

        (wear ? card.wearButton : card.laterButton)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(Canvas.GetShowReward());
        // Accepting the purchase has not changed the skin, so "Later" must leave the default one
        // on.
        string worn = wear ? product.inAppName : GameScene.DefaultSkin;
        Assert.Equal(worn, SkinManager.instance!.activeSkin);

        // Back in the shop, "In use" is on the worn skin's entry only.
        game.gm.Unlocables();
        game.host.Advance(0.5f);
        for (int page = 0; page < EntryCount; page++)
        {
            var entry = Entry(page);
            bool inUse = entry.GetComponent<ProductBadge>()!.equippedMark!.activeSelf;
            // Comparing the two flags covers both mistakes: a mark missing from the worn skin and
            // a mark shown on any other entry.
            Assert.True(inUse == (entry.inAppName == worn), $"\"In use\" on {entry.inAppName} with {worn} worn");
        }
    }

    [Fact]
    public void LeavingTheShopClosesItsPanelsAndAStaleAcceptBuysNothing()
    {
        using var game = OpenShop(currency: 1000);
        GoTo(game, FirstForSale);
        Carousel.ActionButtonPressed();
        // Called directly because a press shows either the confirmation or this notice, and
        // leaving has to close both.
        Canvas.ShowNoCoinsPanel();

        Canvas.CloseScreen();
        // Leaving the screen must also drop the pending purchase; hiding the panel alone would let
        // this call charge for it.
        Carousel.BuySkin();

        Assert.Equal(GameState.StartScreen, game.state);
        Assert.False(Canvas.GetShowConfirm());
        Assert.False(Canvas.GetShowNoCoins());
        Assert.Equal(1000, game.gm.GetCurrency());
        Assert.False(Entry(FirstForSale).isUnlocked);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    public void TheCountShowsOwnedEntriesOutOfEveryEntry(int bought)
    {
        // A negative value stands for every skin for sale; otherwise that many are taken from the
        // front of the list.
        var owned = bought < 0 ? ForSale : ForSale[..bought];
        using var game = OpenShop(0, owned);

        // Random and the default skin count as owned from the start. One purchase makes 3, and
        // buying all of them makes the count equal EntryCount.
        int expected = 2 + owned.Length;
        Assert.Equal(expected + " of " + EntryCount + " owned", Carousel.unlockSkinCount!.text);
        Assert.Equal(expected, Carousel.GetUnlockedSkinsCount());
        var label = Carousel.unlockSkinCount;
        // Checks the text against its own box in each case, including the one where every entry is
        // owned.
        Assert.True(label.preferredWidth <= label.rectTransform.GetViewportRect().width, "the count runs past its box");
    }

    /// <summary>Every entry reads its unlock flag at start-up, with the shop never opened: an owned one reads as owned, and each has its key.</summary>
    [Fact]
    public void EveryEntryReadsItsFlagAtStartUp()
    {
        using var game = TestGame.Real();
        // A single frame has to be enough for the entries to read their flags; the shop screen is
        // still inactive after it.
        game.host.Step();

        Assert.False(game.Named("unlockables screen").activeSelf);
        var products = SkinManager.instance!.products;
        Assert.Equal(EntryCount, products.Length);
        foreach (string skin in ForSale)
        {
            // The key must exist for locked skins too, so start-up has to leave one for each skin
            // and not just read those already there.
            Assert.True(PlayerPrefs.HasKey(skin), skin + " has no key before the shop opens");
        }

        // Nothing was bought in this game, so exactly the entries of type Unlockable are locked.
        Assert.All(products, p => Assert.Equal(p.productType != ProductType.Unlockable, p.isUnlocked));
    }

    /// <summary>At either end, → or ← and Next or Prev pressed again and again keep the carousel on its end page.</summary>
    [Theory]
    [InlineData("right arrow")]
    [InlineData("next button")]
    [InlineData("left arrow")]
    [InlineData("previous button")]
    public void PagingPastAnEndStaysOnIt(string press)
    {
        using var game = OpenShop();
        bool forward = press is "right arrow" or "next button";
        int end = forward ? EntryCount - 1 : 0;
        GoTo(game, end);
        for (int i = 0; i < 4; i++)
        {
            if (press.EndsWith("arrow", StringComparison.Ordinal))
            {
                var key = forward ? KeyCode.RightArrow : KeyCode.LeftArrow;
                // Down and up are reported in separate frames, so each pass through the loop is a
                // new key press and not one held down.
                game.runtime.keyboard.Report(key, true);
                game.host.Step();
                game.runtime.keyboard.Report(key, false);
                game.host.Step();
            }
            else
            {
                // The button's place comes from its rectangle on screen, so the pointer press
                // follows the layout.
                var at = game.Named(press).GetComponent<RectTransform>()!.GetViewportRect().center;
                game.host.Press(at);
                game.host.Step();
                game.host.Release();
                game.host.Step();
            }

            game.host.Advance(0.5f);
            // Checked after every press, since a page number that ran past the end and came back
            // would go unnoticed at the finish.
            Assert.Equal(end, Carousel.CurrentScreen());
        }

        Assert.Equal(0, game.host.log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void AFastSwipeOnTheLastPageStaysThere()
    {
        using var game = OpenShop();
        int last = EntryCount - 1;
        GoTo(game, last);

        // Swiped quickly towards a next page that is not there, past the end as a springy view would let it.
        Carousel.OnDrag();
        var start = Carousel.ScreensContainer!.anchoredPosition;
        // Further left means towards higher pages. The extra 40 puts the distance clearly over the
        // swipe threshold.
        Carousel.ScreensContainer.anchoredPosition = start - new Vector2(Carousel.FastSwipeThreshold + 40f, 0f);
        // Only a few frames pass before the release, so the move is a quick one.
        game.host.Step(3);
        Carousel.DragEnd();
        game.host.Advance(1.5f);

        // Without this the test could pass for the wrong reason: ordinary snapping to the nearest
        // page would end on the last page as well.
        Assert.True(Carousel.fastSwipe);
        Assert.Equal(last, Carousel.CurrentScreen());
        Assert.Equal(last, Selected());
        Assert.InRange(Carousel.ScreensContainer.anchoredPosition.X, Carousel.pagePositions[last].X - 0.01f, Carousel.pagePositions[last].X + 0.01f);
    }

    [Fact]
    public void AFastSwipeMovesOnePage()
    {
        using var game = OpenShop();
        var at = CarouselCentre;
        game.host.Press(at);
        game.host.Step();
        // Six moves of 22 pixels make 132, less than one step of 150.
        for (int i = 0; i < 6; i++)
        {
            at -= new Vector2(22f, 0f);
            game.host.Press(at);
            game.host.Step();
        }

        game.host.Release();
        game.host.Advance(1.5f);

        // Page 2 is also the nearest page after 132 pixels, so this check is what shows that the
        // swipe rule was used.
        Assert.True(Carousel.fastSwipe);
        Assert.Equal(2, Carousel.CurrentScreen());
        Assert.Equal(2, Selected());
    }

    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(0.49f, 2)]
    [InlineData(0.51f, 3)]
    public void AReleaseSnapsToTheNearestPageTheFirstOfEquallyNearOnes(float between, int expected)
    {
        using var game = OpenShop();
        var positions = Carousel.pagePositions;
        // Pages 2 and 3 rest at -300 and -450, so 0.49 gives -373.5, 0.5 gives -375 and 0.51 gives
        // -376.5.
        var at = Vector3.Lerp(positions[2], positions[3], between);
        if (between == 0.5f)
        {
            // The tie has to be exact in floating point; otherwise this row would test rounding
            // instead of the rule for equal distances.
            Assert.Equal(Vector3.Distance(at, positions[2]), Vector3.Distance(at, positions[3]));
        }

        // Placed before the drag begins, so the drag itself covers no distance and the release is
        // not taken for a swipe.
        Carousel.ScreensContainer!.anchoredPosition = new Vector2(at.X, at.Y);
        Carousel.OnDrag();
        game.host.Step(40);
        Carousel.DragEnd();
        game.host.Advance(1.5f);

        Assert.False(Carousel.fastSwipe);
        Assert.Equal(expected, Carousel.CurrentScreen());
        Assert.Equal(expected, Selected());
    }

    /// <summary>
    /// Starting from page 1, a drag of -300 goes two pages on to 3, and -140 is close enough to a
    /// full step to reach 2. In the last two rows each drag starts where the previous one settled:
    /// 3 then 0, and 4 then 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { -300f }, 3)]
    [InlineData(new[] { -140f }, 2)]
    [InlineData(new[] { -300f, 450f }, 0)]
    [InlineData(new[] { -450f, 150f }, 3)]
    public void DragsThroughSeveralEntriesSelectTheOneTheCarouselSettlesOn(float[] drags, int expected)
    {
        using var game = OpenShop();
        foreach (float dx in drags)
        {
            Drag(game, dx);
        }

        Assert.Equal(expected, Carousel.CurrentScreen());
        Assert.Equal(expected, Selected());
        Assert.Equal(Entry(expected).title, Carousel.productName!.GetComponent<Text>()!.text);

        // Every entry passed on the way went in and out of the marker.
        int passed = drags.Sum(d => (int)MathF.Round(MathF.Abs(d) / Carousel.step));
        // A lower bound, because an entry may leave the marker more often than the rounded
        // distance suggests.
        Assert.True(game.Logged("exit") >= passed, $"{game.Logged("exit")} exits for {passed} entries passed");
    }

    [Fact]
    public void PagingKeysWheelAndEnterWorkTheCarousel()
    {
        using var game = OpenShop(currency: 0);
        var keys = game.runtime.keyboard;
        // One frame down, then up, then a second for a page turn to finish before the next key.
        void Tap(KeyCode key)
        {
            keys.Report(key, true);
            game.host.Step();
            keys.Report(key, false);
            game.host.Advance(1f);
        }

        Tap(KeyCode.RightArrow);
        Assert.Equal(2, Carousel.CurrentScreen());
        Tap(KeyCode.LeftArrow);
        Assert.Equal(1, Carousel.CurrentScreen());
        // Scrolling down goes to the next page and scrolling up to the previous one.
        game.runtime.pointer.ReportScroll(new Vector2(0f, -1f));
        game.host.Advance(1f);
        Assert.Equal(2, Carousel.CurrentScreen());
        game.runtime.pointer.ReportScroll(new Vector2(0f, 1f));
        game.host.Advance(1f);
        Assert.Equal(1, Carousel.CurrentScreen());

        // Enter on a locked skin the gems cannot pay for: the notice, which Esc then closes without leaving.
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.Return);
        Assert.True(Canvas.GetShowNoCoins());
        // Done by hand rather than with Tap, because the used mark is checked while the key is
        // still down.
        keys.Report(KeyCode.Escape, true);
        game.host.Step();
        // Marking the press as used keeps it from acting elsewhere, so it closes the notice and
        // the shop stays open.
        Assert.True(keys.WasUsed(KeyCode.Escape));
        keys.Report(KeyCode.Escape, false);
        game.host.Step();
        Assert.False(Canvas.GetShowNoCoins());
        Assert.Equal(GameState.Unlockables, game.state);

        // Esc leaves the shop, and the press is the shop's alone: the start screen does not
        // take the same press as a wish to quit.
        Tap(KeyCode.Escape);
        Assert.Equal(GameState.StartScreen, game.state);
        Assert.False(QuitPrompt.instance!.isOpen);

        // The next Esc there is the start screen's own.
        game.host.Advance(1f);
        Tap(KeyCode.Escape);
        Assert.True(QuitPrompt.instance.isOpen);
    }

    [Fact]
    public void ClickingANeighbourPagesToItAndClickingTheCentredOnePressesItsButton()
    {
        using var game = OpenShop(currency: 0);
        // The height of 420 lies within the row of entries; x decides which one is hit.
        void Click(float x)
        {
            game.host.Press(new Vector2(x, 420f));
            game.host.Step();
            game.host.Release();
            game.host.Advance(1f);
        }

        // A click at 375 is on the right neighbour and one at 75 on the left, each one page away
        // from the centre.
        Click(225f + Carousel.step);
        Assert.Equal(2, Carousel.CurrentScreen());
        Click(225f - Carousel.step);
        Assert.Equal(1, Carousel.CurrentScreen());
        Click(225f + Carousel.step);
        // The skin in the centre is now a locked one and there is no currency, so pressing its
        // button shows the notice and the shop stays open.
        Click(225f);
        Assert.True(Canvas.GetShowNoCoins());
        Assert.Equal(GameState.Unlockables, game.state);
    }

    [Fact]
    public void EnterOnAnOwnedSkinEquipsItAndTheNewCharacterRuns()
    {
        using var game = OpenShop(0, ForSale[0]);
        // Kept so the test can tell that equipping destroys the old character's object. The player
        // has to be read from gm again afterwards, since it is a different object.
        var old = game.gm.player!.gameObject;
        GoTo(game, FirstForSale);
        game.runtime.keyboard.Report(KeyCode.Return, true);
        game.host.Step();
        game.runtime.keyboard.Report(KeyCode.Return, false);
        game.host.Step();

        Assert.Equal(GameState.StartScreen, game.state);
        Assert.Equal(ForSale[0], SkinManager.instance!.activeSkin);
        Assert.False(old.IsAlive());
        var player = game.gm.player!;
        Assert.Equal("player " + ForSale[0], player.gameObject.name);
        // The new character must stand at the starting position, not wherever it was created.
        Assert.Equal(new Vector3(0f, -0.24f, 0f), player.transform.position);

        game.StartRunByTouch();
        game.host.Advance(0.5f);
        // Half a second of running moves it to the right, which shows that the controls and the
        // run follow the new character.
        Assert.True(player.transform.position.X > 0.5f);
    }

    [Fact]
    public void AMissingSkinIsLoggedAndTheCurrentCharacterStays()
    {
        using var game = OpenShop();
        var player = game.gm.player!;

        // No such skin exists, so the change has to be given up before the current player is
        // destroyed. A successful equip would have gone to the start screen; here the state stays
        // in the shop.
        SkinManager.instance!.SetSkin("nobody");
        game.host.Step();

        Assert.Equal(1, game.Logged("Skin not found: Skins/skin_nobody"));
        Assert.True(player.IsAlive());
        Assert.Same(player, game.gm.player);
        Assert.Equal(GameScene.DefaultSkin, SkinManager.instance.activeSkin);
        Assert.Equal(GameState.Unlockables, game.state);
    }

    [Fact]
    public void RandomPutsOnOneOfTheOwnedSkins()
    {
        using var game = OpenShop(0, ForSale[1]);
        GoTo(game, 0);
        // The two skins Random may choose from; a locked skin among the results would make the
        // sets differ.
        string[] owned = [GameScene.DefaultSkin, ForSale[1]];
        var worn = new HashSet<string>();
        // Repeated so that both owned skins get a chance to come up. The set drops repeats, and
        // both must have appeared by the end.
        for (int i = 0; i < 12; i++)
        {
            SkinManager.instance!.SetSkin(ShopBuilder.RandomSkin);
            game.host.Step();
            // The character's object is named "player " plus the skin, and the range cuts that
            // prefix off.
            worn.Add(game.gm.player!.gameObject.name["player ".Length..]);
        }

        Assert.Equal(owned.Order(), worn.Order());
    }
    /// <summary>
    /// A bought and equipped skin is still owned and worn after a relaunch; one the save no
    /// longer owns (a save file from elsewhere) is not put on, and the scene's character stays.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARelaunchKeepsTheUnlockAndTheSkinWornWhileItIsOwned(bool stillOwned)
    {
        string folder = TestGame.NewFolder();
        try
        {
            using (var first = TestGame.Real(dataPath: folder))
            {
                first.gm.Unlocables();
                first.host.Advance(0.5f);
                GoTo(first, FirstForSale);
                // Exactly the price, which is just enough for the purchase.
                first.gm.SetCurrency(Entry(FirstForSale).price);
                Carousel.ActionButtonPressed();
                Carousel.BuySkin();
                // The first press opened the confirmation; now that the skin is owned, the same
                // button puts it on.
                Carousel.ActionButtonPressed();
                first.host.Step();
                Assert.Equal(ForSale[0], SkinManager.instance!.activeSkin);

                // Killed rather than closed: nothing is saved on the way out.
            }

            if (!stillOwned)
            {
                // Edited through a separate store between the two launches, while no game is
                // running on the folder. The key stays, with its value changed to false.
                var save = new PreferenceStore(folder + "/PlayerPrefs.txt");
                save.SetBool(ForSale[0], false);
                save.Save();
            }

            using var second = TestGame.Real(dataPath: folder);
            // Gives the second game two frames to put the remembered skin on, or to leave the
            // scene's character as it is.
            second.host.Step(2);
            string expected = stillOwned ? ForSale[0] : GameScene.DefaultSkin;
            Assert.Equal(expected, SkinManager.instance!.activeSkin);
            // There must be one character alone: when the worn skin replaces the scene's own, the
            // old one has to be gone.
            var player = Assert.Single(EngineObject.FindObjectsOfType<Dashvale.Game.Player.PlayerController>());
            Assert.Same(player, second.gm.player);
            Assert.Equal("player " + expected, player.gameObject.name);
            Assert.Equal(new Vector3(0f, -0.24f, 0f), player.transform.position);
            Assert.Equal(GameState.StartScreen, second.state);

            second.gm.Unlocables();
            second.host.Advance(0.5f);
            // The shop must agree with the character: the entry is unlocked only if the save still
            // owns the skin.
            Assert.Equal(stillOwned, Entry(FirstForSale).isUnlocked);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
