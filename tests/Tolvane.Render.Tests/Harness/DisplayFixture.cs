namespace Tolvane.Render.Tests.Harness;

/// <summary>
/// One display per test class (<c>IClassFixture&lt;DisplayFixture&gt;</c>): classes run side by
/// side, each with its own Xvfb, and the display is killed when the class is done.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly Lazy<VirtualDisplay> _display = new(VirtualDisplay.Open);

    public VirtualDisplay Display => _display.Value;

    public void Dispose()
    {
        if (_display.IsValueCreated)
            _display.Value.Dispose();
    }
}
