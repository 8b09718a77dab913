/*
 * Measures one save: raise the progress level, then serialize the record through PrefsSaver, with
 * the store already holding keys for each scene and stage. Setup has to run first, because it
 * installs the store as the shared SavedPrefs target and builds the State that the body casts
 * back. Disposing that State installs a new store and removes the temporary folder.
 */
using Kirvane.Engine.Storage;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Platform;

namespace Kirvane.Bench;

/// <summary>Saved-data cases: storing one record and flushing a store the size of a played game's.</summary>
public static class StorageBenches
{
    public static void Register()
    {
        BenchRunner.Add(new BenchCase
        {
            Name = "storage.save_flush_record",
            BudgetUs = 2000,
            Samples = 300,
            Warmup = 30,
            Setup = () =>
            {
                // The GUID gives each setup its own folder, so the recursive delete in Dispose
                // can't take another run's files with it.
                var dir = Path.Combine(Path.GetTempPath(), "kirvane-bench-" + Guid.NewGuid().ToString("N"));
                var store = KeyValueStore.Open(Path.Combine(dir, "prefs.kvs"));
                SavedPrefs.Install(store);

                // Every counter and record a player has after a full campaign.
                foreach (var scene in Enum.GetValues<LevelScene>())
                {
                    store.SetFloat("AnalyticsData_IngameTime_" + scene, 12.5f);
                    store.SetInt("AnalyticsData_ContinueCount_" + scene, 1);
                }

                foreach (var stage in Enum.GetValues<StageType>())
                {
                    store.SetFloat("AnalyticsData_IngameTime_" + stage, 80f);
                    store.SetInt("AnalyticsData_ContinueCount_" + stage, 2);
                }

                PrefsSaver.Serialize(new GameStateData());
                PrefsSaver.Serialize(new Kirvane.Game.Persistence.Records.AbilityChoosingScreenState());
                return new State(dir, new ProgressData());
            },
            Body = s =>
            {
                var st = (State)s;
                // The level changes before each save, so no sample writes the same record as the
                // one before.
                st.Progress.level++;
                PrefsSaver.Serialize(st.Progress);
            },
        });
    }

    private sealed record State(string Dir, ProgressData Progress) : IDisposable
    {
        public void Dispose()
        {
            // The shared target is switched before the delete, so SavedPrefs no longer points at a
            // store whose folder is going away. An IOException from the delete leaves the folder
            // behind instead of ending the run.
            SavedPrefs.Install(new KeyValueStore());
            try
            {
                Directory.Delete(Dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
