using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Slicing;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;

namespace Kirvane.Game.Campaign;

/// <summary>
/// The first scene's builder: probes the saved-record store, then one second after start loads the scene of
/// the saved campaign position. Its probe record <see cref="SomeData"/> keeps the stored name
/// "InitialSceneBuilder+SomeData" (see the saved-name table).
/// </summary>
public sealed class InitialSceneBuilder : Singleton<InitialSceneBuilder>
{
    public const float LOAD_DELAY = 1f;
    public const int TWEEN_CAPACITY = 1000;
    public const int SEQUENCE_CAPACITY = 250;

    private Kirvane.Game.Frame.Timers.Timer? _loadGameTimer;

    /// <summary>The sample enemy the first scene cuts once to warm the slicer up (set by the scene's content).</summary>
    public SceneObject? enemy;

    /// <summary>Work the first scene does once at start (tween capacities, warm-up cut); added by their subsystems.</summary>
    public static event Action<InitialSceneBuilder>? OnInitializeAll;

    public override void Init()
    {
        var timers = Singleton<TimerDistributor>.I;
        if (timers != null)
        {
            _loadGameTimer = timers.GenerateTimer(LOAD_DELAY, new Action?[] { LoadGame }).Run();
        }
        else
        {
            Kirvane.Engine.Diagnostics.Log.Error("InitialSceneBuilder: no timer distributor; loading the game at once");
            LoadGame();
        }

        InitializeAll();
        WarmUpSlicer();
    }

    /// <summary>
    /// One threaded cut of the sample enemy through its waist, so the first cut in play does not pay for the
    /// slicer's first run. Nothing waits for it; its pieces go with this scene.
    /// </summary>
    private void WarmUpSlicer()
    {
        var slicer = SceneObject.Exists(enemy) ? enemy!.GetComponentInChildren<SliceableObject>(includeInactive: true) : null;
        if (slicer == null)
        {
            Kirvane.Engine.Diagnostics.Log.Warning("InitialSceneBuilder: no sliceable sample enemy; the slicer is not warmed up");
            return;
        }

        // A warm-up is not play: keep it out of the run's cut count.
        if (slicer is Kirvane.Game.Slicing.BaseSlicer gameSlicer)
        {
            gameSlicer.countInRunStats = false;
        }

        var normal = Vector3.UnitY;
        var point = new Vector3(0f, 1f, 0f);
        slicer.Slice(new Plane(normal, -Vector3.Dot(normal, point)));
    }

    private void InitializeAll()
    {
        // Room for the busiest screens and fights without the tween pools growing during play.
        Kirvane.Engine.Tweens.TweenSystem.Current?.SetCapacity(TWEEN_CAPACITY, SEQUENCE_CAPACITY);

        // A probe of the saved-record store at start-up; the record does not remain.
        PrefsSaver.Serialize(new SomeData());
        PrefsSaver.Deserialize<SomeData>();
        PrefsSaver.ClearData<SomeData>();
        PrefsSaver.HasData<SomeData>();
        OnInitializeAll?.Invoke(this);
    }

    private void LoadGame()
    {
        _loadGameTimer?.Remove();
        _loadGameTimer = null;
        LevelChanger.LoadCurrentLevel();
    }
}
