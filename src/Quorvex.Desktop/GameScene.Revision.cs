using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using app;
using Quorvex.Scenes;

namespace Quorvex.Desktop;

/// <summary>
/// Tells the loop that the picture changed: after each update the scene takes a snapshot of everything it draws
/// from (texts, visibility, hover, presses, focus and caret, scrolling, layout, the board) and bumps
/// <see cref="Revision"/> when the snapshot differs from the last one. Motion that depends only on time (fans,
/// blinking, toasts sliding in) is the renderer's to report.
/// </summary>
public sealed partial class GameScene
{
    private Label[]? labels;
    private Panel[]? panels;
    private long[] snapshot = [];
    private long[] previous = [];

    /// <summary>Rises whenever anything the scene shows changed since the last update.</summary>
    public long Revision { get; private set; }

    /// <summary>Compares the picture with the last update's; call once the update and the layout are done.</summary>
    public void Settle()
    {
        labels ??= FieldsOf<Label>(Main, Shop);
        panels ??= FieldsOf<Panel>(Main, Shop);
        var size = labels.Length + panels.Length + 16 + 4 * CountButtons() + 6 * CountFields() + 2 * Layers.Length * 2;
        if (snapshot.Length != size)
        {
            snapshot = new long[size];
            previous = new long[size];
            Revision++;
        }
        var i = 0;
        foreach (var label in labels)
        {
            snapshot[i++] = label.Version;
        }
        foreach (var panel in panels)
        {
            snapshot[i++] = panel.Visible ? 1 : 0;
        }
        snapshot[i++] = (long)Area;
        snapshot[i++] = Engine.Scene.Version;
        snapshot[i++] = (SignedIn ? 1 : 0) | (BoardFull ? 2 : 0) | (QuitHintShown ? 4 : 0);
        snapshot[i++] = (long)Hover;
        snapshot[i++] = BitConverter.SingleToInt32Bits(Viewport.Scale);
        snapshot[i++] = BitConverter.SingleToInt32Bits(Viewport.OffsetX);
        snapshot[i++] = BitConverter.SingleToInt32Bits(Viewport.OffsetY);
        snapshot[i++] = Metrics?.Generation ?? -1;
        snapshot[i++] = RulesScroll.Offset.GetHashCode();
        snapshot[i++] = RulesScroll.ContentHeight.GetHashCode();
        snapshot[i++] = InfoScroll.Offset.GetHashCode();
        snapshot[i++] = InfoScroll.ContentHeight.GetHashCode();
        snapshot[i++] = Focus is null ? -1 : Focus.GetHashCode();
        snapshot[i++] = SaveProblem?.GetHashCode() ?? 0;
        i += 2;
        foreach (var layer in Layers)
        {
            snapshot[i++] = layer.Shown ? 1 : 0;
            snapshot[i++] = layer.Main?.GetHashCode() ?? 0;
            foreach (var button in layer.Buttons)
            {
                snapshot[i++] = button.Shown ? 1 : 0;
                snapshot[i++] = (button.Hovered ? 1 : 0) | (button.Pressed ? 2 : 0);
                snapshot[i++] = button.Fired;
                snapshot[i++] = button.Caption.GetHashCode();
            }
            foreach (var field in layer.Fields)
            {
                snapshot[i++] = field.Shown ? 1 : 0;
                snapshot[i++] = field.Focused ? 1 : 0;
                snapshot[i++] = field.Activity;
                snapshot[i++] = (uint)field.Editor.Caret | ((long)field.Editor.Anchor << 32);
                snapshot[i++] = BitConverter.SingleToInt32Bits(field.Scroll);
                snapshot[i++] = field.Version;
            }
            i += 2;
        }
        if (!snapshot.AsSpan().SequenceEqual(previous))
        {
            Revision++;
            (snapshot, previous) = (previous, snapshot);
        }
    }

    // Plain loops: these run every frame, and a LINQ sum allocates its enumerator until the JIT has tiered it up.
    private int CountButtons()
    {
        var count = 0;
        foreach (var layer in Layers)
        {
            count += layer.Buttons.Length;
        }
        return count;
    }

    private int CountFields()
    {
        var count = 0;
        foreach (var layer in Layers)
        {
            count += layer.Fields.Length;
        }
        return count;
    }

    /// <summary>Every object of type <typeparamref name="T"/> the two controllers hold, found once.</summary>
    private static T[] FieldsOf<T>(Scripting main, Purchasing shop) => [.. ValuesOf<T>(typeof(Scripting), main), .. ValuesOf<T>(typeof(Purchasing), shop)];

    // The controllers' public fields are named by a compile-time type, so a trimmed build keeps them.
    private static IEnumerable<T> ValuesOf<T>([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type, object owner) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.GetValue(owner)).OfType<T>();
}
