namespace Quorvex.Desktop.Text;

/// <summary>The type sizes of the scene, each its own font rasterised at the pixel size it is drawn at.</summary>
public enum TextStyle
{
    Caption,
    Small,
    Body,
    Strong,
    Title,
    Heading,
    Huge,
}
