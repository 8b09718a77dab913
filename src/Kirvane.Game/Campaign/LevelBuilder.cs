/*
 * Sets a level scene up in one pass of Init: the core data prepares its rooms and camera triggers,
 * then the camera path, progress checker, starter and finisher are connected to it, and the colour
 * theme goes on last. Members that report on rooms and enemies read the same rooms container and
 * give null, zero or an empty list when it is missing. Init also puts two callbacks into static
 * holders, the obstacle room source and the level progress, which would outlast the scene if
 * OnDestroy did not deal with them.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Splines;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Enemies;
using Kirvane.Game.Frame;
using Kirvane.Game.Obstacles;
using Kirvane.Game.Player;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Slicing.Aftermath;

namespace Kirvane.Game.Campaign;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// The level scene's singleton: at start it switches on the first room, hands the camera path to the camera,
/// wires the start, the finish and the campaign advance, and applies the level's colour theme.
/// </summary>
public sealed class LevelBuilder : Singleton<LevelBuilder>, IOnSceneInitable, IEditorInitable
{
    public SplineSampleMode defaultSplineSampleMode = SplineSampleMode.Uniform;
    public LevelCoreDataContainer? data;
    public LevelProgressChecker? progressChecker;
    public LevelStarter? starter;
    public LevelFinisher? finisher;

    /// <summary>The colour themes; the data distributor has no colours asset of its own yet.</summary>
    public ColorsData? colorsData;

    /// <summary>
    /// Kept so that OnDestroy can compare it by reference with the source installed at that moment.
    /// </summary>
    private Func<IObstacleRoom?>? _roomSource;

    public LevelCoreDataContainer? GetDataContainer => data;

    public LevelProgressChecker? ProgressChecker => progressChecker;

    public Room? GetCurrentRoom => data?.roomsContainer?.GetCurrentRoom();

    public int GetEnemiesCount => data?.roomsContainer?.GetEnemiesCount() ?? 0;

    private readonly List<Enemy> _awake = new();

    /// <summary>
    /// The woken, living enemies of the current room (the HUD's arrows point at these): refilled on each call into
    /// one list, so asking allocates nothing.
    /// </summary>
    public IReadOnlyList<Enemy> AwakeEnemiesOfCurrentRoom()
    {
        // The returned list is this same object, so a caller that holds on to it sees its contents
        // replaced by the next call.
        _awake.Clear();
        var room = GetCurrentRoom;
        if (room == null)
        {
            return _awake;
        }

        var groups = room.EnemyGroups;
        for (var i = 0; i < groups.Length; i++)
        {
            var g = groups[i];
            if (!Component.Exists(g))
            {
                continue;
            }

            var active = g!.ActiveEnemies;
            for (var k = 0; k < active.Count; k++)
            {
                _awake.Add(active[k]);
            }
        }

        return _awake;
    }

    public override void Init()
    {
        LevelStartReport.Attach(TestPlayerController.I?.joystick);

        // Barrels start when their room is switched on below, and look for the room they belong to.
        var self = this;
        // Asks for the current room at each call, so the answer follows the player's progress, and
        // gives null once this builder is destroyed.
        _roomSource = () => Component.Exists(self) ? self.GetCurrentRoom : null;
        ObstacleRooms.CurrentSource = _roomSource;
        if (!Component.Exists(data))
        {
            Log.Error("LevelBuilder: the level has no core data; nothing is built");
            return;
        }

        // Has to come before the steps below, which read the last room and the camera path from
        // the initialised data.
        data!.Init();
        if (data.cameraSpline != null)
        {
            data.cameraSpline.SampleMode = defaultSplineSampleMode;
            if (PlayerCamera.I is { } camera)
            {
                camera.Path = new SplineCameraPath(data.cameraSpline);
            }
        }

        if (Component.Exists(progressChecker))
        {
            progressChecker!.Init(data);
            var checker = progressChecker;
            // The delegate reads the checker when called, so analytics gets the progress of that
            // moment and not a value fixed here.
            AnalyticsDataContainer.LevelProgress = () => (float)checker.CurrentProgress;
        }

        if (Component.Exists(finisher))
        {
            // The finisher raises this before its closing delay, so the campaign position has
            // already moved on when the next scene is loaded.
            finisher!.OnLevelFinished += LevelChanger.SetNextLevel;
        }

        if (Component.Exists(starter))
        {
            starter!.SetProgressChecker(progressChecker);
            starter.StartLevel(data);
        }

        if (Component.Exists(finisher))
        {
            finisher!.Init(data, progressChecker);
        }

        var last = data.roomsContainer?.LastRoom;
        if (Component.Exists(last))
        {
            // Hangs on the room being cleared, while the finisher waits for the same room to be
            // passed, so the main weapon goes off without waiting for the win.
            last!.OnCleared += DisableKatana;
        }

        SetLevelColor();
    }

    public void SetLevelColor()
    {
        // With no valid campaign position there is no colour type to look up, so the scene keeps
        // the colours it was built with.
        if (!LevelChanger.IsValidPosition)
        {
            return;
        }

        var colorType = LevelChanger.CurrentLevelData.ColorType;
        var colors = colorsData;
        if (colors != null)
        {
            var body = colors.EnemyMaterial(colorType);
            var cut = colors.EnemySliceMaterial(colorType);
            foreach (var enemy in GetAllEnemies())
            {
                // Body, cut and blood colours are checked separately, so a theme that lacks one
                // still applies the others.
                if (body != null)
                {
                    enemy.SetSharedMaterial(body);
                }

                if (cut != null && Component.Exists(enemy.Slicer))
                {
                    enemy.Slicer!.DefaultCutMaterial = cut;
                }
            }

            if (colors.BloodColor(colorType) is { } blood)
            {
                BloodFxDistributor.I?.SetBloodColor(blood);
            }
        }

        var colourables = new List<BaseColorableObject>();
        // Inactive objects are included so that parts switched on later in the level already have
        // the theme.
        GameObject.Scene?.FindObjectsOfType(colourables, includeInactive: true);
        foreach (var c in colourables)
        {
            c.SetColor(colorType);
        }
    }

    /// <summary>
    /// Builds a new list from the living enemies of the gameplay rooms, so the caller may change it
    /// freely, unlike the shared list of the awake enemies.
    /// </summary>
    public List<Enemy> GetAllEnemies()
    {
        var list = new List<Enemy>();
        var rooms = data?.roomsContainer;
        if (rooms == null)
        {
            return list;
        }

        foreach (var room in rooms.GetGameplayRooms())
        {
            if (Component.Exists(room))
            {
                list.AddRange(room!.GetAliveEnemies());
            }
        }

        return list;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        AnalyticsDataContainer.LevelProgress = null;
        // Clears the source only while it is still this builder's own, so one installed since by
        // another builder is left in place.
        if (ReferenceEquals(ObstacleRooms.CurrentSource, _roomSource))
        {
            ObstacleRooms.CurrentSource = null;
        }
    }

    private static void DisableKatana() => Player.I?.MainWeapon?.Disable();
}
