namespace Kirvane.Engine.Core;

/// <summary>Keeps a public field out of instantiation copies (run-time state exposed for convenience).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
