using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using static Dashvale.Game.Scene.Anchors;

namespace Dashvale.Game.Scene;

/// <summary>
/// Builds the pause card of a run and the quit question, each a panel of the
/// usual look (shade, card, title, buttons with their words) in a canvas of its own above the
/// screens' panels and below the rating prompt. Reference pixels of a 450 x 800 screen.
/// </summary>
public static class PauseMenuBuilder
{
    /// <summary>Above the panels (10), below the rating prompt (20).</summary>
    public const int SortingOrder = 15;

    public static void Build()
    {
        Pause();
        Quit();
    }

    private static void Pause()
    {
        var root = UiKit.OverlayCanvas("pause menu", SortingOrder);
        var menu = root.AddComponent<PauseMenu>();
        var card = Card(menu, root.transform, "pause", "Paused", new Vector2(360, 500));

        UiKit.Button(card, "resume button", UiArt.buttonPrimary, Centre, new Vector2(0, 78), new Vector2(260, 84), menu.Resume, caption: "Resume", fontSize: 34);
        UiKit.Button(card, "pause options button", UiArt.buttonSecondary, Centre, new Vector2(0, -4), new Vector2(220, 60), menu.ShowOptions, caption: "Options", fontSize: 26);

        // The three smaller choices in a row, each with its word under it, as on the game-over screen.
        float y = -104, step = 110;
        var size = new Vector2(80, 80);
        var sound = UiKit.Button(card, "pause sound button", UiArt.buttonRound, Centre, new Vector2(-step, y), size, menu.SwitchSound, icon: UiArt.iconSoundOn, label: "Sound", dark: true);
        menu.soundIcon = sound.transform.children[0].gameObject.GetComponent<Image>();
        UiKit.Button(card, "start screen button", UiArt.buttonRound, Centre, new Vector2(0, y), size, menu.QuitToStartScreen, icon: UiArt.iconHome, label: "Start screen", dark: true);
        UiKit.Button(card, "quit game button", UiArt.buttonRound, Centre, new Vector2(step, y), size, menu.QuitGame, icon: UiArt.iconClose, label: "Quit game", dark: true);

        // The keys in use, under the choices' words and above the card's darker foot.
        UiKit.KeyHintLine(card, Bottom, new Vector2(0, 52), new Vector2(330, 40), onCard: true);
    }

    private static void Quit()
    {
        var root = UiKit.OverlayCanvas("quit prompt", SortingOrder);
        var prompt = root.AddComponent<QuitPrompt>();
        // Hung from the top so it covers the start screen's best score whole, at every height
        // (the score lies 205 to 245 px down), instead of cutting it in half.
        var card = Card(prompt, root.transform, "quit", "Quit Dashvale?", new Vector2(360, 300), Top, new Vector2(0, -345));
        UiKit.Label(card, "message", "Your progress is saved.", Centre, new Vector2(0, 12), new Vector2(320, 40), 22, UiKit.Grey);

        // Stay, the safe answer, is the bright one, where the shop's confirmation has its yes.
        UiKit.Button(card, "quit button", UiArt.buttonSecondary, Bottom, new Vector2(-85, 60), new Vector2(150, 70), prompt.Quit, caption: "Quit", fontSize: 28);
        UiKit.Button(card, "stay button", UiArt.buttonPrimary, Bottom, new Vector2(85, 60), new Vector2(150, 70), prompt.Stay, caption: "Stay", fontSize: 28);
    }

    /// <summary>The shade over the whole screen and the card on it, handed to the panel that opens them.</summary>
    internal static Transform Card(OverlayPanel owner, Transform root, string name, string title, Vector2 size, Vector2? anchor = null, Vector2? position = null)
    {
        var panel = UiKit.Fill(root, name + " panel");
        var shade = UiKit.Shade(panel.transform, name + " dimmer", Color.black.WithAlpha(0f));
        var card = UiKit.Box(panel.transform, name + " card", anchor ?? Centre, position ?? new Vector2(0, 30), size);
        UiKit.Picture(card, UiArt.panel, blocksPointer: true);
        UiKit.Label(card.transform, "title", title, Top, new Vector2(0, -52), new Vector2(320, 56), 36);
        owner.panel = panel.gameObject;
        owner.card = card;
        owner.shade = shade.gameObject.GetComponent<Image>();
        return card.transform;
    }
}
