/*
 * Collects the cases by calling the Register method of each subsystem, which passes them to
 * BenchRunner.Add. BenchRunner.Run calls RegisterAll once before it walks its list, so the order
 * of the calls here is the order of the printed results.
 */
namespace Kirvane.Bench;

/// <summary>Registers every benchmark case; each subsystem adds its own cases file and one line here.</summary>
public static class BenchCatalog
{
    public static void RegisterAll()
    {
        CoreBenches.Register();
        PhysicsBenches.Register();
        NavBenches.Register();
        TweenBenches.Register();
        SliceBenches.Register();
        TimerBenches.Register();
        StorageBenches.Register();
        PlayerBenches.Register();
        RenderBenches.Register();
        ContentBenches.Register();
        EnemyBenches.Register();
        BossBenches.Register();
        ScreensBenches.Register();
        LevelBenches.Register();
        SplineBenches.Register();
        AudioBenches.Register();
        BarrelBenches.Register();
        MemoryBenches.Register();
        StageRoomBenches.Register();
        PlayAllocBenches.Register();
    }
}
