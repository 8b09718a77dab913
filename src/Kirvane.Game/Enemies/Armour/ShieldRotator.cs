using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Enemies.Armour;

/// <summary>
/// Keeps a held shield facing where the chest faces, whatever the arm does, until the enemy dies or the shield
/// breaks. Runs on the starter's late tick list, after animation.
/// </summary>
public sealed class ShieldRotator : Behaviour, ILateTickable
{
    public Enemy? enemy;
    public EnemyShield? shield;
    public Transform? boneTransform;
    public Transform? chestTransform;
    public Quaternion rotationOffset = Quaternion.Identity;

    private bool _listed;

    protected override void Start()
    {
        if (enemy != null)
        {
            enemy.OnDeath += Stop;
        }

        if (shield != null)
        {
            shield.OnBreak += Stop;
        }

        if (Enabled)
        {
            _listed = true;
            StarterBehaviour.I?.AddLateTickable(this);
        }
    }

    public void LateTick(float deltaTime)
    {
        if (!Enabled || boneTransform == null || chestTransform == null || boneTransform.IsDestroyed || chestTransform.IsDestroyed)
        {
            return;
        }

        var look = MathEx.LookRotation(chestTransform.Forward, chestTransform.Up);
        boneTransform.Rotation = look * rotationOffset;
    }

    protected override void OnDestroy()
    {
        if (_listed)
        {
            StarterBehaviour.I?.RemoveLateTickable(this);
        }
    }

    private void Stop(Enemy _) => Stop();

    private void Stop()
    {
        Enabled = false;
        if (_listed)
        {
            _listed = false;
            StarterBehaviour.I?.RemoveLateTickable(this);
        }
    }
}
