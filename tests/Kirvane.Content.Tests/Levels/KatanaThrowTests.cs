using System.Numerics;
using Kirvane.Content.Abilities;
using Kirvane.Content.Enemies;
using Kirvane.Content.Levels;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Storage;
using Kirvane.Game.Abilities.Special;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Platform;
using Kirvane.Game.Player.Camera;
using Xunit;

namespace Kirvane.Content.Tests.Levels;

/// <summary>The thrown katana in a real level player: out along the view, back at a wall or at its range, and back in the hand.</summary>
public sealed class KatanaThrowTests
{
    private static readonly Vector3 Start = new(3f, 0f, 20f);

    [Theory]
    // frames a second, wall ahead at z (none: 0), the wall only a volume (an aggro area), a wall along the flight
    // right beside the hand (a doorway post, a corridor) → farthest the carrier may get, nearest it must get
    [InlineData(60, 5f, false, false, 4.6f, 2.5f)]
    [InlineData(240, 5f, false, false, 4.6f, 2.5f)]
    [InlineData(60, 0f, false, false, 12.5f, 10.5f)]
    [InlineData(60, 5f, true, false, 12.5f, 10.5f)]
    [InlineData(60, 0f, false, true, 12.5f, 10.5f)]
    [InlineData(240, 0f, false, true, 12.5f, 10.5f)]
    public void TheBladeTurnsAtAWallOrAtItsRangeAndTheStrikesWaitUntilItIsBack(int fps, float wallZ, bool volume, bool sideWall, float farthest, float atLeast)
    {
        SavedPrefs.Install(new KeyValueStore());
        using var loop = EngineSetup.CreateDefault();
        var host = new HeadlessHost(loop, 1f / fps);
        loop.Scenes.Register("Throw", scene =>
        {
            EnemyLayers.Install();
            new SceneObject("starter").AddComponent<TestStarter>();
            new SceneObject("timers").AddComponent<TimerDistributor>();
            // Away from the origin, where the carrier waits between throws: the flight must start at the hand.
            var player = PlayerBuilder.Build(new PolylinePath([Start, Start + new Vector3(0, 0, 40)]), Start, out var _);
            SpecialWeaponsBuilder.Build(player, new PlayerAttributes { Health = 3, Speed = 3.5f });
            if (wallZ > 0f)
            {
                var wall = new SceneObject("Wall") { Layer = EnemyLayers.Wall };
                wall.Transform.Position = Start + new Vector3(0, 1.5f, wallZ);
                var box = wall.AddComponent<BoxCollider>();
                box.Size = new Vector3(8f, 3f, 0.3f);
                box.IsTrigger = volume;
            }

            if (sideWall)
            {
                // Its inner face inside the right edge of the blade's box at the throw, along the first 3 m of the flight.
                var side = new SceneObject("Side wall") { Layer = EnemyLayers.Wall };
                side.Transform.Position = Start + new Vector3(1.2f, 1.5f, 1.5f);
                side.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 3f, 3f);
            }
        });
        loop.Scenes.LoadSceneNow("Throw");
        TimerDistributor.I!.Init();
        var player = Kirvane.Game.Player.Player.I!;
        player.Init();
        var weapon = player.MainWeapon!;
        var view = weapon.ViewContainer!;
        var hand = view.Transform.Parent;
        var katana = loop.Scenes.Active.FindObjectOfType<KatanаThrowSpecial>()!;
        katana.Init();
        katana.DecreaseCooldown(0f, decreaseAllTime: true);
        host.Run(1);
        Assert.True(katana.TryUse(null));

        var maxZ = float.MinValue;
        var sawReturn = false;
        var frames = 0;
        while (katana.Using && frames++ < 15 * fps)
        {
            host.Run(1);
            Assert.True(!katana.Using || !weapon.Activated, "the automatic strikes ran while the katana was away");
            if (katana.State is KatanaThrowState.FromPlayer or KatanaThrowState.ToPlayer)
            {
                maxZ = MathF.Max(maxZ, katana.Container!.Transform.Position.Z - Start.Z);
            }

            if (katana.State == KatanaThrowState.FromPlayer)
            {
                Assert.Same(katana.Container!.Transform, view.Transform.Parent);
            }

            sawReturn |= katana.State == KatanaThrowState.ToPlayer;
        }

        Assert.False(katana.Using, "the throw never ended");
        Assert.True(sawReturn);
        Assert.InRange(maxZ, atLeast, farthest);
        Assert.Equal(KatanaThrowState.None, katana.State);
        Assert.True(weapon.Activated);
        Assert.Same(hand, view.Transform.Parent);
        Assert.True(Singleton<StarterBehaviour>.IsExist);
    }
}
