namespace Kirvane.Engine.Core;

/// <summary>
/// Marks a non-public field as authored: it is copied when a template or live object is instantiated, like
/// every public field. References into the copied tree are remapped, references outside it are shared.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute
{
}
