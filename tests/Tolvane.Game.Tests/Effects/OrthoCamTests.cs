/*
 * Checks how OrthoCam picks the camera's orthographic size for a window shape: a fixed size for
 * common shapes, else the stored preference, else growth until the board is in view. Scene builds
 * each case with its own engine, window size, preference store and board, and the tests then run
 * frames and read the size and the Configured flag. The window and the preference are set before
 * the component exists, so its first frame already sees them.
 */
using System.Numerics;
using QuarnishGames;
using Tolvane.Engine;
using Tolvane.Engine.Services.Logging;
using Tolvane.Engine.Services.Preferences;
using Tolvane.Game.Match;

namespace Tolvane.Game.Tests.Effects;

public class OrthoCamTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own folder,
    /// removed again in Dispose.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tolvane-orthocam-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// The ratio decides, not the pixel count: 1080 by 1920 and 720 by 1280 are both 0.5625 and
    /// both get 4.07.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 4.07f)] // 9:16
    [InlineData(1440, 2960, 4.7f)]  // 9:18.5
    [InlineData(720, 1280, 4.07f)]
    [InlineData(1080, 2340, 4.7f)]  // 9:19.5
    [InlineData(1080, 2160, 4.56f)] // 9:18
    [InlineData(1200, 1500, 3.47f)] // 4:5
    public void ACommonScreenShapeGetsItsSize(int width, int height, float size)
    {
        var (host, camera, ortho) = Scene(width, height, preference: null);
        host.RunFrames(1);
        Assert.Equal(size, camera.OrthographicSize);
        Assert.True(ortho.Configured);
    }

    [Fact]
    public void AnotherShapeTakesTheStoredSize()
    {
        var (host, camera, ortho) = Scene(1000, 1000, preference: 5.5f);
        host.RunFrames(3);
        Assert.Equal(5.5f, camera.OrthographicSize);
        Assert.True(ortho.Configured);
    }

    [Fact]
    public void WithNoStoredSizeTheViewGrowsUntilTheBoardFitsAndTheSizeIsStored()
    {
        var (host, camera, ortho) = Scene(1000, 1000, preference: null);
        host.RunFrames(1);
        // One frame isn't enough here: the size grows over several frames, and Configured stays
        // false until the board fits.
        Assert.False(ortho.Configured);
        Assert.True(host.RunUntil(() => ortho.Configured, 100), "the board never came into view");
        // The board reaches 4 units from the centre of a square view: 3.47 grown in steps of 0.1.
        Assert.InRange(camera.OrthographicSize, 4.0f, 4.1f);
        using (host.Engine.Enter())
            Assert.Equal(camera.OrthographicSize, Prefs.GetFloat(OrthoCam.CameraSizeKey));

        // A later start in the same shape takes it from there at once.
        var (again, secondCamera, _) = Scene(1000, 1000, preference: camera.OrthographicSize);
        // Scene opens a fresh store under a new random folder name, so the size found above is
        // handed over as the preference.
        again.RunFrames(1);
        Assert.Equal(camera.OrthographicSize, secondCamera.OrthographicSize);
    }

    /// <summary>An orthographic camera with the component, and a board 8 units across in front of it.</summary>
    private (HeadlessHost, Camera, OrthoCam) Scene(int width, int height, float? preference)
    {
        var host = new HeadlessHost();
        host.Input.Resize(width, height);
        var prefs = host.Engine.Services.Register(new PreferenceStore(Path.Combine(_folder, Guid.NewGuid().ToString()), new Logger(null, null)));
        // With null the key is left unset, which is the case that makes the view grow.
        if (preference is { } stored)
            prefs.SetFloat(OrthoCam.CameraSizeKey, stored);
        using (host.Engine.Enter())
        {
            var go = new GameObject("Game Camera");
            go.transform.Position = new Vector3(0, 0, -10);
            var camera = go.AddComponent<Camera>();
            camera.Orthographic = true;
            var ortho = go.AddComponent<OrthoCam>();
            var board = new GameObject("Board") { Tag = MatchNames.BoardTag };
            var renderer = board.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshBuilder.Box(new Vector3(8, 8, 0.2f));
            renderer.Material = new Material();
            return (host, camera, ortho);
        }
    }
}
