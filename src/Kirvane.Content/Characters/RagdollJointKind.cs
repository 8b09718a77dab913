namespace Kirvane.Content.Characters;

public enum RagdollJointKind
{
    /// <summary>The root body (hips): free.</summary>
    None,

    /// <summary>Swing cone plus twist about the bone's axis (hips, shoulders, neck, spine).</summary>
    BallSocket,

    /// <summary>One axis with angle limits (elbows, knees).</summary>
    Hinge,
}
