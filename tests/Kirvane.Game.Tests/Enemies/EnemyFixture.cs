/*
 * Sets up a running game scene without a window for the enemy tests and moves its time forward in
 * fixed steps. The constructor installs an empty store, builds the loop and host, loads a scene
 * and initialises the timers and then the player, in that order. Saved values, the timer pool and
 * the starter are reached through static access, so a test should dispose its fixture when it
 * ends.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Game.Enemies;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Platform;
using Kirvane.Game.Slicing;

namespace Kirvane.Game.Tests.Enemies;

/// <summary>A live scene with the timer pool, a starter and a player at the origin with plenty of health.</summary>
internal sealed class EnemyFixture : IDisposable
{
    /// <summary>
    /// Fifty frames make one second of game time.
    /// </summary>
    public const float Step = 0.02f;

    public EnemyFixture(int health = 20)
    {
        // The new store must be installed before the collector reloads, so that it reads the empty
        // store and not values kept from an earlier test.
        SavedPrefs.Install(new Kirvane.Engine.Storage.KeyValueStore());
        SlicesDataCollector.I.Reload();
        Loop = EngineSetup.CreateDefault(seed: 3);
        Host = new HeadlessHost(Loop, Step);
        Loop.Scenes.Register("enemies", _ =>
        {
            new SceneObject("timers").AddComponent<TimerDistributor>();
            new SceneObject("starter").AddComponent<TestStarter>();
            Player = new SceneObject("player").AddComponent<Kirvane.Game.Player.Player>();
            Player.settings.BaseAttributes = new PlayerAttributes { Health = health, Speed = 3f };
            Player.invisibilityDuration = 0f;
        });
        // Loading runs the callback above, which creates the player, so Player is null until this
        // line and is initialised after it.
        Loop.Scenes.LoadSceneNow("enemies");
        TimerDistributor.I!.Init();
        Player.Init();
    }

    public EngineLoop Loop { get; }

    public HeadlessHost Host { get; }

    public Kirvane.Game.Player.Player Player { get; private set; } = null!;

    public int Health => Player.CurrentAttributes.Health;

    public StarterBehaviour Starter => Singleton<StarterBehaviour>.I!;

    /// <summary>
    /// Returns an enemy that is placed but not initialised, so that a test can set its fields
    /// before calling Init. The follow delay is zeroed to let the chase begin without a wait.
    /// </summary>
    public T Enemy<T>(Vector3 position, string name = "enemy") where T : Enemy, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var e = o.AddComponent<T>();
        e.followDelay = Vector2.Zero;
        return e;
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes: 0.5 seconds is 25 frames and
    /// 0.05 seconds is 3.
    /// </summary>
    public void Seconds(float seconds) => Host.Run((int)MathF.Ceiling(seconds / Step));

    public void Dispose() => Loop.Dispose();
}
