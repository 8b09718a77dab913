using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Tweens;

namespace Kirvane.Game.Campaign;

/// <summary>A door leaf that swings open by <see cref="target"/> degrees and stays open.</summary>
[Serializable]
public sealed class SimpleDoor
{
    public float moveTime = 0.6f;
    public SceneObject? door;

    /// <summary>Rotation offset in degrees per axis, added to the remembered rotation when opening.</summary>
    public Vector3 target;

    public Vector3 initial;
    public Vector3 initialRotation;

    public void Show()
    {
        if (door == null || door.IsDestroyed)
        {
            return;
        }

        door.SetActive(true);
        initial = door.Transform.LocalPosition;
        initialRotation = MathEx.ToEuler(door.Transform.LocalRotation);
    }

    public void Open()
    {
        if (door == null || door.IsDestroyed)
        {
            return;
        }

        door.Transform.LocalRotateTo(initialRotation + target, moveTime, Ease.OutBack).SetLink(door);
    }

    /// <summary>A swung door stays open: the room behind it is switched off, so nothing is seen through it.</summary>
    public void CLose()
    {
    }
}
