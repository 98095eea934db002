namespace Quorvex.Scenes;

/// <summary>A part of the scene that the game shows or hides as a whole (dialogs, tabs, notices, marks), with what it holds.</summary>
public class Panel : SceneObject
{
    private readonly List<SceneObject> children = [];

    public Panel(string name, bool visible = true)
        : base(name) => Visible = visible;

    /// <summary>What the panel holds, in drawing order; they hide with it.</summary>
    public IReadOnlyList<SceneObject> Children => children;

    /// <summary>Puts <paramref name="child"/> inside the panel; an object has one place in the tree, and a panel cannot hold itself.</summary>
    public T Add<T>(T child)
        where T : SceneObject
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.Parent is not null)
        {
            throw new InvalidOperationException($"{child} is already inside {child.Parent}.");
        }
        for (SceneObject? node = this; node is not null; node = node.Parent)
        {
            if (ReferenceEquals(node, child))
            {
                throw new InvalidOperationException($"{child} cannot hold itself.");
            }
        }
        child.Parent = this;
        children.Add(child);
        Invalidate();
        return child;
    }

    /// <summary>Takes <paramref name="child"/> out of the panel; returns false when the panel does not hold it.</summary>
    public bool Remove(SceneObject child)
    {
        if (!ReferenceEquals(child.Parent, this) || !children.Remove(child))
        {
            return false;
        }
        child.Parent = null;
        Invalidate();
        return true;
    }

    /// <summary>Every object below the panel, depth first in drawing order.</summary>
    public IEnumerable<SceneObject> Descendants()
    {
        foreach (var child in children)
        {
            yield return child;
            if (child is Panel panel)
            {
                foreach (var below in panel.Descendants())
                {
                    yield return below;
                }
            }
        }
    }

    public void Show() => Visible = true;

    public void Hide() => Visible = false;

    public void SetActive(bool active) => Visible = active;
}
