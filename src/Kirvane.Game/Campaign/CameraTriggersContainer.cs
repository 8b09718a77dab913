/*
 * Holds the level's camera changers and finish animator, starts them through Init, and gives out
 * the changers' positions. Array slots may be empty; every loop skips those, so the order of the
 * rest is kept but their indices may shift.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Campaign;

/// <summary>The level's camera direction changers in path order, and its finish camera animator.</summary>
public sealed class CameraTriggersContainer : ExtendedBehaviour
{
    public CameraDirectionChanger?[] cameraDirectionChangers = [];
    public FinishCameraAnimator? finishCameraAnimator;

    public override void Init()
    {
        foreach (var c in cameraDirectionChangers)
        {
            if (Component.Exists(c))
            {
                c!.Init();
            }
        }

        if (Component.Exists(finishCameraAnimator))
        {
            finishCameraAnimator!.Init();
        }
    }

    /// <summary>
    /// The result can be shorter than cameraDirectionChangers: with the second of three slots empty
    /// it has two positions, and index 1 is the third changer.
    /// </summary>
    public Vector3[] GetTriggerPositions()
    {
        var list = new List<Vector3>(cameraDirectionChangers.Length);
        foreach (var c in cameraDirectionChangers)
        {
            if (Component.Exists(c))
            {
                list.Add(c!.Transform.Position);
            }
        }

        return list.ToArray();
    }

    /// <summary>The first changer's position, or the finish animator's when there is no changer.</summary>
    public Vector3 GetFirstTriggerPosition
    {
        get
        {
            foreach (var c in cameraDirectionChangers)
            {
                if (Component.Exists(c))
                {
                    return c!.Transform.Position;
                }
            }

            // With neither a changer nor an animator the result is the world origin, which looks
            // the same as a real position there.
            return Component.Exists(finishCameraAnimator) ? finishCameraAnimator!.Transform.Position : Vector3.Zero;
        }
    }
}
