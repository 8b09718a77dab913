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
    // wall ahead at z (none: 0), the wall only a volume (an aggro area) → farthest the carrier may get, nearest it must get
    [InlineData(5f, false, 4.6f, 2.5f)]
    [InlineData(0f, false, 12.5f, 10.5f)]
    [InlineData(5f, true, 12.5f, 10.5f)]
    public void TheBladeTurnsAtAWallOrAtItsRangeAndTheStrikesWaitUntilItIsBack(float wallZ, bool volume, float farthest, float atLeast)
    {
        SavedPrefs.Install(new KeyValueStore());
        using var loop = EngineSetup.CreateDefault();
        var host = new HeadlessHost(loop, 1f / 60f);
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
        while (katana.Using && frames++ < 900)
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
