using Dashvale.Engine.UI;
using Dashvale.Game.Core;

namespace Dashvale.Game.Economy;

/// <summary>
/// The shop's desktop habits, on its screen: ←/→ and the wheel page the carousel, Enter presses
/// the action button (or accepts the open confirmation), Esc closes the open panel or else the
/// shop. An Esc the shop acts on is marked used, so no quit question is asked as well. ←/→
/// stay the carousel's while a keyboard focus is shown (see the screen's arrow-key owner); Enter
/// with a focus shown presses the focused button instead.
/// </summary>
public sealed class ShopControls : Component
{
    public SkinCarousel? carousel;

    public Button? equipButton;

    public Button? priceButton;

    protected override void Update()
    {
        var canvas = CanvasManager.instance;
        if (canvas == null || carousel == null)
        {
            return;
        }

        // A press the keyboard focus already took (Enter on a focused button) is not the shop's too.
        bool escape = Input.GetKeyDown(KeyCode.Escape) && !Input.IsKeyUsed(KeyCode.Escape);
        bool enter = Input.GetKeyDown(KeyCode.Return) && !Input.IsKeyUsed(KeyCode.Return);
        if (canvas.GetShowConfirm())
        {
            if (escape)
            {
                Input.UseKey(KeyCode.Escape);
                canvas.ShowConfirm();
            }
            else if (enter)
            {
                carousel.BuySkin();
            }

            return;
        }

        if (canvas.GetShowReward())
        {
            // The card of a skin just bought: Enter puts it on, Esc leaves it for later.
            var card = RewardCard.instance;
            if (escape || enter)
            {
                Input.UseKey(KeyCode.Escape);
                if (enter && card != null && card.skinShown != null)
                {
                    card.Wear();
                }
                else
                {
                    card?.Close();
                }
            }

            return;
        }

        if (canvas.GetShowNoCoins())
        {
            if (escape || enter)
            {
                Input.UseKey(KeyCode.Escape);
                canvas.ShowNoCoinsPanel();
            }

            return;
        }

        if (escape)
        {
            Input.UseKey(KeyCode.Escape);
            canvas.CloseScreen();
            return;
        }

        if (enter)
        {
            Press(equipButton);
            Press(priceButton);
            return;
        }

        var wheel = Input.mouseScrollDelta;
        float towardsNext = wheel.X - wheel.Y;
        if (Input.GetKeyDown(KeyCode.RightArrow) || towardsNext > 0f)
        {
            carousel.NextScreen();
        }
        else if (Input.GetKeyDown(KeyCode.LeftArrow) || towardsNext < 0f)
        {
            carousel.PreviousScreen();
        }
    }

    private static void Press(Button? button)
    {
        if (button != null && button.isActiveAndEnabled && button.interactable)
        {
            button.onClick.Invoke();
        }
    }
}
