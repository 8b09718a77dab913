namespace Kirvane.Engine.Animation;

/// <summary>One test of a transition against a parameter (addressed by its name hash).</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, int ParameterHash, float Threshold = 0f);
