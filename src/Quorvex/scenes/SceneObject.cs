namespace Quorvex.Scenes;

/// <summary>
/// A named object of the scene: the renderer draws it, the game and tests read and change it. A setter that changes
/// what is drawn calls <see cref="Invalidate"/>, which counts the change on the top of the tree, so a frame loop finds
/// out that the picture changed by comparing one number instead of looking at everything it draws.
/// </summary>
public abstract class SceneObject(string name)
{
    private bool visible = true;

    public string Name { get; } = name;

    /// <summary>Whether the object itself is set to show; it is on screen only when every ancestor is too (<see cref="Shown"/>).</summary>
    public bool Visible
    {
        get => visible;
        set
        {
            if (visible != value)
            {
                visible = value;
                Invalidate();
            }
        }
    }

    /// <summary>The panel that holds the object, or null at the top of the tree.</summary>
    public Panel? Parent { get; internal set; }

    /// <summary>
    /// Whether the object, and everything a panel holds, belongs to the still picture a renderer keeps between frames;
    /// its changes then also raise <see cref="StillRevision"/>.
    /// </summary>
    public bool Still { get; set; }

    /// <summary>Rises with every change below the object; read on the top of the tree, it counts every change of the picture.</summary>
    public long Revision { get; private set; }

    /// <summary>Rises with every change to what the still picture shows; read on the top of the tree.</summary>
    public long StillRevision { get; private set; }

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

    /// <summary>The object at the top of the tree this object is in: itself when nothing holds it.</summary>
    public SceneObject Top
    {
        get
        {
            var node = this;
            while (node.Parent is { } parent)
            {
                node = parent;
            }
            return node;
        }
    }

    /// <summary>
    /// Marks the picture changed: the revision of every node from here to the top rises, and the top's still revision
    /// too when the object belongs to the still picture, unless <paramref name="still"/> is false (a change drawn over
    /// the kept picture, such as hover or a press).
    /// </summary>
    public void Invalidate(bool still = true)
    {
        var inStill = false;
        var node = this;
        while (true)
        {
            inStill |= node.Still;
            node.Revision++;
            if (node.Parent is not { } parent)
            {
                break;
            }
            node = parent;
        }
        if (still && inStill)
        {
            node.StillRevision++;
        }
    }

    /// <summary>Marks everything changed, the still picture included: the size of the screen or the fonts changed.</summary>
    public void InvalidateAll()
    {
        var top = Top;
        top.Revision++;
        top.StillRevision++;
    }

    public override string ToString() => $"{GetType().Name} {Name}";
}
