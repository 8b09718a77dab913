namespace Kirvane.Game.Slicing.Fading;

/// <summary>What a material slot holds after its fade.</summary>
public enum FinalMaterialType
{
    /// <summary>The settings' final material.</summary>
    Base = 0,

    /// <summary>The material the slot had before the fade.</summary>
    Initial = 1,

    /// <summary>A new copy of the fade material in its final state.</summary>
    Temp = 2,

    /// <summary>The settings' override material.</summary>
    Override = 3,
}
