/*
 * Checks the tutorial hints at three levels: the distributor that shows and hides them, the
 * pointer that spotlights a target and slows the game, and the hint objects that react to deaths,
 * groups and zones. The constructor wires a distributor with inactive panels and a pointer, on top
 * of the enemy fixture that supplies the player, the enemies and the clock. Completed steps are
 * collected in one list, and the hint tests compare it with the exact steps they expect. Triggers
 * are fired by direct calls, so time has to be run only for delays, fades and timed hides.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Kirvane.Game.Analytics.Events;
using Kirvane.Game.Enemies;
using Kirvane.Game.Frame.Detectors;
using Kirvane.Game.Player;
using Kirvane.Game.Tests.Enemies;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.Motion;
using Kirvane.Game.Ui.Tutorial;
using Xunit;

namespace Kirvane.Game.Tests.Ui;

/// <summary>
/// xUnit makes a new instance for each fact and each theory row, so the distributor is new and the
/// step list empty at the start of every case.
/// </summary>
public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// Created by a field initializer, so the fixture is ready before the constructor body makes
    /// its first scene object.
    /// </summary>
    private readonly EnemyFixture _f = new();
    private readonly TutorialDistributor _tutorial;
    /// <summary>
    /// Keeps order and repeats, so comparing it with a one-element array also proves that the step
    /// was not reported twice.
    /// </summary>
    private readonly List<TutorialStepType> _steps = new();

    public TutorialTests()
    {
        var root = RectTransform.Create("tutorial", null);
        _tutorial = root.GameObject.AddComponent<TutorialDistributor>();
        _tutorial.pointer = Pointer(root.Transform);
        _tutorial.swipeHint = Panel(root.Transform, "swipe");
        _tutorial.goToExitHint = Panel(root.Transform, "exit");
        _tutorial.barrelSlashHint = Panel(root.Transform, "barrel");
        _tutorial.slashBulletHint = Panel(root.Transform, "bullet");
        _tutorial.sliceArmorHint = Panel(root.Transform, "armour");
        _tutorial.abilityUseHintBouncer = Panel(root.Transform, "ability");
        // Only the barrel and armour targets are set here. Tests of the bullet and ability hints
        // supply their own bullet target and enemy group.
        _tutorial.barrelTarget = new SceneObject("barrel");
        _tutorial.armorTarget = new SceneObject("armour plate");
        _tutorial.StepCompleted += _steps.Add;
    }

    public void Dispose() => _f.Dispose();

    private static RectBouncer Panel(Transform parent, string name)
    {
        var rect = RectTransform.Create(name, parent);
        var bouncer = rect.GameObject.AddComponent<RectBouncer>();
        bouncer.bounceRect = rect;
        // Starts inactive, so a panel found active later was raised by a hint.
        rect.GameObject.SetActive(false);
        return bouncer;
    }

    /// <summary>
    /// Builds the spotlight from two separate parts, the spot (maskRect) and the veil (fadeTarget),
    /// both inactive. They are switched independently, which is why the tests check each one. The
    /// finger is a child of the spot, so it cannot be seen while the spot is inactive, whatever its
    /// own flag says.
    /// </summary>
    private static TutorialPointer Pointer(Transform parent)
    {
        var area = RectTransform.Create("pointer", parent);
        var pointer = area.GameObject.AddComponent<TutorialPointer>();
        pointer.maskRect = RectTransform.Create("spot", area.Transform);
        pointer.maskRect.GameObject.SetActive(false);
        pointer.finger = new SceneObject("finger");
        pointer.finger.Transform.SetParent(pointer.maskRect.Transform, false);
        pointer.fadeTarget = RectTransform.Create("veil", area.Transform).GameObject.AddComponent<Image>();
        pointer.fadeTarget.GameObject.SetActive(false);
        pointer.fadeTime = 0.1f;
        var camera = new SceneObject("camera").AddComponent<Camera>();
        pointer.MainCamera = camera;
        return pointer;
    }

    /// <summary>
    /// Hiding first must neither report a step nor block the later show. This differs from a
    /// TutorialHint object, which never shows once its hide source has fired first.
    /// </summary>
    [Theory]
    [InlineData(TutorialType.Swipe, TutorialStepType.SwipeHint)]
    [InlineData(TutorialType.GoToExit, TutorialStepType.GoToExitHint)]
    [InlineData(TutorialType.BarrelSlash, TutorialStepType.BarrelSlashHint)]
    [InlineData(TutorialType.SliceArmor, TutorialStepType.ArmorSliceHint)]
    [InlineData(TutorialType.BulletSlash, TutorialStepType.SlashBulletHint)]
    [InlineData(TutorialType.UseAbility, TutorialStepType.AbilityHint)]
    public void AHintHiddenBeforeItWasShownReportsNothingAndAShownOneReportsItsStepOnce(TutorialType type, TutorialStepType step)
    {
        // Set for each row so that the bullet row can show its hint, which stays down while this
        // flag is false.
        _tutorial.isBulletSlashHintNeeded = true;
        _tutorial.bulletTarget = new SceneObject("bullet");
        _tutorial.ShowHint(type, false);
        Assert.Empty(_steps);

        _tutorial.ShowHint(type, true);
        Assert.True(_tutorial.IsShown(type));
        _tutorial.ShowHint(type, false);
        // The second hide finds nothing shown and must not report again; the second of game time
        // after it lets any late report arrive before the count is checked.
        _tutorial.ShowHint(type, false);
        _f.Seconds(1f);

        Assert.Equal(new[] { step }, _steps);
        Assert.False(_tutorial.IsShown(type));
    }

    /// <summary>
    /// Drives the hint through the game screen's IBulletHint, the way in for missiles. The shooter
    /// is handed no reference to the screen or the distributor, so its death has to find its own
    /// way to the hint.
    /// </summary>
    [Fact]
    public void TheBulletHintShowsOnlyWhileNeededAndClearsWhenItsShooterDies()
    {
        var screens = new SceneObject("screens").AddComponent<ScreenManager>();
        var screen = RectTransform.Create("game", null).GameObject.AddComponent<GameScreen>();
        screen.SetScreenType(ScreenType.Game);
        screen.tutorial = _tutorial;
        screens.screens = [screen];
        IBulletHint hint = screen;

        // Not needed in this level: nothing shows, nothing is reported.
        var bullet = new SceneObject("bullet");
        _tutorial.bulletTarget = bullet;
        hint.ShowBulletHint();
        hint.HideBulletHint();
        Assert.False(_tutorial.isBulletSlashHintActive);
        Assert.Empty(_steps);

        // Needed: the hint and the spotlight come up and slow the game; its shooter's death ends it, once.
        _tutorial.isBulletSlashHintNeeded = true;
        hint.ShowBulletHint();
        Assert.True(_tutorial.isBulletSlashHintActive);
        Assert.True(_tutorial.slashBulletHint!.GameObject.ActiveSelf);
        Assert.True(_tutorial.pointer!.IsSlowMotion);
        var shooter = _f.Enemy<RangeEnemy>(new Vector3(0, 0, 8), "shooter");
        // Marks the shooter as one whose death ends the bullet hint.
        shooter.needTutorialBullet = true;
        shooter.Init();
        shooter.Die();
        _f.Seconds(0.5f);

        Assert.Equal(new[] { TutorialStepType.SlashBulletHint }, _steps);
        // The death clears the need flag as well as the hint, and that is what keeps the later
        // ShowBulletHint call from showing anything.
        Assert.False(_tutorial.isBulletSlashHintNeeded);
        Assert.False(_tutorial.slashBulletHint.GameObject.ActiveSelf);
        Assert.False(_tutorial.pointer.IsSlowMotion);

        // Later missiles show nothing.
        hint.ShowBulletHint();
        Assert.False(_tutorial.isBulletSlashHintActive);
        Assert.Single(_steps);
    }

    /// <summary>
    /// The camera stays where it was created and looks along +z, so z = 5 is ahead and z = -5
    /// behind. The third target is 40 to the side at depth 5, about 83 degrees off the centre line.
    /// In all three cases the veil stays up and the pointer position stays within the display, even
    /// when the target itself is outside it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, true)] // straight ahead
    [InlineData(0f, 0f, -5f, false)] // behind the camera
    [InlineData(40f, 0f, 5f, false)] // far beyond the side of the view
    public void TheSpotlightHidesItsHoleOffScreenKeepsTheVeilAndStaysInsideTheView(float x, float y, float z, bool holeShown)
    {
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(x, y, z);
        var pointer = _tutorial.pointer!;
        pointer.ShowPointer(target);
        _f.Host.Run(2);

        Assert.Equal(holeShown, pointer.maskRect!.GameObject.ActiveSelf);
        Assert.True(pointer.fadeTarget!.GameObject.ActiveSelf);
        Assert.InRange(pointer.PointerPosition.X, 0f, Display.Width);
        Assert.InRange(pointer.PointerPosition.Y, 0f, Display.Height);

        pointer.HidePointer();
        // Outlasts the 0.1 s fade set in Pointer, after which the veil must be inactive and not
        // merely transparent.
        _f.Seconds(0.3f);
        Assert.False(pointer.fadeTarget.GameObject.ActiveSelf);
        Assert.False(pointer.maskRect.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Destroys the pointer without calling HidePointer, as leaving a level would. The slow motion
    /// belongs to the player's tool, which survives the pointer, so the pointer's destruction must
    /// give the pace back. No frame is run before the last check, so this has to happen at once.
    /// </summary>
    [Fact]
    public void ALevelLeftWithTheSpotlightUpLeavesTheGameAtItsNormalPace()
    {
        var slowMo = new SceneObject("slow motion").AddComponent<Kirvane.Game.Frame.SlowMoTool>();
        _f.Player.slowMo = slowMo;
        var pointer = _tutorial.pointer!;
        pointer.slowMoScale = 0.2f;
        pointer.ShowPointer(new SceneObject("bullet"));
        _f.Seconds(1f);
        Assert.Equal(0.2f, slowMo.GetCurrentTimeScale(), 3);

        SceneObject.DestroyImmediate(pointer.GameObject);
        Assert.Equal(1f, slowMo.GetCurrentTimeScale());
    }

    /// <summary>
    /// With a margin of 0.05 the view runs from -0.05 to 1.05 on each axis: -0.04 and 1.049 are
    /// inside, -0.06 is outside. Depth must be above zero, so a centred point with z = 0 still
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1f, true)]
    [InlineData(-0.04f, 0.5f, 1f, true)] // inside the margin past the left edge
    [InlineData(-0.06f, 0.5f, 1f, false)]
    [InlineData(0.5f, 1.049f, 1f, true)]
    [InlineData(0.5f, 0.5f, 0f, false)] // on the camera plane
    public void TheViewTestUsesTheMarginOnBothAxesAndNeedsDepth(float x, float y, float z, bool inView) =>
        Assert.Equal(inView, TutorialPointer.IsInView(new Vector3(x, y, z), 0.05f));

    /// <summary>
    /// The barrel hint points with the finger, and in that mode the spot stays active behind the
    /// camera, where the plain spotlight would hide it.
    /// </summary>
    [Fact]
    public void TheFingerFollowsItsTargetEvenOffScreen()
    {
        var pointer = _tutorial.pointer!;
        _tutorial.ShowHint(TutorialType.BarrelSlash, true);
        // Moved after the hint is up, so the pointer has to cope with a target that changes
        // position while shown.
        _tutorial.barrelTarget!.Transform.Position = new Vector3(0, 0, -5);
        _f.Host.Run(2);

        Assert.True(pointer.IsFinger);
        Assert.True(pointer.maskRect!.GameObject.ActiveSelf);
        Assert.True(pointer.finger!.ActiveSelf);
        _tutorial.ShowHint(TutorialType.BarrelSlash, false);
        Assert.False(pointer.finger.ActiveSelf);
    }

    /// <summary>
    /// The player stops at once, while the group freezes only after the delay: the enemy is still
    /// active right after the show and disabled 0.4 s later, past the 0.2 s delay. Hiding gives the
    /// speed back without running a frame; the enemy is checked after another 0.4 s.
    /// </summary>
    [Fact]
    public void TheAbilityHintStopsThePlayerFreezesTheGroupAndUndoesBoth()
    {
        var controller = new SceneObject("movement").AddComponent<TestPlayerController>();
        // A speed above zero, so that the zero read after the show proves the hint stopped the
        // player.
        controller.SetSpeed(3f);
        var group = new SceneObject("group").AddComponent<EnemyGroup>();
        var enemy = _f.Enemy<MeleeEnemy>(new Vector3(0, 0, 8));
        group.enemies = [enemy];
        group.Init();
        _tutorial.targetGroup = group;
        _tutorial.enemyFreezeDelay = 0.2;

        _tutorial.ShowHint(TutorialType.UseAbility, true);
        Assert.Equal(0f, controller.Speed);
        Assert.True(_tutorial.IsPlayerStopped);
        Assert.NotEqual(EnemyState.Disabled, enemy.State);
        _f.Seconds(0.4f);
        Assert.Equal(EnemyState.Disabled, enemy.State);

        _tutorial.ShowHint(TutorialType.UseAbility, false);
        // The restored speed is taken from the player's current attributes, not remembered from
        // the controller.
        Assert.Equal(_f.Player.CurrentAttributes.Speed, controller.Speed);
        _f.Seconds(0.4f);
        Assert.NotEqual(EnemyState.Disabled, enemy.State);
        Assert.Equal(new[] { TutorialStepType.AbilityHint }, _steps);
    }

    [Fact]
    public void LosingTheArmourHidesTheArmourHintByItself()
    {
        Action? lose = null;
        var unhooked = 0;
        // Stands in for the armour's event: it keeps the handler so the test can fire it, and
        // returns the action that unsubscribes. The count must be exactly one, so the hint has to
        // release its subscription once when it hides.
        _tutorial.subscribeArmorLose = handler =>
        {
            lose = handler;
            return () => unhooked++;
        };

        _tutorial.ShowHint(TutorialType.SliceArmor, true);
        Assert.NotNull(lose);
        lose!();
        _f.Seconds(0.5f);

        Assert.Equal(new[] { TutorialStepType.ArmorSliceHint }, _steps);
        Assert.Equal(1, unhooked);
        Assert.False(_tutorial.sliceArmorHint!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Makes a hint whose sources are set by the wire callback. The object stays inactive until the
    /// wiring is done, because a hint activated earlier would come up without its show and hide
    /// sources.
    /// </summary>
    private TutorialHint Hint(TutorialType type, float hideAfter, Action<TutorialHint> wire)
    {
        // The name matters: the missing-source test picks out its log lines by the text "hint
        // Swipe".
        var o = new SceneObject("hint " + type);
        o.SetActive(false);
        var hint = o.AddComponent<TutorialHint>();
        hint.type = type;
        hint.hideHintTime = hideAfter;
        hint.distributor = _tutorial;
        wire(hint);
        o.SetActive(true);
        return hint;
    }

    private static LayerTriggerDetecter Zone(string name)
    {
        var zone = new SceneObject(name).AddComponent<LayerTriggerDetecter>();
        // Accepts layer 9 only, the layer Enter gives its body; change both together.
        zone.layerMask = 1 << 9;
        return zone;
    }

    /// <summary>
    /// Calls the trigger handler directly with a new body each time, so no physics step is needed
    /// and two calls count as two separate entries.
    /// </summary>
    private static void Enter(LayerTriggerDetecter zone) =>
        zone.OnTriggerEnter(new SceneObject("player body") { Layer = 9 }.AddComponent<Kirvane.Engine.Physics.BoxCollider>());

    /// <summary>
    /// The hide time is 1 s and the second entry comes at 0.5 s. The step must be reported by 1.2
    /// s, so that entry did not restart the clock, which would have run to 1.5 s. The third entry
    /// is followed by 1.5 s, enough for a wrongly repeated hint to show, time out and report again.
    /// </summary>
    [Fact]
    public void AHintWithoutHideSourcesHidesAfterItsTimeAndAShowSourceFiringTwiceShowsItOnce()
    {
        var zone = Zone("start zone");
        var hint = Hint(TutorialType.GoToExit, 1f, h => h.enterTrigger = zone);
        Enter(zone);
        _f.Seconds(0.5f);
        Enter(zone);
        Assert.True(_tutorial.IsShown(TutorialType.GoToExit));
        Assert.Empty(_steps);

        _f.Seconds(0.7f);
        Assert.Equal(new[] { TutorialStepType.GoToExitHint }, _steps);
        Enter(zone);
        _f.Seconds(1.5f);
        Assert.Single(_steps);
        Assert.True(hint.IsHidden);
    }

    /// <summary>
    /// The 5 s hide time is far longer than the 0.5 s this test runs, so a reported step can come
    /// only from a hide source and not from the timer.
    /// </summary>
    [Fact]
    public void EachShowAndHideSourceWorksAndAHintHiddenFirstNeverShows()
    {
        var enemies = new Enemy[4];
        for (var i = 0; i < enemies.Length; i++)
        {
            enemies[i] = _f.Enemy<MeleeEnemy>(new Vector3(i, 0, 8));
            enemies[i].Init();
        }

        var cleared = new SceneObject("cleared group").AddComponent<EnemyGroup>();
        cleared.enemies = [enemies[1]];
        cleared.Init();
        var volume = new SceneObject("aggro").AddComponent<PlayerTriggerDetecter>();
        var woken = new SceneObject("woken group").AddComponent<EnemyGroup>();
        woken.aggroTrigger = volume;
        woken.enemies = [enemies[2]];
        woken.Init();
        var trigger = _f.Player.GameObject.AddComponent<PlayerTrigger>();
        trigger.component = _f.Player;
        var exit = Zone("exit zone");

        // Shown by a death, hidden by a cleared group; shown by a woken group, hidden by a zone.
        Hint(TutorialType.Swipe, 5f, h =>
        {
            h.enemyDeathOnTrigger = enemies[0];
            h.enemyGroupClearOffTrigger = cleared;
        });
        Hint(TutorialType.GoToExit, 5f, h =>
        {
            h.enemyGroupAgroOnTrigger = woken;
            h.exitTrigger = exit;
        });

        // Hidden (a death) before its show source (a cleared group) fired: the step passed unseen.
        var late = new SceneObject("late group").AddComponent<EnemyGroup>();
        late.enemies = [enemies[3]];
        late.Init();
        var passed = Hint(TutorialType.BarrelSlash, 5f, h =>
        {
            h.enemyGroupClearOnTrigger = late;
            // The same enemy is the whole of the cleared group, so its one death hides the swipe
            // hint and also uses up this hint before it was shown.
            h.enemyDeathOffTrigger = enemies[1];
        });

        enemies[0].Die();
        Assert.True(_tutorial.IsShown(TutorialType.Swipe));
        enemies[1].Die();
        Assert.False(_tutorial.IsShown(TutorialType.Swipe));
        // Wakes the group directly; nothing enters the aggro volume.
        woken.SetupEnemies(trigger);
        Assert.True(_tutorial.IsShown(TutorialType.GoToExit));
        Enter(exit);
        // Clears the late group and so fires the show source of the hint already passed, which
        // must stay down and report nothing.
        enemies[3].Die();
        _f.Seconds(0.5f);

        Assert.Equal(new[] { TutorialStepType.SwipeHint, TutorialStepType.GoToExitHint }, _steps);
        Assert.False(passed.IsShown);
        Assert.False(_tutorial.IsShown(TutorialType.BarrelSlash));
    }

    [Fact]
    public void AHintWhoseShowSourcesAreAllMissingLogsOnceAndDoesNothing()
    {
        var lines = new List<string>();
        void Listen(LogLevel level, string message)
        {
            // Other messages may be written meanwhile, so only those naming this hint's object are
            // counted.
            if (message.Contains("hint Swipe", StringComparison.Ordinal))
            {
                lines.Add(message);
            }
        }

        // Attached before the hint is made, so a message written during its activation is caught.
        // The event is static, so the finally block must detach the handler even when an assertion
        // fails.
        Log.Written += Listen;
        try
        {
            var zone = Zone("hide zone");
            var hint = Hint(TutorialType.Swipe, 0.1f, h => h.exitTrigger = zone);
            // Only a hide source is wired, so firing it and then waiting past the 0.1 s hide time
            // must report nothing.
            Enter(zone);
            _f.Seconds(0.5f);
            // Switching the object off and on activates the hint again, which must not log a
            // second time.
            hint.GameObject.SetActive(false);
            hint.GameObject.SetActive(true);

            Assert.Single(lines);
            Assert.Empty(_steps);
            Assert.False(_tutorial.IsShown(TutorialType.Swipe));
        }
        finally
        {
            Log.Written -= Listen;
        }
    }
}
