namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// What a camera drew, kept as an image (<see cref="CameraImages"/>) for as long as nothing it shows
/// has changed, and laid into the frame instead of drawing it again. A software renderer pays for
/// every draw, vertex and triangle on the calling thread, so redrawing an unchanged room or an
/// unchanged display costs more than the rest of the frame; laying the image in costs the same
/// whatever it holds. What it shows is the camera's <see cref="CameraImages.Look"/> and a list of members
/// (<typeparamref name="TMember"/>, compared by value) that change whenever what they draw changes.
/// A camera seen for the first time, or whose look or members changed since the last frame (it is
/// moving, say), is drawn straight: caching an image that is used once would only add the copy.
/// </summary>
internal sealed class CameraImageCache<TMember>(CameraImages images, bool overlay) : IDisposable
    where TMember : IEquatable<TMember>
{
    // Images are big (a colour and a depth texture the camera's size): one unused for a second goes.
    private const int KeepUnusedFrames = 60;
    private readonly Dictionary<Camera, Entry> _entries = [];
    private readonly List<Camera> _stale = [];
    private bool _targetsFail;

    private sealed class Entry
    {
        public CameraImages.Target? Target;
        public CameraImages.Look Look;
        public readonly List<TMember> Members = [];
        public bool Cached;
        public long LastUsed;
    }

    /// <summary>
    /// Draws the camera with <paramref name="draw"/>: straight into the frame while its look or
    /// members change from frame to frame, otherwise once into the image (bound with a viewport of
    /// the look's size and cleared to its background, or to nothing for an overlay), which is then
    /// laid into the frame's viewport at (x, y).
    /// </summary>
    /// <param name="draw">Draws the camera's members; told whether it draws into the image.</param>
    /// <returns>Whether the image was laid in (rather than the camera drawn straight into the frame).</returns>
    public bool Draw(Camera camera, CameraImages.Look look, IReadOnlyList<TMember> members, int x, int y, long frame, Action<bool> draw)
    {
        if (_targetsFail)
        {
            draw(false);
            return false;
        }
        _entries.TryGetValue(camera, out var entry);
        if (entry is null)
            _entries[camera] = entry = new Entry();
        entry.LastUsed = frame;
        if (entry.Look != look || !entry.Members.SequenceEqual(members))
        {
            entry.Look = look;
            entry.Members.Clear();
            entry.Members.AddRange(members);
            entry.Cached = false;
            draw(false);
            return false;
        }
        if (!entry.Cached)
        {
            if (entry.Target is not { } existing || existing.Width != look.Width || existing.Height != look.Height)
            {
                entry.Target?.Unload();
                entry.Target = CameraImages.Target.Create(look.Width, look.Height);
            }
            // A driver that cannot draw into a depth texture gets every camera drawn straight, from now on.
            if (entry.Target is not { } fresh)
            {
                _targetsFail = true;
                draw(false);
                return false;
            }
            var background = overlay ? new Raylib_cs.Color(0, 0, 0, 0) : GlSpace.ToRaylib(look.Background.WithAlpha(1));
            images.Begin(fresh, background);
            draw(true);
            images.End(x, y, look.Width, look.Height);
            entry.Cached = true;
        }
        images.Compose(entry.Target!.Value, overlay);
        return true;
    }

    public void Evict(long frame)
    {
        // A destroyed camera (a thrown dart's, say) takes its images with it at once.
        foreach (var (camera, entry) in _entries)
            if (frame - entry.LastUsed > KeepUnusedFrames || camera.IsDestroyed)
                _stale.Add(camera);
        foreach (var camera in _stale)
        {
            _entries[camera].Target?.Unload();
            _entries.Remove(camera);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            entry.Target?.Unload();
        _entries.Clear();
    }
}
