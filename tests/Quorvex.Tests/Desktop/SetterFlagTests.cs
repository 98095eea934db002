using System.Reflection;
using app;
using Quorvex.Desktop.Scene;
using Quorvex.Scenes;
using Quorvex.Storage;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// Every settable property of every type the scene draws, found by reflection, so a new setter that forgets to mark
/// the picture fails here without anyone writing a line for it: set to another value, it must raise the tree's
/// revision, and the still revision exactly when what it changes is part of the kept picture.
/// </summary>
public sealed class SetterFlagTests
{
    /// <summary>Properties whose setters mark nothing themselves, each with why that is right.</summary>
    private static readonly Dictionary<string, string> Exempt = new()
    {
        ["SceneObject.Parent"] = "set only by Panel.Add and Panel.Remove, which mark the panel",
        ["SceneObject.Still"] = "says which picture a node belongs to; the scene sets it around a change of visibility, which marks",
        ["Label.Version"] = "counts the text's changes; the Text setter marks",
        ["Card.Cell"] = "set while the card is placed, before the board holds it (Add marks)",
        ["Card.Destroyed"] = "set as the card is taken off the board (Remove marks)",
        ["Button.Operation"] = "bound once through Bind, which marks",
        ["Button.Fired"] = "counts runs of the operation; not drawn",
        ["TextField.Activity"] = "counts handled keys for the caret's blink, which CaretLit marks",
        ["GameScene.Area"] = "set only by ShowArea, which shows and hides the panels (and that marks)",
        ["GameScene.Arrangement"] = "set only by the layout step, which places every control (marking them) and marks all",
        ["GameScene.Metrics"] = "set only by the layout step, which marks all when the metrics change",
        ["GameScene.Viewport"] = "set only by the layout step, which marks all when the viewport changes",
        ["GameScene.Focus"] = "set only by SetFocus, which sets the fields' Focused (and that marks)",
        ["GameScene.Hover"] = "what the pointer is over, drawn through the control's own Hovered",
        ["GameScene.Moving"] = "asks the loop for the full frame rate; draws nothing",
    };

    /// <summary>Scene types never drawn, each with why.</summary>
    private static readonly Dictionary<Type, string> ExemptTypes = new()
    {
        [typeof(CardTemplate)] = "the pattern cards are copied from; it never stands in the tree",
    };

    /// <summary>Changes drawn over the kept picture, so they never raise the still revision even inside its part.</summary>
    private static readonly HashSet<string> DrawnOverKeptPicture = ["Button.Hovered", "Button.Pressed", "Button.Focused"];

    /// <summary>The scene's own flags and the part of the tree that draws each, when that part is the kept picture.</summary>
    private static readonly HashSet<string> SceneFlagsInStill = ["GameScene.SignedIn", "GameScene.BoardFull"];

    private static readonly Type[] SceneTypes =
    [
        .. new[] { typeof(SceneObject).Assembly, typeof(GameScene).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsPublic && !t.IsAbstract && typeof(SceneObject).IsAssignableFrom(t) && !ExemptTypes.ContainsKey(t)),
        typeof(GameScene),
        typeof(Layer),
    ];

    public static TheoryData<string> Setters()
    {
        var data = new TheoryData<string>();
        foreach (var type in SceneTypes)
        {
            foreach (var property in SettableProperties(type))
            {
                var key = Key(property);
                if (!Exempt.ContainsKey(key))
                {
                    data.Add($"{type.Name}:{property.Name}");
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Setters))]
    public void Each_setter_marks_the_picture_and_the_still_picture_when_it_shows_there(string setter)
    {
        var (typeName, propertyName) = (setter.Split(':')[0], setter.Split(':')[1]);
        var type = SceneTypes.Single(t => t.Name == typeName);
        var property = SettableProperties(type).Single(p => p.Name == propertyName);
        var game = Settled();
        var root = game.Scene.Root;
        var instances = InstancesOf(game.Scene, type).ToArray();
        Assert.NotEmpty(instances);

        foreach (var (instance, inStill) in instances)
        {
            var (revision, still) = (root.Revision, root.StillRevision);
            var before = property.GetValue(instance);
            var after = Another(before, property.PropertyType);

            property.SetMethod!.Invoke(instance, [after]);

            Assert.True(!Equals(property.GetValue(instance), before), $"{setter} on {instance} kept its value; the test's change was not a change");
            Assert.True(root.Revision > revision, $"{setter} on {instance} did not mark the picture changed");
            var expectStill = instance is GameScene ? SceneFlagsInStill.Contains(Key(property)) : inStill && !DrawnOverKeptPicture.Contains(Key(property));
            Assert.True(expectStill == root.StillRevision > still, $"{setter} on {instance} {(expectStill ? "did not mark" : "marked")} the still picture");
        }
    }

    [Fact]
    public void Every_exemption_names_a_setter_that_exists()
    {
        var keys = SceneTypes.SelectMany(SettableProperties).Select(Key).ToHashSet();
        foreach (var name in Exempt.Keys.Concat(DrawnOverKeptPicture).Concat(SceneFlagsInStill))
        {
            Assert.Contains(name, keys);
        }
    }

    private static IEnumerable<PropertyInfo> SettableProperties(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.SetMethod is not null && p.GetIndexParameters().Length == 0);

    /// <summary>The type that declares the property first, so an inherited setter is listed once by its owner's name.</summary>
    private static string Key(PropertyInfo property)
    {
        var declaring = property.GetMethod?.GetBaseDefinition().DeclaringType ?? property.DeclaringType!;
        return $"{declaring.Name}.{property.Name}";
    }

    /// <summary>Every object of the type in the settled scene, each with whether its changes show in the kept picture.</summary>
    private static IEnumerable<(object Instance, bool InStill)> InstancesOf(GameScene scene, Type type)
    {
        if (type == typeof(GameScene))
        {
            yield return (scene, false);
            yield break;
        }
        if (type == typeof(Layer))
        {
            foreach (var layer in scene.Layers)
            {
                yield return (layer, InStill(layer.Panel));
            }
            yield break;
        }
        SceneObject[] nodes = [scene.Root, .. scene.Root.Descendants()];
        foreach (var node in nodes.Where(n => n.GetType() == type))
        {
            yield return (node, InStill(node));
        }
    }

    private static bool InStill(SceneObject node)
    {
        for (SceneObject? n = node; n is not null; n = n.Parent)
        {
            if (n.Still)
            {
                return true;
            }
        }
        return false;
    }

    private static object? Another(object? value, Type type) => value switch
    {
        bool b => !b,
        float f => f == 0 ? 0.5f : f / 2,
        double d => d + 0.5,
        int i => i + 1,
        string s => s + " (changed)",
        null when type == typeof(string) => "set",
        Rect r => r.Offset(3, 4),
        Enum e => Enum.GetValues(type).Cast<object>().First(v => !v.Equals(e)),
        _ => throw new InvalidOperationException($"No other value of {type.Name} to set; teach {nameof(Another)} one or exempt the setter."),
    };

    /// <summary>A scene on its main screen with a card on the board and long rules, its first frames run.</summary>
    private static SceneDriver Settled()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(SavedKeys.IsRules, 1);
        prefs.SetFloat("zan1", MinerKinds.M2.SlotCode);
        prefs.SetFloat("m2", 1);
        var game = new SceneDriver(prefs).Answered();
        game.Scene.Main.readfirst.Text = string.Join('\n', Enumerable.Repeat("A line of the rules.", 200));
        return game.Frames(2);
    }
}
