using Kirvane.Content.Tests.Startup;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Input;
using Kirvane.Game.Campaign;
using Kirvane.Game.Player;
using Kirvane.Game.Player.Input;
using Kirvane.Game.Ui;
using Xunit;

namespace Kirvane.Content.Tests.Levels;

/// <summary>The HUD of a real level from the first touch on: enemies left and the level's progress.</summary>
public sealed class LevelHudTests
{
    [Theory]
    [InlineData("Tutorial_1")]
    [InlineData("Level_1_rose")]
    public void AfterTheFirstTouchTheCounterShowsTheLevelsEnemiesAndCountsDownOnEachKill(string scene)
    {
        InputState.Reset();
        using var f = new StartupFixture(StartupFixture.NewDataDir(), reset: true);
        var errors = Log.ErrorCount;
        var hud = OpenAndTouch(f, scene);

        var builder = LevelBuilder.I!;
        var total = builder.GetEnemiesCount;
        Assert.True(total > 0);
        var counter = hud.Counter!;
        Assert.True(counter.GameObject.ActiveInHierarchy, "the counter is hidden");
        Assert.True(counter.bouncingObj!.ActiveInHierarchy, "the counter's pill is hidden");
        Assert.Equal(total, hud.EnemiesCount);
        Assert.Equal(total.ToString(), counter.countText!.Content);

        var first = builder.GetCurrentRoom!.GetAliveEnemies()[0];
        first.Die();
        f.Host.Run(1);
        Assert.Equal(total - 1, hud.EnemiesCount);
        Assert.Equal((total - 1).ToString(), counter.countText.Content);
        Assert.True(counter.bouncingObj.ActiveInHierarchy);
        Assert.Equal(errors, Log.ErrorCount);
    }

    [Fact]
    public void TheProgressBarShowsFromTheStartEmptyAndOnlyGrowsAsThePlayerGoesOn()
    {
        InputState.Reset();
        using var f = new StartupFixture(StartupFixture.NewDataDir(), reset: true);
        var hud = OpenAndTouch(f, "Level_1_rose");
        var checker = LevelBuilder.I!.ProgressChecker!;
        var bar = hud.ProgressBar!;
        Assert.True(checker.IsActive);
        Assert.True(bar.GameObject.ActiveInHierarchy, "the progress bar is hidden");
        Assert.InRange(bar.GetFillAmount(), 0f, 0.05f);

        // Carried halfway along the level's path and back: the bar fills to the half and stays there.
        var path = LevelBuilder.I.GetDataContainer!.cameraSpline!;
        var player = Player.I!.Transform;
        var start = player.Position;
        var end = path.Project(LevelBuilder.I.GetDataContainer.roomsContainer!.LastRoom!.GetDoorPosition()).Fraction;
        var from = path.Project(start).Fraction;
        player.Position = path.EvaluatePosition(from + (end - from) * 0.5f);
        f.Host.Run(1);
        var half = bar.GetFillAmount();
        Assert.InRange(half, 0.4f, 0.6f);
        Assert.InRange(checker.FilledProgress, 0.4, 0.6);

        player.Position = start;
        f.Host.Run(1);
        Assert.Equal(half, bar.GetFillAmount(), 3);
    }

    // With the view turned away from the first room, the enemies still waiting for the player get no arrow; once
    // woken, each gets one.
    [Fact]
    public void ArrowsPointOnlyAtTheWokenEnemiesOfTheCurrentRoom()
    {
        InputState.Reset();
        using var f = new StartupFixture(StartupFixture.NewDataDir(), reset: true);
        var arrows = QuietArrows(f);
        var room = LevelBuilder.I!.GetCurrentRoom!;
        var alive = room.GetAliveEnemies();
        Assert.NotEmpty(alive);
        Assert.Empty(room.GetActiveEnemies());
        var view = Kirvane.Game.Player.Camera.PlayerCamera.I!.GetMainCamera!.Transform;

        view.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI) * view.Rotation;
        arrows.ScanOnce();
        Assert.Empty(arrows.Points);

        Wake(room, alive);

        f.Host.Run(60);
        view.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI) * view.Rotation;
        arrows.ScanOnce();
        Assert.NotEmpty(arrows.Points);
        foreach (var p in arrows.Points)
        {
            Assert.Contains(p.Target!, alive);
        }
    }

    // Arrows are reused: one that faded out comes back for the next hidden enemy as a new one would, switched on
    // again at full strength, with no side until its first move, and its old target let go.
    [Fact]
    public void AnArrowThatFadedOutComesBackForTheNextHiddenEnemyAsIfNew()
    {
        InputState.Reset();
        using var f = new StartupFixture(StartupFixture.NewDataDir(), reset: true);
        var arrows = QuietArrows(f);
        var room = LevelBuilder.I!.GetCurrentRoom!;
        var alive = room.GetAliveEnemies();
        Wake(room, alive);

        f.Host.Run(60);
        var view = Kirvane.Game.Player.Camera.PlayerCamera.I!.GetMainCamera!.Transform;
        var away = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI) * view.Rotation;
        view.Rotation = away;
        arrows.ScanOnce();
        Assert.NotEmpty(arrows.Points);
        var first = arrows.Points[0];
        var template = arrows.attentionPointPref!;
        arrows.MoveOnce();
        Assert.NotEqual(Kirvane.Game.Ui.Hud.SideType.None, first.Side);

        // Every arrow goes: it fades out and is switched off, not destroyed.
        arrows.StopHandling();
        Assert.Empty(arrows.Points);
        f.Host.Run(30);
        Assert.False(first.IsDestroyed);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.All(alive, e => Assert.False(e.underSupervision));

        view.Rotation = away;
        arrows.ScanOnce();
        Assert.Contains(first, arrows.Points);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Equal(Kirvane.Game.Ui.Hud.SideType.None, first.Side);
        Assert.Contains(first.Target!, alive);
        Assert.True(first.Target!.underSupervision);
        Assert.False(first.pointerLeft!.GameObject.ActiveSelf);
        Assert.False(first.pointerRight!.GameObject.ActiveSelf);
        Assert.Equal(template.pointerLeft!.Alpha, first.pointerLeft.Alpha);
        Assert.Equal(template.pointerRight!.Alpha, first.pointerRight.Alpha);
        arrows.MoveOnce();
        var right = first.Side == Kirvane.Game.Ui.Hud.SideType.Right;
        var shown = right ? first.pointerRight : first.pointerLeft;
        Assert.True(shown.GameObject.ActiveSelf);
        Assert.Equal((right ? template.pointerRight : template.pointerLeft).Alpha, shown.Alpha);
    }

    // Level_1_rose past its first touch, with the arrows' own scan stopped so the test scans when it means to.
    private static Kirvane.Game.Ui.Hud.HiddenEnemiesHandler QuietArrows(StartupFixture f)
    {
        var arrows = OpenAndTouch(f, "Level_1_rose").GetAttentionPointersHandler!;
        arrows.StopHandling();
        return arrows;
    }

    // The room's first group wakes every one of them, as the player walking in would.
    private static void Wake(Room room, List<Kirvane.Game.Enemies.Enemy> alive)
    {
        var group = room.EnemyGroups[0]!;
        foreach (var e in alive)
        {
            group.SetupEnemy(e, Player.I!.GameObject);
        }
    }

    private static GameScreen OpenAndTouch(StartupFixture f, string scene)
    {
        // Opened on its own a level goes through the first scene and comes back; the menu waits for a touch.
        f.Loop.Scenes.LoadSceneNow(scene);
        Assert.True(f.Host.RunUntil(() => f.History.Count >= 3 && f.Loop.Scenes.Active.Name == scene, 600),
            $"scenes: {string.Join(", ", f.History)}");
        f.Host.Run(30);
        var joystick = FloatingJoystick.I;
        Assert.NotNull(joystick);
        joystick!.OnFirstTouch();
        f.Host.Run(2);
        var hud = ScreenManager.I!.FindScreen<GameScreen>()!;
        Assert.True(hud.GameObject.ActiveInHierarchy, "the game screen is not shown after the first touch");
        return hud;
    }
}
