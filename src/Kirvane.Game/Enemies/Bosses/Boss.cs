using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Enemies.Armour;
using Kirvane.Game.Frame;
using Kirvane.Game.Player.Camera;

namespace Kirvane.Game.Enemies.Bosses;

/// <summary>
/// Marks an enemy as the boss of its level. The katana only strips its armour; when the shield breaks the boss is
/// frozen first and then the mini-game takes over with the boss's sliceable double.
/// </summary>
public sealed class Boss : EnemyModificator
{
    public EnemyShield? shield;
    public BossSliceableFake? sliceableFake;
    public SkinnedMeshRenderer? meshRenderer;
    public SceneObject? metarig;
    public CharacterController? characterController;

    [NotCopied]
    public FocusPoint? FocusPoint;

    [NotCopied]
    public Enemy? ConnectedEnemy;

    public EnemyShield? GetShield => shield;

    public BossSliceableFake? SliceableFake => sliceableFake;

    public SkinnedMeshRenderer? MeshRenderer => meshRenderer;

    public SceneObject? Metarig => metarig;

    public CharacterController? CharacterController => characterController;

    private static readonly Func<bool> NeverByKatana = static () => false;

    public override void Init(Enemy enemy)
    {
        ConnectedEnemy = enemy;
        FocusPoint = enemy.GetFocusPoint;
        if (sliceableFake != null)
        {
            sliceableFake.ConnectedBoss = this;
        }

        // Listed after the shield, so the shield's own veto still takes each strike's armour first.
        if (enemy.Slicer != null)
        {
            enemy.Slicer.OnValidateSlice += NeverByKatana;
        }

        if (shield != null)
        {
            shield.OnBreak += enemy.Disable;
        }
        else
        {
            Log.Warning($"Boss '{enemy.Name}': no shield; the katana cannot strip it and its mini-game never starts");
        }

        var game = Singleton<BossMiniGame>.I;
        if (game != null)
        {
            game.SetBoss(this);
        }
        else
        {
            Log.Warning($"Boss '{enemy.Name}': the scene has no boss mini-game");
        }
    }
}
