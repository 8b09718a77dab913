namespace Kirvane.Engine.Rendering;

/// <summary>What a one-shot effect does with its object when it has finished.</summary>
public enum EffectStopAction
{
    None,

    /// <summary>Deactivates the effect's object.</summary>
    Disable,

    /// <summary>Destroys the effect's object.</summary>
    Destroy,
}
