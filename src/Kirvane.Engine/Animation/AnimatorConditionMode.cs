namespace Kirvane.Engine.Animation;

public enum AnimatorConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If,

    /// <summary>Bool is not set.</summary>
    IfNot,

    Greater,
    Less,

    /// <summary>Int equals the threshold.</summary>
    Equals,

    NotEqual,
}
