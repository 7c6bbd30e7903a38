using System.Numerics;
using System.Text;
using Tolvane.Engine;
using Tolvane.Render.Tests.Harness;

namespace Tolvane.Render.Tests;

/// <summary>Real X input into a window hosted in the test process, read back through the engine's input.</summary>
[Collection(nameof(InProcessWindow))]
public class InputTests(DisplayFixture fixture)
{
    private sealed class Recorder : Behaviour
    {
        public StringBuilder Typed { get; } = new();
        public bool BackPressed { get; private set; }
        public bool PointerWentDown { get; private set; }
        public Vector2 PointerAtDown { get; private set; }

        protected override void Update()
        {
            Typed.Append(Input.TypedText);
            BackPressed |= Input.BackPressed;
            if (Input.PointerWentDown)
            {
                PointerWentDown = true;
                PointerAtDown = Input.PointerPosition;
            }
        }
    }

    [RenderFact]
    public void Keys_typed_text_and_the_pointer_reach_the_engine()
    {
        Recorder recorder = null!;
        using var run = new WindowRun(fixture.Display, _ =>
        {
            new GameObject("Camera").AddComponent<Camera>();
            recorder = new GameObject("Recorder").AddComponent<Recorder>();
        });
        run.Frames(2);
        using var x = new XInput(fixture.Display.Name);
        var window = x.FindWindow(GameProcess.WindowTitle)!;
        x.MovePointer(window.X + 30, window.Y + 40);
        // Each key goes down and up before the window polls: short presses must not be lost.
        foreach (var key in new[] { "a", "b", "BackSpace", "Return", "Escape" })
        {
            x.Key(key, down: true);
            x.Key(key, down: false);
        }
        x.Button(1, down: true);
        Assert.True(run.WithinGameSeconds(() => recorder.Typed.Length >= 4 && recorder.BackPressed && recorder.PointerWentDown, 10),
            $"typed \"{recorder.Typed}\", back {recorder.BackPressed}, pointer {recorder.PointerWentDown}");
        x.Button(1, down: false);

        Assert.Equal("ab\b\n", recorder.Typed.ToString());
        // Pixels from the bottom left: 40 below the top of a 240-pixel window is 200 above its bottom.
        Assert.Equal(new Vector2(30, 200), recorder.PointerAtDown);
    }
}
