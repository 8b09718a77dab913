namespace Kirvane.Automation;

/// <summary>Frame times and allocation of a run, for the run report.</summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = new(4096);
    private readonly Dictionary<string, (long Bytes, int Frames)> _byScene = new(StringComparer.Ordinal);
    private long _allocAtWarm = -1;
    private int _framesAtWarm;
    private string? _scene;
    private int _framesInScene;
    private long _lastTotal = -1;

    /// <summary>Frames a scene plays before its allocation counts (its first ticks start and warm things up).</summary>
    public const int SceneWarmFrames = 60;

    public int Frames => _frameMs.Count;

    /// <summary>
    /// Allocation of steady play per scene (bytes a frame): the frames of a scene after its first
    /// <see cref="SceneWarmFrames"/>, leaving out the frames in which a scene was loaded.
    /// </summary>
    public IReadOnlyDictionary<string, (long Bytes, int Frames)> AllocByScene => _byScene;

    /// <summary>Records a frame; <paramref name="scene"/> is the scene active after it.</summary>
    public void Record(double frameMs, string? scene = null)
    {
        _frameMs.Add(frameMs);
        var total = GC.GetTotalAllocatedBytes(false);
        var spent = _lastTotal < 0 ? 0 : total - _lastTotal;
        _lastTotal = total;
        if (!string.Equals(scene, _scene, StringComparison.Ordinal))
        {
            _scene = scene;
            _framesInScene = 0;
        }
        else if (scene != null && ++_framesInScene > SceneWarmFrames)
        {
            _byScene.TryGetValue(scene, out var sum);
            _byScene[scene] = (sum.Bytes + spent, sum.Frames + 1);
        }

        // Allocation is measured once the first 60 frames (start-up, JIT, first scene) are behind us.
        if (_frameMs.Count == 60)
        {
            _allocAtWarm = GC.GetTotalAllocatedBytes(false);
            _framesAtWarm = _frameMs.Count;
        }
    }

    public double Percentile(double p)
    {
        if (_frameMs.Count == 0)
        {
            return 0;
        }

        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        var idx = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[idx];
    }

    public double Max => _frameMs.Count == 0 ? 0 : _frameMs.Max();

    public double AllocBytesPerFrame
    {
        get
        {
            if (_allocAtWarm < 0 || _frameMs.Count <= _framesAtWarm)
            {
                return 0;
            }

            return (GC.GetTotalAllocatedBytes(false) - _allocAtWarm) / (double)(_frameMs.Count - _framesAtWarm);
        }
    }
}
