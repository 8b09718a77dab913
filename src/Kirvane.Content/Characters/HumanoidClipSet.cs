/*
 * Carries the finished clips of one stance from HumanoidClips to HumanoidControllers, which builds
 * a ranged controller when Shoot is set and a melee one when it is null.
 */
using Kirvane.Engine.Animation;

namespace Kirvane.Content.Characters;

/// <summary>The clips of one stance. Melee sets have three attacks; the gun set has <see cref="Aim"/> and <see cref="Shoot"/>.</summary>
public sealed class HumanoidClipSet
{
    public required Stance Stance { get; init; }

    public required AnimationClip Idle { get; init; }

    public required AnimationClip Run { get; init; }

    public required AnimationClip[] Attacks { get; init; }

    public AnimationClip? Aim { get; init; }

    public AnimationClip? Shoot { get; init; }

    public required AnimationClip Disabled { get; init; }

    public required AnimationClip Dead { get; init; }

    /// <summary>
    /// Yields the clips lazily in a fixed order and skips a null Aim or Shoot; a set with three
    /// attacks and neither of those gives seven clips.
    /// </summary>
    public IEnumerable<AnimationClip> All()
    {
        yield return Idle;
        yield return Run;
        foreach (var a in Attacks)
        {
            yield return a;
        }

        if (Aim != null)
        {
            yield return Aim;
        }

        if (Shoot != null)
        {
            yield return Shoot;
        }

        yield return Disabled;
        yield return Dead;
    }
}
