namespace Kirvane.Automation;

/// <summary>Frame times and allocation of a run, for the run report.</summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = new(4096);
    private long _allocAtWarm = -1;
    private int _framesAtWarm;

    public int Frames => _frameMs.Count;

    public void Record(double frameMs)
    {
        _frameMs.Add(frameMs);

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
