namespace Quorvex.Scenes;

/// <summary>A text label. <see cref="Version"/> rises on every real change so its laid-out text can be kept until then.</summary>
public class Label(string name, string text = "") : SceneObject(name)
{
    private string text = text;

    public int Version { get; private set; }

    public virtual string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, text) || string.Equals(value, text, StringComparison.Ordinal))
            {
                return;
            }
            text = value;
            Version++;
            Invalidate();
        }
    }
}
