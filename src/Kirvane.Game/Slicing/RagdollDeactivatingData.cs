namespace Kirvane.Game.Slicing;

/// <summary>When a ragdoll switches itself off: after it comes to rest, or at the latest after a time limit.</summary>
[Serializable]
public struct RagdollDeactivatingData
{
    /// <summary>Longest time, in seconds, a ragdoll stays active.</summary>
    public float maxRagdollDuration;

    /// <summary>Wait after activation before the first rest check.</summary>
    public float checkDelay;

    /// <summary>Period of the rest checks.</summary>
    public float ragdollCheckCooldown;

    /// <summary>Speed below which the ragdoll counts as at rest.</summary>
    public float disableVelocityMagnitude;

    /// <summary>Game-clock time of the latest activation.</summary>
    public float ragdollStartTime;

    public static RagdollDeactivatingData Default => new()
    {
        maxRagdollDuration = 6f,
        checkDelay = 1f,
        ragdollCheckCooldown = 0.5f,
        disableVelocityMagnitude = 0.15f,
    };
}
