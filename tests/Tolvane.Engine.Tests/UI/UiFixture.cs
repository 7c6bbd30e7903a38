using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

/// <summary>
/// A headless engine with a 540 x 960 window and one camera (a UI camera, or a perspective camera
/// looking at a tilted panel), plus helpers to put clickable items in the scene and to press,
/// move and release the pointer over world points.
/// </summary>
internal sealed class UiFixture
{
    public const int Layer = 5;

    private UiFixture(HeadlessHost host, Camera camera)
    {
        Host = host;
        Camera = camera;
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public RecordingLog Log { get; } = new();

    public Engine Engine => Host.Engine;

    public ScriptedInput Input => Host.Input;

    public UiSystem Ui => UiSystem.For(Engine);

    /// <summary>An orthographic UI camera at z -500 showing the 540 x 960 reference.</summary>
    public static UiFixture Orthographic()
    {
        var host = Start();
        var camera = host.In(() => UiCamera.Create("UI Camera", Layer).Camera);
        var fixture = new UiFixture(host, camera);
        host.Engine.Log = fixture.Log;
        host.RunFrames(1);
        return fixture;
    }

    /// <summary>A perspective camera at (0, 1, -4) looking down at the origin, as at a menu panel.</summary>
    public static UiFixture Perspective()
    {
        var host = Start();
        var camera = host.In(() =>
        {
            var go = new GameObject("Menu Camera");
            go.transform.Position = new Vector3(0, 1, -4);
            go.transform.LookAt(Vector3.Zero);
            var c = go.AddComponent<Camera>();
            c.CullingMask = 1 << Layer;
            c.FieldOfView = 50;
            return c;
        });
        var fixture = new UiFixture(host, camera);
        host.Engine.Log = fixture.Log;
        host.RunFrames(1);
        return fixture;
    }

    private static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        host.Input.Resize(540, 960);
        host.RunFrames(1);
        return host;
    }

    public T In<T>(Func<T> build) => Host.In(build);

    public void In(Action build) => Host.In(build);

    /// <summary>A clickable item <paramref name="size"/> big at <paramref name="position"/> on the UI layer.</summary>
    public Clickable Item(string name, Vector3 position, Vector2 size, Transform? parent = null, Quaternion? rotation = null) => In(() =>
    {
        var go = new GameObject(name) { Layer = Layer };
        if (parent is not null)
            go.transform.SetParent(parent, false);
        go.transform.LocalPosition = position;
        go.transform.LocalRotation = rotation ?? Quaternion.Identity;
        var c = go.AddComponent<Clickable>();
        c.Size = size;
        return c;
    });

    public Vector2 ScreenOf(Vector3 world) => In(() =>
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    });

    public Vector2 ScreenOf(Component c, Vector2 local = default) => In(() => ScreenOf(c.transform.TransformPoint(new Vector3(local, 0))));

    public void Press(Vector2 screen)
    {
        Input.Press(screen);
        Host.RunFrames(1);
    }

    public void MoveTo(Vector2 screen, int frames = 1)
    {
        var from = Engine.Input.PointerPosition;
        for (int i = 1; i <= frames; i++)
        {
            Input.Move(Vector2.Lerp(from, screen, i / (float)frames));
            Host.RunFrames(1);
        }
    }

    public void Release()
    {
        Input.Release();
        Host.RunFrames(1);
    }

    public void Tap(Vector2 screen)
    {
        Press(screen);
        Release();
    }

    /// <summary>Counts the clicks of an item.</summary>
    public static Func<int> CountClicks(Clickable item)
    {
        int clicks = 0;
        item.Clicked.AddListener(() => clicks++);
        return () => clicks;
    }
}
