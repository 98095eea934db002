namespace Quorvex.Tests.Desktop;

/// <summary>A table of cases that each open a real window; skipped, or failed where required, as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.Required && WindowFactAttribute.Missing() is { } missing)
        {
            Skip = WindowFactAttribute.SkipReason(missing);
        }
    }
}
