using Dashvale.Engine.UI;

namespace Dashvale.Game.Presentation;

/// <summary>
/// Shows a character's animation in the interface: the animator plays on a renderer that is
/// never drawn, and each frame its picture is copied to the image. Given several looks (the
/// shop's Random entry) it shows the owned ones in turn, a few seconds each.
/// </summary>
public sealed class SkinPreview : Component
{
    public SpriteRenderer? source;

    public Image? target;

    public Animator? animator;

    public AnimatorController[] looks = [];

    /// <summary>The skin name of each look; a look is shown only while <see cref="owned"/> says so.</summary>
    public string[] lookNames = [];

    public Func<string, bool>? owned;

    public float secondsPerLook = 1.5f;

    private float shownFor;
    private int look;

    protected override void LateUpdate()
    {
        if (looks.Length > 1 && animator != null)
        {
            shownFor += Time.deltaTime;
            if (shownFor >= secondsPerLook)
            {
                shownFor = 0f;
                NextLook();
            }
        }

        var sprite = source?.sprite;
        if (target != null && sprite != null && target.sprite != sprite)
        {
            target.sprite = sprite;
        }
    }

    private void NextLook()
    {
        for (int tries = 1; tries <= looks.Length; tries++)
        {
            int k = (look + tries) % looks.Length;
            if (owned == null || k >= lookNames.Length || owned(lookNames[k]))
            {
                look = k;
                animator!.controller = looks[k];
                return;
            }
        }
    }
}
