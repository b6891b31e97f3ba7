using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Player;

namespace Dashvale.Game.Economy;

/// <summary>
/// Puts on a skin: replaces the character with a fresh one from the skin's template and hands
/// it to the game manager. <see cref="SetSkin"/> is the one place a skin is equipped; the choice
/// is remembered in Desktop.txt and put on again at the next launch, while the skin is still owned.
/// </summary>
public sealed class SkinManager : Component
{
    public const string ResourcePrefix = "Skins/skin_";

    // New characters appear off to the side; Initialize then stands them at the start.
    private static readonly Vector3 SpawnPosition = new(-20f, -0.24f, 0f);

    public string activeSkin = "bramlo";

    /// <summary>Skins the player owns without buying them (the shop's free entries); set by the scene.</summary>
    public string[] freeSkins = [];

    /// <summary>The shop's entries; set by the scene. Each reads its unlock flag on this manager's first frame, with the shop still closed.</summary>
    public ProductController[] products = [];

    public static SkinManager? instance;

    protected override void Awake() => InstanceRegistration.Guarded(ref instance, this);

    protected override void Start()
    {
        for (int i = 0; i < products.Length; i++)
        {
            products[i].ReadUnlockFlag();
        }

        WearRememberedSkin();
    }

    /// <summary>Equips a skin and returns to the start screen; an unknown skin is logged and the current character stays.</summary>
    public void SetSkin(string skin)
    {
        // The template is found before anything is torn down, so a missing one leaves the character as it was.
        var template = Resources.Load(ResourcePrefix + skin);
        if (template == null)
        {
            Debug.LogWarning("Skin not found: " + ResourcePrefix + LogText.Safe(skin));
            return;
        }

        activeSkin = skin;
        var gm = GameManager.instance!;
        if (gm.player.IsAlive())
        {
            gm.player!.DestroySkin();
        }

        var player = Create(template);
        if (player == null)
        {
            return;
        }

        player.Initialize();
        DesktopState.equippedSkin = skin;
        gm.SetGameState(GameState.StartScreen);
    }

    public void TestSetSkin() => SetSkin("bramlo");

    /// <summary>Creates the character of <see cref="activeSkin"/> without touching the old one, its pose or the state.</summary>
    public void InstantiatePlayer()
    {
        var template = Resources.Load(ResourcePrefix + activeSkin);
        if (template == null)
        {
            // The name may come from Desktop.txt: a huge one is cut.
            Debug.LogWarning("Skin not found: " + ResourcePrefix + LogText.Safe(activeSkin));
            return;
        }

        if (GameManager.instance!.player.IsAlive())
        {
            GameManager.instance.player!.DestroySkin();
        }

        Create(template);
    }

    /// <summary>At launch, the skin chosen last time replaces the scene's character, if the player still owns it.</summary>
    private void WearRememberedSkin()
    {
        string? skin = DesktopState.equippedSkin;
        if (skin == null || skin == activeSkin || !Owned(skin))
        {
            return;
        }

        string previous = activeSkin;
        activeSkin = skin;
        var before = GameManager.instance!.player;
        InstantiatePlayer();
        if (GameManager.instance.player == before)
        {
            // Not found: the scene's character stays.
            activeSkin = previous;
            return;
        }

        GameManager.instance.player?.Initialize();
    }

    // Owned: free in the shop (the default look, the random pick), or bought.
    private bool Owned(string skin) => Array.IndexOf(freeSkins, skin) >= 0 || SaveManager.instance!.LoadUnlock(skin);

    private static PlayerController? Create(Template template)
    {
        var character = Instantiate(template, SpawnPosition, Quaternion.Identity);
        var player = character.GetComponent<PlayerController>();
        var gm = GameManager.instance!;
        gm.player = player;
        gm.dyingParticles = player?.dyingParticles;
        if (player == null)
        {
            Debug.LogWarning("The skin " + template.name + " has no character controller");
        }

        return player;
    }
}
