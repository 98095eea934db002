using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Storage;
using Quorvex.Timing;

namespace Quorvex.Scenes;

/// <summary>A named object of the scene: the renderer draws it, the game and tests read and change it.</summary>
public abstract class SceneObject(string name)
{
    public string Name { get; } = name;

    /// <summary>Whether the object is shown; a hidden panel hides what the scene draws inside it.</summary>
    public bool Visible { get; set; } = true;

    public override string ToString() => $"{GetType().Name} {Name}";
}
