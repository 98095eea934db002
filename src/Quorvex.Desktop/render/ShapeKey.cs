namespace Quorvex.Desktop.Render;

/// <summary>
/// One pre-rendered shape: its kind and up to seven whole numbers (sizes and offsets in quarter pixels, angles in
/// degrees). A value type, so looking a shape up on the frame path allocates nothing.
/// </summary>
internal readonly record struct ShapeKey(ShapeKind Kind, int A, int B = 0, int C = 0, int D = 0, int E = 0, int F = 0, int G = 0);
