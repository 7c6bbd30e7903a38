using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Throwing;

namespace Tolvane.Game.Tests.Throwing;

public class ViewportCameraTests
{
    /// <summary>
    /// A point straight ahead of a dart camera, at the centre of its unshifted image, is drawn at
    /// (0.5 − ox, 0.5 − oy) of the window: how a held dart is drawn above the pointer.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, -0.3f)]
    [InlineData(-0.35f, 0.25f)]
    [InlineData(0.45f, 0.45f)]
    public void AnOffsetMovesTheImageAndTheCameraDrawsOnlyWhereItLands(float ox, float oy)
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        using (host.Engine.Enter())
        {
            var go = new GameObject("Dart Camera");
            var camera = go.AddComponent<Camera>();
            camera.FieldOfView = 14;
            var shifter = go.AddComponent<ViewportCamera>();
            shifter.Follow(null);
            shifter.viewportOffset = new Vector2(ox, oy);
            var screen = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
            Assert.Equal(0.5f - ox, screen.X / Screen.Width, 3);
            Assert.Equal(0.5f - oy, screen.Y / Screen.Height, 3);
            // The rectangle keeps the side the image moved towards.
            Assert.Equal(1 - MathF.Abs(ox), camera.Rect.Width, 5);
            Assert.Equal(ox < 0 ? -ox : 0, camera.Rect.X, 5);
        }
    }

    [Theory]
    [InlineData(1f, 0f, 0.001f, 1f)]
    [InlineData(-1f, 0f, 0.001f, 1f)]
    [InlineData(0f, 1f, 1f, 0.001f)]
    [InlineData(0f, -1f, 1f, 0.001f)]
    public void AnOffsetOfAWholeScreenLeavesASliverNotNothing(float ox, float oy, float width, float height)
    {
        var (rect, shift) = ViewportCamera.ShiftedViewport(new Vector2(ox, oy));
        Assert.Equal((width, height), (rect.Width, rect.Height));
        Assert.True(Matrix4x4.Invert(shift, out _), "the shift stays invertible");
    }
}
