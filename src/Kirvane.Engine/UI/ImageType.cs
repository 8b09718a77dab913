namespace Kirvane.Engine.UI;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType
{
    Simple,

    /// <summary>9-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only <see cref="Image.FillAmount"/> of the image is drawn (bars and radial fills).</summary>
    Filled,
}
