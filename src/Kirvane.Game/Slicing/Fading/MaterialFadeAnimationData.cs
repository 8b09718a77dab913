using Kirvane.Engine.Tweens;

namespace Kirvane.Game.Slicing.Fading;

/// <summary>Timing of one material fade.</summary>
[Serializable]
public sealed class MaterialFadeAnimationData
{
    public float Duration = 1f;
    public float Delay;
    public Ease Ease = Ease.Linear;

    /// <summary>After reaching the target, tween back to the starting value.</summary>
    public bool WithReversed;
}
