/*
 * Checks how hits use up a player's shield, health and spare life, and what death, respawn,
 * evasion and the stored attribute record do. Start optionally saves a record, builds a scene with
 * timers, screens and a player, initialises it and then records its events as text. The tests
 * apply damage and use Wait to move game time past or within the window in which further hits are
 * ignored. The last tests also try the shuffle bag that decides evasion.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Frame.Utils;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Platform;
using Kirvane.Game.Ui;
using Xunit;

namespace Kirvane.Game.Tests.Player;

public sealed class PlayerDamageTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();
    private readonly HeadlessHost _host;
    private readonly List<string> _events = new();
    private Kirvane.Game.Player.Player _player = null!;
    private RecordingScreen[] _screens = null!;

    public PlayerDamageTests()
    {
        // A fresh store for each test keeps the attributes saved by one player from being loaded
        // by the next.
        SavedPrefs.Install(new Kirvane.Engine.Storage.KeyValueStore());
        _host = new HeadlessHost(_loop, 0.05f);
    }

    public void Dispose() => _loop.Dispose();

    private sealed class RecordingScreen : Screen
    {
        public override void Init()
        {
        }
    }

    /// <summary>
    /// The stored record has to be written before Init, which is where the player takes it up.
    /// </summary>
    private void Start(PlayerAttributes baseAttributes, PlayerAttributes? stored = null)
    {
        if (stored != null)
        {
            PrefsSaver.Serialize(stored);
        }

        _loop.Scenes.Register("player", _ =>
        {
            new SceneObject("timers").AddComponent<TimerDistributor>();
            var manager = new SceneObject("screens").AddComponent<ScreenManager>();
            _screens = new RecordingScreen[11];
            var list = new Screen[11];
            for (var i = 0; i < 11; i++)
            {
                _screens[i] = new SceneObject(((ScreenType)i).ToString()).AddComponent<RecordingScreen>();
                _screens[i].SetScreenType((ScreenType)i);
                list[i] = _screens[i];
            }

            manager.screens = list;
            _player = new SceneObject("player").AddComponent<Kirvane.Game.Player.Player>();
            // The durations are set before Init too, and the tests count on them: 0.5 s between
            // hits, and 1 + 2 + 0.5 s of immunity after a respawn.
            _player.settings.BaseAttributes = baseAttributes;
            _player.invisibilityDuration = 0.5f;
            _player.deathAnimationDuration = 1f;
            _player.respawnInvisibilityDuration = 2f;
            new SceneObject("starter").AddComponent<TestStarter>();
        });
        _loop.Scenes.LoadSceneNow("player");
        TimerDistributor.I!.Init();
        _player.Init();
        // Subscribed after Init, so _events holds only what the test itself causes. A change is
        // written as shield/health/spare life.
        _player.OnDeath += () => _events.Add("death");
        _player.OnAttributesChanged += a => _events.Add($"changed {a.Shield}/{a.Health}/{a.AdditionalHP}");
    }

    /// <summary>
    /// Time passes in frames of 0.05 s: waiting 0.3 s runs 6 frames.
    /// </summary>
    private void Wait(float seconds) => _host.Run((int)MathF.Round(seconds / _host.FrameDelta));

    [Fact]
    public void TheCampaignKeepsWhatThePlayerHasWhenALevelIsWon()
    {
        // Upgrades bought at the trader arrive through the stored record; a won level stores what is left of them.
        Start(new PlayerAttributes { Health = 3, Speed = 3 }, stored: new PlayerAttributes { Health = 1, Shield = 2, Speed = 4, AdditionalHP = 1 });
        // Loading refills health from 1 to the base of 3 and keeps the rest of the record. The hit
        // then takes one of the two shields, which leaves 3, 1, 4 and 1.
        _player.ApplyDamage();
        var kept = Kirvane.Game.Campaign.Progress.LevelChanger.CurrentPlayerAttributes!.Invoke()!;
        Assert.Equal((3, 1, 4f, 1), (kept.Health, kept.Shield, kept.Speed, kept.AdditionalHP));
    }

    [Fact]
    public void TheFirstHitCountsAndAnotherWithinTheWindowIsIgnored()
    {
        Start(new PlayerAttributes { Health = 3, Speed = 3 });
        _player.ApplyDamage();
        Wait(0.3f);
        _player.ApplyDamage();
        Wait(0.3f);
        _player.ApplyDamage();
        // The hits fall at 0, 0.3 and 0.6 s. The second is inside the 0.5 s window and is dropped
        // without prolonging it, so the third one counts.
        Assert.Equal(new[] { "changed 0/2/0", "changed 0/1/0" }, _events);
    }

    [Fact]
    public void NoHitLandsWhileDamageIsIgnoredOrOnADeadPlayer()
    {
        Start(new PlayerAttributes { Health = 1, Speed = 3 });
        _player.IgnoresDamage = true;
        _player.ApplyDamage();
        Assert.Empty(_events);
        Assert.False(_player.IsDead);

        _player.IgnoresDamage = false;
        _player.ApplyDamage();
        Assert.True(_player.IsDead);
        var afterDeath = _events.Count;
        // Waiting beyond the 0.5 s window leaves death as the only reason for the next hit to be
        // ignored.
        Wait(0.6f);
        _player.ApplyDamage();
        Assert.Equal(afterDeath, _events.Count);
    }

    [Fact]
    public void AnEvadedHitHasNoEffectButStartsTheWindowToo()
    {
        // With an evade chance of 1 each hit that gets as far as the evasion draw is evaded.
        Start(new PlayerAttributes { Health = 3, Speed = 3, Evade = 1f });
        _player.ApplyDamage();
        var window = _player.ApplyingDamageTime;
        Wait(0.3f);
        _player.ApplyDamage();
        Assert.Empty(_events);
        // An unchanged time shows that the second hit was turned away by the window the evaded one
        // had opened; otherwise it would have opened a new one.
        Assert.Equal(window, _player.ApplyingDamageTime);
        Assert.Equal(3, _player.CurrentAttributes.Health);
    }

    [Fact]
    public void ShieldAbsorbsFirstThenHealthRunsOutIntoDeathAndTheSecondChanceScreen()
    {
        Start(new PlayerAttributes { Health = 1, Shield = 2, Speed = 3 });
        for (var i = 0; i < 3; i++)
        {
            _player.ApplyDamage();
            Wait(0.6f);
        }

        // Two hits take the shields and the third takes the only health point. The death event
        // comes before the change that reports zero health.
        Assert.Equal(new[] { "changed 1/1/0", "changed 0/1/0", "death", "changed 0/0/0" }, _events);
        Assert.True(_player.IsDead);
        Assert.True(_screens[(int)ScreenType.SecondChance].isScreenActive);
        // Calling Die on a dead player must do nothing, or the death would be reported twice.
        _player.Die();
        Assert.Single(_events, "death");
    }

    [Fact]
    public void TheSpareLifeRefillsHealthOnceAndIsStored()
    {
        Start(new PlayerAttributes { Health = 1, Speed = 3, AdditionalHP = 3 });
        _player.ApplyDamage();
        Assert.False(_player.IsDead);
        // The spare life of 3 becomes the new health and drops to 0 in the same hit, so there is
        // one change and no death event.
        Assert.Equal(new[] { "changed 0/3/0" }, _events);
        // Read back from the saved preferences, not from the player: the used spare life must be
        // gone there as well, or it would return at the next load.
        var stored = PrefsSaver.Deserialize<PlayerAttributes>();
        Assert.Equal(3, stored.Health);
        Assert.Equal(0, stored.AdditionalHP);
        Assert.False(_screens[(int)ScreenType.SecondChance].isScreenActive);
    }

    [Fact]
    public void AfterARespawnHitsAreIgnoredForTheWholeImmunity()
    {
        Start(new PlayerAttributes { Health = 1, Speed = 3 });
        _player.ApplyDamage();
        Assert.True(_player.IsDead);
        _player.Respawn();
        Assert.False(_player.IsDead);
        // Respawning restores health to the base value, which is 1 here, so the next hit that
        // counts is deadly again.
        Assert.Equal(1, _player.CurrentAttributes.Health);
        Assert.True(_screens[(int)ScreenType.Game].isScreenActive);
        _events.Clear();

        // deathAnimation 1 + respawn 2 + window 0.5 = 3.5 s of immunity.
        Wait(3.4f);
        _player.ApplyDamage();
        Assert.Empty(_events);
        // This brings the total to 3.6 s, just past the 3.5 s of immunity.
        Wait(0.2f);
        _player.ApplyDamage();
        Assert.Equal(new[] { "death", "changed 0/0/0" }, _events);
    }

    [Theory]
    [InlineData(2f, 3, 3)] // slower than the base: stale, the upgrades are lost
    [InlineData(4f, 3, 2)] // kept, health refilled to the base
    public void AStoredRecordCarriesOverUnlessItIsSlowerThanTheBase(float storedSpeed, int expectedHealth, int expectedShield)
    {
        // At stored speed 2 the base of 3 wins and the shield is the base's 3. At speed 4 the
        // record's shield of 2 is kept, while its health of 1 is raised to 3.
        Start(new PlayerAttributes { Health = 3, Shield = 3, Speed = 3 }, new PlayerAttributes { Health = 1, Shield = 2, Speed = storedSpeed });
        var a = _player.CurrentAttributes;
        Assert.Equal(expectedHealth, a.Health);
        Assert.Equal(expectedShield, a.Shield);
        // Whichever set of attributes is chosen is also written back, so the saved record agrees
        // with the player after loading.
        Assert.Equal(a.Speed, PrefsSaver.Deserialize<PlayerAttributes>().Speed);
    }

    [Theory]
    [InlineData(0.25f, 25)]
    [InlineData(0f, 0)]
    [InlineData(1f, 100)]
    [InlineData(0.5f, 50)]
    public void TheEvasionBagHoldsAnExactQuotaEveryCycle(float chance, int quota)
    {
        // The bag deals out a fixed number of positive results in every 100 draws, 25 for a chance
        // of 0.25, so the count is exact and not just likely. Three cycles show that it refills
        // with the same quota.
        var bag = new ShuffleBag(100, chance);
        for (var cycle = 0; cycle < 3; cycle++)
        {
            var n = 0;
            for (var i = 0; i < 100; i++)
            {
                n += bag.GetShuffleResult() ? 1 : 0;
            }

            Assert.Equal(quota, n);
        }
    }

    // Hits through ApplyDamage, each after the window: the player's evasion takes exactly its quota of every
    // hundred hits, and an evaded hit costs nothing.
    [Theory]
    [InlineData(0.25f, 75)]
    [InlineData(0f, 100)]
    [InlineData(1f, 0)]
    public void AppliedHitsAreEvadedByTheAttributesQuota(float evade, int lost)
    {
        // A health of 1000 outlasts all 100 hits, so death cannot stop the count early.
        Start(new PlayerAttributes { Health = 1000, Speed = 3, Evade = evade });
        // A window of 0.01 s is shorter than one frame of 0.05 s, so waiting a single frame makes
        // each hit count.
        _player.invisibilityDuration = 0.01f;
        _events.Clear();
        for (var i = 0; i < 100; i++)
        {
            Wait(0.05f);
            _player.ApplyDamage();
        }

        // The hits that are not evaded cost one health each: at 0.25 the player loses 75 and ends
        // at 925, with 75 change events.
        Assert.Equal(1000 - lost, _player.CurrentAttributes.Health);
        Assert.Equal(lost, _events.Count(e => e.StartsWith("changed", StringComparison.Ordinal)));
    }

    [Fact]
    public void AChanceOutsideTheUnitRangeIsReportedAndLeavesTheBagEmpty()
    {
        var errors = Log.ErrorCount;
        var bag = new ShuffleBag(100, 1.5f);
        Assert.Equal(errors + 1, Log.ErrorCount);
        // A chance of 1.5 is not clamped to 1: it logs one error, and the draw answers false,
        // meaning no evasion.
        Assert.False(bag.GetShuffleResult());
    }
}
