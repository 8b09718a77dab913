using System.Numerics;
using Kirvane.Content.Themes;

namespace Kirvane.Content.Gallery;

/// <summary>Where the gallery camera stands for a station and what look the scene takes there.</summary>
public sealed class GalleryView
{
    public required GalleryStation Station { get; init; }

    public required string Title { get; init; }

    public required Vector3 Eye { get; init; }

    public required Vector3 LookAt { get; init; }

    /// <summary>The stage look of a room station; the neutral studio look otherwise.</summary>
    public StageLook? Look { get; init; }

    public float FieldOfView { get; init; } = 60f;
}
