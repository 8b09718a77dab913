namespace Kirvane.Engine.Core;

/// <summary>
/// The fixed order of one frame. Engine systems hook into these phases; see <see cref="EngineLoop.Tick"/>.
/// </summary>
public enum FramePhase
{
    /// <summary>Input sampling and UI pointer events.</summary>
    Input,

    /// <summary>Once per fixed physics step (0.02 s of scaled time), after behaviours' FixedUpdate.</summary>
    FixedStep,

    /// <summary>After behaviours' Update (the scene starter's ticks).</summary>
    Update,

    /// <summary>After coroutines: async continuations resume here.</summary>
    Async,

    /// <summary>Animators sample clips and fire animation events.</summary>
    Animation,

    /// <summary>Navigation agents move.</summary>
    Navigation,

    /// <summary>Tweens advance.</summary>
    Tweens,

    /// <summary>After behaviours' LateUpdate (the starter's late ticks).</summary>
    LateUpdate,

    /// <summary>End-of-frame work, before deferred destroys and scene loads.</summary>
    EndOfFrame,

    /// <summary>Drawing, after the frame's scene changes took effect.</summary>
    Draw,
}
