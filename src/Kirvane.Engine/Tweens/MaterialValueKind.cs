namespace Kirvane.Engine.Tweens;

/// <summary>The kind of material property a material tween animates.</summary>
internal enum MaterialValueKind
{
    Color,

    /// <summary>Only the alpha of a colour property (fades).</summary>
    Alpha,
    Float,
    Vector,
}
