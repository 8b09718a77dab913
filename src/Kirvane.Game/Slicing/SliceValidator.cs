using Kirvane.Engine.Timing;

namespace Kirvane.Game.Slicing;

/// <summary>
/// A budget of cuts shared by an object and all of its pieces, with a pause after every cut. Only exactly 0 blocks,
/// so a negative budget never runs out.
/// </summary>
public sealed class SliceValidator : SlicerModificator
{
    public int maxSliceCount = 1;
    public float slicesDelay = 1f;

    public float _lastSliceTime = float.MinValue; // never sliced

    public override void Init(BaseSlicer slicer)
    {
        slicer.OnValidateSlice += ValidateSlice;
        slicer.OnBeforeSlice += MarkSliceTime;
        slicer.OnAfterSlice += ChangeValidationParameters;
    }

    public bool ValidateSlice() => maxSliceCount != 0 && Time.TimeSinceStart - _lastSliceTime > slicesDelay;

    private void MarkSliceTime() => _lastSliceTime = Time.TimeSinceStart;

    private void ChangeValidationParameters(BaseSlicer negative, BaseSlicer positive)
    {
        var n = maxSliceCount;
        var now = Time.TimeSinceStart;
        maxSliceCount = n - 1;
        _lastSliceTime = now;
        var other = positive.GetModificator<SliceValidator>();
        if (other != null && !ReferenceEquals(other, this))
        {
            other.maxSliceCount = n - 1;
            other._lastSliceTime = now;
        }
    }
}
