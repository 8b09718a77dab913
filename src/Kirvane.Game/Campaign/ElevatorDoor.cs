/*
 * Slides an elevator panel between two positions that Show records, so Show must run before Open
 * or CLose. Without a door body all three do nothing.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Tweens;

namespace Kirvane.Game.Campaign;

/// <summary>An elevator panel: a kinematic body sliding between its start and the <see cref="target"/> marker.</summary>
[Serializable]
public sealed class ElevatorDoor
{
    public float moveTime = 0.8f;
    public SceneObject? target;
    public Rigidbody? door;
    public Vector3 initialPos;
    public Vector3 targetPos;

    /// <summary>
    /// Call it while the panel stands closed, since its present position becomes the one CLose
    /// returns to. Without a target both positions are equal and Open moves nothing.
    /// </summary>
    public void Show()
    {
        if (!Component.Exists(door))
        {
            return;
        }

        door!.GameObject.SetActive(true);
        initialPos = door.Transform.Position;
        targetPos = target != null && !target.IsDestroyed ? target.Transform.Position : initialPos;
    }

    public void Open() => Slide(targetPos);

    public void CLose() => Slide(initialPos);

    private void Slide(Vector3 to)
    {
        if (!Component.Exists(door))
        {
            return;
        }

        door!.Transform.MoveTo(to, moveTime, Ease.InOutCubic).SetLink(door.GameObject);
    }
}
