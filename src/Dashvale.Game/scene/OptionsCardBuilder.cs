using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using static Dashvale.Game.Scene.Anchors;

namespace Dashvale.Game.Scene;

/// <summary>
/// Builds the options card (<see cref="OptionsCard"/>) in a canvas of its own, over the pause
/// card and the screens' panels it is opened from, below the rating prompt. One row a setting:
/// its name on the left, its control on the right; the keys under a heading of their own; a line
/// for what the card has to say; Back at the foot. Reference pixels of a 450 x 800 screen.
/// </summary>
public static class OptionsCardBuilder
{
    /// <summary>Above the pause card (15), below the rating prompt (20).</summary>
    public const int SortingOrder = 16;

    public static readonly Vector2 CardSize = new(400, 740);

    // The names start 20 px inside the card's left edge; the controls end 20 px inside its right.
    private const float NameX = -90f;
    private const float NameWidth = 180f;
    private const float RightEdge = 180f;

    public static OptionsCard Build()
    {
        var root = UiKit.OverlayCanvas("options menu", SortingOrder);
        var card = root.AddComponent<OptionsCard>();
        var at = PauseMenuBuilder.Card(card, root.transform, "options", "Options", CardSize, Centre, Vector2.Zero);

        (card.music, card.musicFill) = Slider(at, "music", "Music", -116f);
        // The keys' focus starts at the top of the card.
        card.music.preferredFocus = true;
        (card.effects, card.effectsFill) = Slider(at, "effects", "Effects", -164f);
        card.sound = Switch(at, "sound", "Sound", -212f);
        card.fullscreen = Switch(at, "fullscreen", "Fullscreen", -258f);
        card.frameRateValue = Cap(at, "frame rate", "Frame rate", -304f, card.NextFrameRate);
        card.reduceMotion = Switch(at, "reduce motion", "Reduce motion", -350f);
        card.clearShapes = Switch(at, "clear shapes", "Clear shapes", -396f);
        card.onlineValue = Cap(at, "online board", "Online board", -442f, card.ShowOnline);

        UiKit.Label(at, "controls heading", "Controls", Top, new Vector2(0, -484f), new Vector2(360, 30), 22, UiKit.Grey);
        string[] names = ["Run (hold)", "Pause", "Screenshot"];
        for (var action = KeyAction.Hold; action <= KeyAction.Screenshot; action++)
        {
            var chosen = action;
            var name = Cap(at, names[(int)action].ToLowerInvariant() + " key", names[(int)action], -524f - (44f * (int)action), () => card.AwaitKey(chosen));
            card.keyNames[(int)action] = name;
            card.keyCaps[(int)action] = name.transform.parent!.gameObject.GetComponent<Button>();
        }

        var status = UiKit.Label(at, "status", "", Top, new Vector2(0, -652f), new Vector2(360, 36), 16, UiKit.Grey);
        status.wrap = true;
        status.shrinkToFit = true;
        card.status = status;

        var back = UiKit.Button(at, "options back button", UiArt.buttonSecondary, Bottom, new Vector2(0, 40), new Vector2(200, 60), card.Close, caption: "Back", fontSize: 26);
        back.pressedByEscape = true;
        card.back = back;
        return card;
    }

    /// <summary>Above the options card (16), below the rating prompt (20).</summary>
    public const int OnlineSortingOrder = 17;

    public static readonly Vector2 OnlineCardSize = new(400, 460);

    /// <summary>The online board's card (<see cref="OnlineCard"/>), opened from the options card.</summary>
    public static OnlineCard BuildOnline()
    {
        var root = UiKit.OverlayCanvas("online menu", OnlineSortingOrder);
        var card = root.AddComponent<OnlineCard>();
        var at = PauseMenuBuilder.Card(card, root.transform, "online", "Online board", OnlineCardSize, Centre, Vector2.Zero);
        card.sending = Switch(at, "sending", "Send my runs", -116f);

        UiKit.Label(at, "server name", "Server address", Top, new Vector2(0, -160f), new Vector2(360, 28), 18, UiKit.Grey, TextAnchor.MiddleLeft);
        card.server = Field(at, "server", -194f, 200, "http://127.0.0.1:5080");
        UiKit.Label(at, "player name", "Your name on the board", Top, new Vector2(0, -240f), new Vector2(360, 28), 18, UiKit.Grey, TextAnchor.MiddleLeft);
        card.playerName = Field(at, "player", -274f, Platform.PlayerName.MaxLength, "1 to 20 letters");

        var status = UiKit.Label(at, "status", "", Top, new Vector2(0, -330f), new Vector2(360, 48), 16, UiKit.Grey);
        status.wrap = true;
        status.shrinkToFit = true;
        card.status = status;

        UiKit.Button(at, "online back button", UiArt.buttonSecondary, Bottom, new Vector2(0, 40), new Vector2(200, 60), card.Close, caption: "Back", fontSize: 26).pressedByEscape = true;
        return card;
    }

    // A one-line field: the pale well, the text in it, the greyed word it shows while empty.
    private static TextField Field(Transform card, string name, float y, int maxLength, string placeholder)
    {
        var size = new Vector2(OptionsArt.TextFieldWidth, OptionsArt.TextFieldHeight);
        var box = UiKit.Box(card, name + " field", Top, new Vector2(0, y), size);
        var face = box.gameObject.AddComponent(new Image { sprite = OptionsArt.textField });
        var word = UiKit.Label(box.transform, name + " text", "", Centre, new Vector2(0, 1), new Vector2(size.X - 24f, 32), 19, alignment: TextAnchor.MiddleLeft);
        return box.gameObject.AddComponent(new TextField
        {
            targetGraphic = face,
            textComponent = word,
            maxLength = maxLength,
            placeholder = placeholder,
            // Printable characters only, as the board's names are (a plain space inside).
            characterFilter = c => c == ' ' || Platform.PlayerName.Problem(char.ConvertFromUtf32(c)) == null,
        });
    }

    private static void Name(Transform card, string name, string text, float y) =>
        UiKit.Label(card, name + " name", text, Top, new Vector2(NameX, y), new Vector2(NameWidth, 40), 22, alignment: TextAnchor.MiddleLeft);

    // A level: the pale track, the coloured part up to the level (shown by its fill), and the knob.
    private static (Slider slider, Image fill) Slider(Transform card, string name, string text, float y)
    {
        Name(card, name, text, y);
        float width = OptionsArt.SliderWidth;
        var box = UiKit.Box(card, name + " slider", Top, new Vector2(RightEdge - (width * 0.5f) - 10f, y), new Vector2(width, 40));
        // Clear, but it catches the presses along the whole row, not only on the thin track.
        var face = UiKit.Picture(box, null, Color.white.WithAlpha(0f), blocksPointer: true);
        var track = UiKit.Box(box.transform, name + " track", Centre, Vector2.Zero, new Vector2(width, OptionsArt.SliderHeight));
        UiKit.Picture(track, OptionsArt.sliderTrack);
        var fillBox = UiKit.Box(box.transform, name + " fill", Centre, Vector2.Zero, new Vector2(width, OptionsArt.SliderHeight));
        var fill = UiKit.Picture(fillBox, OptionsArt.sliderFill);
        var knob = UiKit.Box(box.transform, name + " knob", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(OptionsArt.KnobSize, OptionsArt.KnobSize));
        UiKit.Picture(knob, OptionsArt.sliderKnob);
        var slider = box.gameObject.AddComponent(new Slider { targetGraphic = face, handleRect = knob, step = 0.1f });
        return (slider, fill);
    }

    // A switch: off is the pale track with the knob at the left; on lays the green one over it.
    private static Toggle Switch(Transform card, string name, string text, float y)
    {
        Name(card, name, text, y);
        var size = new Vector2(76, 40);
        var box = UiKit.Box(card, name + " switch", Top, new Vector2(RightEdge - (size.X * 0.5f), y), size);
        var off = UiKit.Picture(box, OptionsArt.switchOff, blocksPointer: true);
        var onBox = UiKit.Fill(box.transform, name + " switch on");
        var on = UiKit.Picture(onBox, OptionsArt.switchOn);
        return box.gameObject.AddComponent(new Toggle { targetGraphic = off, graphic = on });
    }

    // A key cap with a word on it, pressed as a button; returns the word.
    private static Text Cap(Transform card, string name, string text, float y, Action onClick)
    {
        Name(card, name, text, y);
        var size = new Vector2(OptionsArt.KeyCapWidth, 40);
        var box = UiKit.Box(card, name + " cap", Top, new Vector2(RightEdge - (size.X * 0.5f), y), size);
        var face = box.gameObject.AddComponent(new Image { sprite = OptionsArt.keyCap });
        var button = box.gameObject.AddComponent(new Button { targetGraphic = face });
        button.onClick.AddListener(onClick);
        var word = UiKit.Label(box.transform, name + " value", "", Centre, new Vector2(0, 2), new Vector2(size.X - 16f, 32), 20);
        word.shrinkToFit = true;
        return word;
    }
}
