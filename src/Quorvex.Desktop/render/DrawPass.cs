namespace Quorvex.Desktop.Render;

/// <summary>Which parts of the main screen a drawing pass lays down: all of it, only what stands still, or only what moves.</summary>
internal enum DrawPass
{
    Whole,
    Still,
    Live,
}
