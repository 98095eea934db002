using Quorvex.Scenes;
using Quorvex.Desktop.Controls;

namespace Quorvex.Desktop.Scene;

/// <summary>How keyboard focus steps through controls in reading order: Tab round the whole layer, the arrows along one group.</summary>
public static class FocusOrder
{
    /// <summary>Whether the keyboard can stand on <paramref name="target"/>: a shown field, or a shown control with an operation.</summary>
    public static bool CanFocus(SceneObject target) => target switch
    {
        Button button => button.Shown && button.Enabled,
        TextField field => field.Shown,
        _ => false,
    };

    /// <summary>
    /// The next focusable after <paramref name="current"/> in <paramref name="order"/> (<paramref name="step"/> 1 or
    /// -1), round from the end to the start; from nothing, or from something not in the order, the first (or last).
    /// Null when nothing in the order can take focus.
    /// </summary>
    public static SceneObject? Step(IReadOnlyList<SceneObject> order, SceneObject? current, int step)
    {
        var count = order.Count;
        if (count == 0)
        {
            return null;
        }
        var at = current is null ? -1 : IndexOf(order, current);
        var index = at < 0 ? (step > 0 ? -1 : count) : at;
        for (var tried = 0; tried < count; tried++)
        {
            index = ((index + step) % count + count) % count;
            if (CanFocus(order[index]))
            {
                return order[index];
            }
        }
        return null;
    }

    /// <summary>
    /// The neighbour of <paramref name="current"/> within <paramref name="group"/> (a list, a row of tabs), stopping at
    /// either end; null when <paramref name="current"/> is not in the group or has no focusable neighbour that way.
    /// </summary>
    public static SceneObject? Along(IReadOnlyList<SceneObject> group, SceneObject current, int step)
    {
        var at = IndexOf(group, current);
        if (at < 0)
        {
            return null;
        }
        for (var index = at + step; index >= 0 && index < group.Count; index += step)
        {
            if (CanFocus(group[index]))
            {
                return group[index];
            }
        }
        return null;
    }

    private static int IndexOf(IReadOnlyList<SceneObject> order, SceneObject target)
    {
        for (var i = 0; i < order.Count; i++)
        {
            if (ReferenceEquals(order[i], target))
            {
                return i;
            }
        }
        return -1;
    }
}
