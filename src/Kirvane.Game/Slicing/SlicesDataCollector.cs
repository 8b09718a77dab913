using Kirvane.Engine.Core;
using Kirvane.Engine.Slicing;
using Kirvane.Engine.Timing;
using Kirvane.Game.Frame;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;

namespace Kirvane.Game.Slicing;

/// <summary>
/// Measures how long threaded cuts take on this device (each registered slicer once, at its first successful cut),
/// so the katana can start cutting early enough. The record accumulates across sessions.
/// </summary>
public sealed class SlicesDataCollector : AutoSingleton<SlicesDataCollector>
{
    private readonly Dictionary<BaseSlicer, float> _slicesStartTime = new();
    private SceneUnloadHook? _unloads;
    private SlicesData? _data;

    // Made once: a method group turned into a delegate is a new one at every subscription and unsubscription.
    private Action<BaseSlicer>? _start;
    private Action<SliceOutcome>? _finish;

    private SlicesData Data => _data ??= PrefsSaver.HasData<SlicesData>() ? PrefsSaver.Deserialize<SlicesData>() : new SlicesData();

    public int SlicesCount => Data.SlicesCount;

    public void RegisterSlicer(BaseSlicer slicer)
    {
        (_unloads ??= new SceneUnloadHook(OnSceneUnloading)).Follow();
        slicer.OnBeforeSliceModifySlicer += _start ??= StartSlicerTimer;
        slicer.OnBeforeActivatingSlice += _finish ??= FinishSlicerTimer;
    }

    public float GetAverageSlicesDelay() => Data.SlicesCount == 0 ? 0f : Data.TotalSlicesDelay / Data.SlicesCount;

    /// <summary>Forgets the loaded record so the next use reads storage again (a new run or a reset store).</summary>
    public void Reload()
    {
        _data = null;
        _slicesStartTime.Clear();
    }

    // A cut that did not divide its object leaves its start time behind for the next attempt; the collector lives
    // for the whole run, so a slicer that never got that attempt would keep its unloaded scene alive through the map.
    // Every slicer belongs to the scene being unloaded, so the whole map goes.
    private void OnSceneUnloading(Scene scene) => _slicesStartTime.Clear();

    private void StartSlicerTimer(BaseSlicer slicer) => _slicesStartTime[slicer] = Time.TimeSinceStart;

    private void FinishSlicerTimer(SliceOutcome outcome)
    {
        if (!outcome.Sliced || outcome.NegativeObject.GetComponent<BaseSlicer>() is not { } slicer)
        {
            return;
        }

        slicer.OnBeforeSliceModifySlicer -= _start;
        slicer.OnBeforeActivatingSlice -= _finish;
        if (!_slicesStartTime.Remove(slicer, out var started))
        {
            return;
        }

        var data = Data;
        data.SlicesCount++;
        data.TotalSlicesDelay += Time.TimeSinceStart - started;
        PrefsSaver.Serialize(data);
    }
}
