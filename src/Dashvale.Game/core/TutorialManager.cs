namespace Dashvale.Game.Core;

/// <summary>
/// The three hints of a beginner's run: hold to run, let go to go back, avoid the balls. It
/// answers the character's first moves and the first launched ball or coin, then switches
/// itself off for the rest of the run.
/// </summary>
public sealed class TutorialManager : Component
{
    public static TutorialManager? instance;

    public static bool tutorialEnabled;

    public GameObject? howToRun;

    public GameObject? howToStop;

    // Spelt so on purpose.
    public GameObject? howToAwoid;

    private bool runShowed;

    private bool stopShowed;

    protected override void Awake() => InstanceRegistration.Guarded(ref instance, this);

    public void Reset()
    {
        runShowed = false;
        stopShowed = false;
    }

    public void StartGame()
    {
        if (tutorialEnabled)
        {
            HideTutorials();
            howToRun?.SetActive(true);
        }
    }

    public void RunStarted()
    {
        if (tutorialEnabled && !stopShowed)
        {
            HideTutorials();
            howToStop?.SetActive(true);
            stopShowed = true;
        }
    }

    // Spelt so on purpose.
    public void RunStoped()
    {
        if (tutorialEnabled && !runShowed && stopShowed)
        {
            HideTutorials();
            howToRun?.SetActive(true);
            runShowed = true;
        }
    }

    public void BallSpawned()
    {
        if (tutorialEnabled)
        {
            HideTutorials();
            howToAwoid?.SetActive(true);
            tutorialEnabled = false;
            Invoke(HideTutorials, 3f);
        }
    }

    public void HideTutorials()
    {
        howToRun?.SetActive(false);
        howToStop?.SetActive(false);
        howToAwoid?.SetActive(false);
    }
}
