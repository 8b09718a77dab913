namespace Kirvane.Engine.Core;

/// <summary>
/// An engine subsystem (physics, navigation, animation, tweens, input, drawing) that the frame loop calls in
/// its phases. Systems are registered on the <see cref="EngineLoop"/> and live as long as it does.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Called in every phase of every frame; act on the phases that matter, ignore the rest.</summary>
    void OnPhase(FramePhase phase);

    /// <summary>A new scene exists and is about to be built (before any of its objects exist).</summary>
    void OnSceneCreated(Scene scene)
    {
    }

    /// <summary>The scene was built and its objects' Awake, OnEnable and Start ran.</summary>
    void OnSceneLoaded(Scene scene)
    {
    }

    /// <summary>The scene is about to be torn down (its objects still exist).</summary>
    void OnSceneUnloading(Scene scene)
    {
    }
}
