using Kirvane.Engine.Core;

namespace Kirvane.Engine.UI;

/// <summary>
/// Clips everything below this element to its rectangle (its screen bounding box): children outside are
/// neither drawn nor hit by the pointer.
/// </summary>
public sealed class Mask : Behaviour
{
    /// <summary>Draws this element's own graphic (the mask shape) too.</summary>
    public bool ShowMaskGraphic = true;
}
