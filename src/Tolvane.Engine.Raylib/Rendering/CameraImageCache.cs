namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// What a camera drew, kept as an image (<see cref="CameraImages"/>) for as long as nothing it shows
/// has changed, and laid into the frame instead of drawing it again. A software renderer pays for
/// every draw, vertex and triangle on the calling thread, so redrawing an unchanged room or an
/// unchanged display costs more than the rest of the frame; laying the image in costs the same
/// whatever it holds. What it shows is the camera's <see cref="CameraImages.Look"/> and a list of members
/// (<typeparamref name="TMember"/>, compared by value) that change whenever what they draw changes.
/// A camera seen for the first time, or whose look or members changed in the last
/// <c>stillFramesBeforeKeeping</c> frames (it is moving, say), is drawn straight: caching an image
/// that is used once or twice would only add the copy.
/// Laying the image in is the caller's (<see cref="CameraImages.Compose"/>), now or with the
/// rest of the frame (<see cref="FrameImage"/>).
/// </summary>
internal sealed class CameraImageCache<TMember>(CameraImages images, bool overlay, int stillFramesBeforeKeeping = 1) : IDisposable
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
        public long Drawn = -1; // the frame the image was drawn in; -1 while it is not
        public long Unchanged; // the first frame the camera showed what it shows now
        public long LastUsed;
    }

    /// <summary>
    /// The camera's image, if the camera shows what it showed in the last frame: drawn into first
    /// with <paramref name="drawIntoImage"/> where it is not yet (bound with a viewport of the
    /// look's size and cleared to its background, or to nothing for an overlay), then back to the
    /// frame's viewport at (x, y). Null when the camera is to be drawn straight into the frame: it
    /// is new or changed too lately, or the driver cannot draw into images. An image
    /// that stays is settled (<see cref="CameraImages.Settle"/>), with its depth where
    /// <paramref name="depthTested"/>: something drawn after it tests against that depth.
    /// </summary>
    public CameraImages.Kept? Keep(Camera camera, CameraImages.Look look, IReadOnlyList<TMember> members, int x, int y, long frame, bool depthTested, Action drawIntoImage)
    {
        if (_targetsFail)
            return null;
        _entries.TryGetValue(camera, out var entry);
        if (entry is null)
            _entries[camera] = entry = new Entry();
        entry.LastUsed = frame;
        if (entry.Look != look || !entry.Members.SequenceEqual(members))
        {
            entry.Look = look;
            entry.Members.Clear();
            entry.Members.AddRange(members);
            entry.Drawn = -1;
            entry.Unchanged = frame;
            return null;
        }
        if (entry.Drawn < 0 && frame - entry.Unchanged < stillFramesBeforeKeeping)
            return null;
        if (entry.Drawn < 0)
        {
            if (entry.Target is not { } existing || existing.Width != look.Width || existing.Height != look.Height)
            {
                if (entry.Target is { } old)
                    images.Release(old);
                entry.Target = images.CreateTarget(look.Width, look.Height);
            }
            // A driver that cannot draw into a depth texture gets every camera drawn straight, from now on.
            if (entry.Target is not { } fresh)
            {
                _targetsFail = true;
                return null;
            }
            var background = overlay ? new Raylib_cs.Color(0, 0, 0, 0) : GlSpace.ToRaylib(look.Background.WithAlpha(1));
            images.Begin(fresh, background);
            drawIntoImage();
            images.End(x, y, look.Width, look.Height);
            entry.Drawn = frame;
        }
        else if (frame - entry.Drawn >= CameraImages.SettleAfterFrames)
            images.Settle(entry.Target!.Value, colourOnly: !depthTested);
        return new CameraImages.Kept(entry.Target!.Value, entry.Drawn);
    }

    public void Evict(long frame)
    {
        // A destroyed camera (a thrown dart's, say) takes its images with it at once.
        foreach (var (camera, entry) in _entries)
            if (frame - entry.LastUsed > KeepUnusedFrames || camera.IsDestroyed)
                _stale.Add(camera);
        foreach (var camera in _stale)
        {
            if (_entries[camera].Target is { } target)
                images.Release(target);
            _entries.Remove(camera);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            if (entry.Target is { } target)
                images.Release(target);
        _entries.Clear();
    }
}
