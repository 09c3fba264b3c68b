namespace Pulp.Engine.Ui;

/// <summary>Horizontal alignment of text in its rectangle (vertically it is centred).</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
