namespace Tolvane.Render.Tests.Harness;

/// <summary>
/// A render test: skipped on a machine with no display and no Xvfb, except in CI, where it runs
/// and fails instead.
/// </summary>
public sealed class RenderFactAttribute : FactAttribute
{
    public RenderFactAttribute()
    {
        if (!VirtualDisplay.IsCi && VirtualDisplay.UnavailableReason is { } reason)
            Skip = reason;
    }
}

/// <inheritdoc cref="RenderFactAttribute"/>
public sealed class RenderTheoryAttribute : TheoryAttribute
{
    public RenderTheoryAttribute()
    {
        if (!VirtualDisplay.IsCi && VirtualDisplay.UnavailableReason is { } reason)
            Skip = reason;
    }
}
