namespace Trevallo.Engine.Ui;

public enum ImageType
{
    /// <summary>The whole picture (nine-sliced when the sprite has borders).</summary>
    Simple,

    /// <summary>Only <see cref="Image.FillAmount"/> of the picture, cut along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
