using Dashvale.Engine.UI;
using Dashvale.Game.Presentation;
using Dashvale.Game.Services;

namespace Dashvale.Game.Core;

/// <summary>
/// Holds a run still. P or Esc during a run opens the pause card (Resume, the sound switch, the
/// start screen, quitting) and stops the game's clock; P, Esc or Resume lets the run go on. The
/// window losing focus or being minimised opens it too, while a person is at the controls, and
/// it stays up when they come back, so no run is lost behind their back. Between a hit or a
/// fall and the game-over card the run is already ending and cannot be held: there P and Esc
/// are taken and do nothing, so the card comes up and the run is banked as always.
/// <para>
/// Time is held by the clock's scale at 0, which stops physics, delayed calls, routines, tweens
/// and every count on game time. The scale found on pausing is given back on resume; one that
/// something else sets meanwhile (the share card releasing the game) is taken as the one to
/// give back, and a freeze the share card holds at resume is kept, so the two never undo each other.
/// </para>
/// <para>
/// Leaving for the start screen ends the run as a game over does, so its gems are banked once,
/// the best and the board are updated and the save is written; the game-over card is not shown,
/// and the start screen comes up the frame after, once the hazards have cleared away as they do
/// at every game over. Quitting the game ends the run the same way first, then closes as the
/// window's close button does.
/// </para>
/// </summary>
public sealed class PauseMenu : OverlayPanel
{
    public static PauseMenu? instance;

    /// <summary>The sound switch's icon on the card.</summary>
    public Image? soundIcon;

    private bool paused;
    private float heldTimeScale = 1f;

    // The frame in which the run was ended for the start screen; -1 when none is pending.
    private int endedAt = -1;

    public bool isPaused => paused;

    /// <summary>Whether a run is being held still now.</summary>
    public static bool holdsRun => instance != null && instance.IsAlive() && instance.paused;

    protected override void Awake()
    {
        base.Awake();
        InstanceRegistration.Plain(ref instance, this);
    }

    // After every Update, so an Esc that a card or panel took this frame is seen as taken.
    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        if (gm == null)
        {
            return;
        }

        if (endedAt >= 0 && Time.frameCount > endedAt)
        {
            endedAt = -1;
            gm.SetStartScreen();
        }

        if (paused)
        {
            if (!InRun(gm))
            {
                // A pause belongs to its run.
                Resume();
                return;
            }

            if (Time.timeScale != 0f)
            {
                heldTimeScale = Time.timeScale;
                Time.timeScale = 0f;
            }
        }

        // The options card over this one has the keys: a key being assigned there is not a pause.
        if (OptionsCard.isUp)
        {
            return;
        }

        var pauseKey = GameRuntime.Current.keyboard.bindings.pause;
        bool p = Input.GetKeyDown(pauseKey);
        bool escape = Input.GetKeyDown(KeyCode.Escape) && !GameRuntime.Current.keyboard.WasUsed(KeyCode.Escape);
        if ((!p && !escape) || (!paused && !InRun(gm) && !Ending(gm)))
        {
            return;
        }

        if (p)
        {
            Input.UseKey(pauseKey);
        }

        if (escape)
        {
            Input.UseKey(KeyCode.Escape);
        }

        if (paused)
        {
            Resume();
        }
        else if (InRun(gm))
        {
            Hold(cue: true);
        }
    }

    protected override void OnApplicationPause(bool pause)
    {
        // Coming back does not resume: the player presses Resume when ready.
        if (pause && GameRuntime.Current.playerAtControls)
        {
            Hold(cue: false);
        }
    }

    public void Resume()
    {
        if (!paused)
        {
            return;
        }

        paused = false;

        // A freeze the share card asked for meanwhile cannot be seen in a scale already at 0.
        Time.timeScale = Singleton<FacebookManager>.Instance.isTimeFrozen ? 0f : heldTimeScale;
        Hide(cue: true);
    }

    /// <summary>The sound switch, the same as the settings panel's.</summary>
    public void SwitchSound()
    {
        if (!paused)
        {
            return;
        }

        SoundManager.instance?.Sound_On_Off();
        ShowSound();
    }

    /// <summary>Opens the options card over this one; the run stays held.</summary>
    public void ShowOptions()
    {
        if (paused)
        {
            OptionsCard.instance?.Open();
        }
    }

    /// <summary>Ends the held run as a game over and goes to the start screen.</summary>
    public void QuitToStartScreen()
    {
        if (!paused)
        {
            return;
        }

        EndRun();
        CanvasManager.instance?.HideAllCanvases();
        endedAt = Time.frameCount;
    }

    /// <summary>Ends the held run as a game over, then asks for the game to close (the save is written again on quitting).</summary>
    public void QuitGame()
    {
        if (!paused)
        {
            return;
        }

        EndRun();
        Application.Quit();
    }

    private static bool InRun(GameManager gm) => gm.gameState is GameState.Gameplay or GameState.SpecialBallEvent;

    // The hit or the fall has happened and the game-over card is on its way.
    private static bool Ending(GameManager gm) => gm.gameState is GameState.Dying or GameState.Falling;

    private void Hold(bool cue)
    {
        var gm = GameManager.instance;
        if (paused || gm == null || !InRun(gm))
        {
            return;
        }

        paused = true;
        heldTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        ShowSound();
        Show(cue);
    }

    private void EndRun()
    {
        Resume();
        GameManager.instance?.SetGameOver();
    }

    /// <summary>Brings the card's sound icon in line with the switch (the options card may have turned it).</summary>
    public void ShowSound()
    {
        var sound = SoundManager.instance;
        if (soundIcon != null && sound != null)
        {
            soundIcon.sprite = sound.sound_on ? sound.sound_onIco : sound.sound_offIco;
        }
    }
}
