namespace Kirvane.Engine.Core;

/// <summary>What an <see cref="IDrawPoseSource"/> says about where its transform is drawn this frame.</summary>
internal enum DrawPoseKind
{
    /// <summary>Not this source's business (a kinematic or unsimulated body): ask the ancestors.</summary>
    Inherit,

    /// <summary>Drawn exactly where the transform is (just placed by code, not stepped yet).</summary>
    Real,

    /// <summary>Drawn at the transform's pose times the correction it gave.</summary>
    Corrected,
}
