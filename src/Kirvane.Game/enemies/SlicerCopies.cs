using Zendrik.Kirvane.SlicerTool;

namespace Zendrik.Kirvane.EnemyTool;

/// <summary>
/// Copies of a sliceable object share their slicer's veto list with the template they came from (the list is a
/// plain object, and copying shares those), so one dead enemy's "not dead" veto would refuse every cut of every
/// copy of its template. A fresh copy gets a list of its own here before anything adds to it.
/// </summary>
public static class SlicerCopies
{
    /// <summary>Gives a just-made copy's slicer its own, empty veto list; call before its owner adds validations.</summary>
    public static void GiveOwnValidation(BaseSlicer? slicer)
    {
        if (slicer != null && !slicer.IsDestroyed)
        {
            slicer.OnValidateSlice = new ValidationEvent();
        }
    }
}
