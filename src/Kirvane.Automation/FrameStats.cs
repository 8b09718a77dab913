namespace Kirvane.Automation;

/// <summary>Frame times and allocation of a run, for the run report.</summary>
public sealed class FrameStats
{
    // Frame times are kept as a histogram of bins 1 % wide, so a run of a million frames holds the same few kilobytes
    // as a short one: a list of every frame grew the process by 8 bytes a frame, which a run comparing its memory
    // round by round then counted as the game's own growth. Percentiles come out within 1 %; the maximum is exact.
    private const double MinMs = 0.001;
    private const double BinGrowth = 1.01;
    private const int BinCount = 1700; // up to about 22 s
    private static readonly double LogGrowth = Math.Log(BinGrowth);
    private readonly int[] _bins = new int[BinCount];
    private int _frames;
    private double _maxMs;
    private readonly Dictionary<string, (long Bytes, int Frames)> _byScene = new(StringComparer.Ordinal);
    private long _allocAtWarm = -1;
    private int _framesAtWarm;
    private string? _scene;
    private int _framesInScene;
    private long _lastTotal = -1;

    /// <summary>Frames a scene plays before its allocation counts (its first ticks start and warm things up).</summary>
    public const int SceneWarmFrames = 60;

    public int Frames => _frames;

    /// <summary>
    /// Allocation of steady play per scene (bytes a frame): the frames of a scene after its first
    /// <see cref="SceneWarmFrames"/>, leaving out the frames in which a scene was loaded.
    /// </summary>
    public IReadOnlyDictionary<string, (long Bytes, int Frames)> AllocByScene => _byScene;

    /// <summary>Records a frame; <paramref name="scene"/> is the scene active after it.</summary>
    public void Record(double frameMs, string? scene = null)
    {
        _frames++;
        _bins[Bin(frameMs)]++;
        if (frameMs > _maxMs)
        {
            _maxMs = frameMs;
        }

        var total = GC.GetTotalAllocatedBytes(false);
        var spent = _lastTotal < 0 ? 0 : total - _lastTotal;
        _lastTotal = total;
        var steady = false;
        if (!string.Equals(scene, _scene, StringComparison.Ordinal))
        {
            _scene = scene;
            _framesInScene = 0;
        }
        else if (scene != null && ++_framesInScene > SceneWarmFrames)
        {
            steady = true;
            _byScene.TryGetValue(scene, out var sum);
            _byScene[scene] = (sum.Bytes + spent, sum.Frames + 1);
        }

        if (FrameEvents.Log.IsEnabled())
        {
            FrameEvents.Log.FrameEnd(scene ?? "", steady ? 1 : 0);
        }

        // Allocation is measured once the first 60 frames (start-up, JIT, first scene) are behind us.
        if (_frames == 60)
        {
            _allocAtWarm = GC.GetTotalAllocatedBytes(false);
            _framesAtWarm = _frames;
        }
    }

    /// <summary>The frame time below which a share <paramref name="p"/> of the frames lie (0 to 1), within 1 %.</summary>
    public double Percentile(double p)
    {
        if (_frames == 0)
        {
            return 0;
        }

        var rank = (long)Math.Clamp(Math.Ceiling(p * _frames), 1, _frames);
        long seen = 0;
        for (var i = 0; i < BinCount; i++)
        {
            seen += _bins[i];
            if (seen >= rank)
            {
                return Math.Min(UpperEdge(i), _maxMs);
            }
        }

        return _maxMs;
    }

    public double Max => _maxMs;

    private static int Bin(double ms)
    {
        if (!(ms > MinMs))
        {
            return 0;
        }

        var bin = 1 + (int)(Math.Log(ms / MinMs) / LogGrowth);
        return Math.Min(bin, BinCount - 1);
    }

    private static double UpperEdge(int bin) => bin == BinCount - 1 ? double.MaxValue : MinMs * Math.Pow(BinGrowth, bin);

    public double AllocBytesPerFrame
    {
        get
        {
            if (_allocAtWarm < 0 || _frames <= _framesAtWarm)
            {
                return 0;
            }

            return (GC.GetTotalAllocatedBytes(false) - _allocAtWarm) / (double)(_frames - _framesAtWarm);
        }
    }
}
