namespace Quorvex.Scenes;

/// <summary>A named object of the scene: the renderer draws it, the game and tests read and change it.</summary>
public abstract class SceneObject(string name)
{
    public string Name { get; } = name;

    /// <summary>Whether the object itself is set to show; it is on screen only when every ancestor is too (<see cref="Shown"/>).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The panel that holds the object, or null at the top of the tree.</summary>
    public Panel? Parent { get; internal set; }

    /// <summary>Whether the object is on screen: it and every panel above it are visible.</summary>
    public bool Shown
    {
        get
        {
            for (SceneObject? node = this; node is not null; node = node.Parent)
            {
                if (!node.Visible)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public override string ToString() => $"{GetType().Name} {Name}";
}
