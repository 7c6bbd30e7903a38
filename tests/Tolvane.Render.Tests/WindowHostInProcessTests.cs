/*
 * Drives a window host inside the test process through WindowRun and checks its frame control and
 * what it reports of the graphics device. Each test hands WindowRun a callback that fills the
 * scene, asks for frames, then reads the results from the host and its engine. QuitAtFrame sits in
 * the scene, so the quit comes from a behaviour's own update and not from the test.
 */
using Tolvane.Engine;
using Tolvane.Engine.Services.Platform;
using Tolvane.Render.Tests.Harness;

namespace Tolvane.Render.Tests;

/// <summary>The window host offers what the headless host offers: frames on request, conditions, the game quitting.</summary>
[Collection(nameof(InProcessWindow))]
public class WindowHostInProcessTests(DisplayFixture fixture)
{
    private sealed class QuitAtFrame : Behaviour
    {
        public long Frame { get; set; }

        protected override void Update()
        {
            if (Time.FrameCount == Frame)
                Application.Quit();
        }
    }

    [RenderFact]
    public void Runs_frames_until_a_condition_and_stops_when_the_game_quits()
    {
        using var run = new WindowRun(fixture.Display, _ =>
        {
            new GameObject("Camera").AddComponent<Camera>();
            new GameObject("Quitter").AddComponent<QuitAtFrame>().Frame = 8;
        });
        Assert.True(run.Host.RunUntil(() => Time.FrameCount == 5, maxFrames: 20));
        run.Host.RunFrames(100);
        Assert.True(run.Host.Engine.HasQuit);
        Assert.Equal(8, run.Host.FrameCount);
        // The condition holds at once, yet the answer is false: a host whose game has quit does
        // not report success.
        Assert.False(run.Host.RunUntil(() => true, maxFrames: 5));
    }

    [RenderFact]
    public void Describes_the_graphics_device_to_the_platform_services()
    {
        using var run = new WindowRun(fixture.Display, _ => new GameObject("Camera").AddComponent<Camera>());
        var device = run.Host.Engine.Services.Register<IDeviceInfo>(new DesktopDeviceInfo());
        // The service is registered after the host was built, so a frame runs before its Graphics
        // is read.
        run.Frames(1);
        Assert.NotEqual(GraphicsInfo.None.DeviceName, device.Graphics.DeviceName);
        Assert.StartsWith("OpenGL ", device.Graphics.DeviceVersion);
        Assert.True(device.Graphics.MaxTextureSize >= 2048, $"max texture size {device.Graphics.MaxTextureSize}");
    }
}
