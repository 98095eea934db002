namespace Quorvex.Scenes;

/// <summary>A point in scene space; only the scene's layout gives it meaning on screen.</summary>
public readonly record struct Position(float X, float Y, float Z);
