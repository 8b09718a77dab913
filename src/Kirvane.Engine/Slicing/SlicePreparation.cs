using System.Numerics;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// What the data-preparation hook hands back for a cut: the plane (world space) and the component manager that
/// moves the non-visual parts. Mutable so a slicer can keep one and reuse it for every cut.
/// </summary>
public sealed class SlicePreparation
{
    public SlicePreparation()
    {
    }

    public SlicePreparation(Plane plane, SliceComponentManager? componentManager)
    {
        Plane = plane;
        ComponentManager = componentManager;
    }

    public Plane Plane { get; set; }

    public SliceComponentManager? ComponentManager { get; set; }
}
