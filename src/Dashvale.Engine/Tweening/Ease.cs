namespace Dashvale.Engine.Tweening;

/// <summary>How a tween's progress is shaped over its duration; see <see cref="Tween.Evaluate"/>.</summary>
public enum Ease
{
    Linear,

    /// <summary>Fast start, long soft landing; the default for every tween.</summary>
    EaseOutExpo,
    EaseInOutSine,
    EaseInSine,
    EaseOutSine,
    EaseInOutQuad,
}
