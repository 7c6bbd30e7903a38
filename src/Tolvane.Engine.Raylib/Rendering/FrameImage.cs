namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// The whole frame kept as one image while every camera in it is laid in unchanged from its own
/// image (the match between throws): one draw a frame then, instead of a clear and a draw per
/// camera. The cameras' layers are held back until the end of the frame, or until a camera that
/// has to be drawn straight comes, when the ones held so far go into the frame first, in order.
/// </summary>
internal sealed class FrameImage(CameraImages images) : IDisposable
{
    /// <summary>
    /// One camera's part of the frame: its viewport cleared as it clears, then its image laid in
    /// (none for a camera with nothing to draw).
    /// </summary>
    public readonly record struct Layer(int X, int Y, int Width, int Height, CameraClearFlags Clears, Color Background, CameraImages.Kept? Image);

    private readonly List<Layer> _layers = [];
    private readonly List<Layer> _lastFrame = [];
    private CameraImages.Target? _target;
    private bool _drawn;
    private int _shownSinceDrawn;
    private bool _holding;

    public void BeginFrame()
    {
        _layers.Clear();
        _holding = true;
    }

    /// <summary>Holds the layer back for the end of the frame; false when it is to be laid in now.</summary>
    public bool Hold(Layer layer)
    {
        if (_holding)
            _layers.Add(layer);
        return _holding;
    }

    /// <summary>A camera is drawn straight: the layers held so far are laid in first, and this frame is not kept.</summary>
    public void Release(Action<Layer> layIn)
    {
        if (!_holding)
            return;
        foreach (var layer in _layers)
            layIn(layer);
        _holding = false;
        _lastFrame.Clear();
        _drawn = false;
    }

    /// <summary>
    /// Lays the held layers in through the frame's image: as drawn for the last frame when they are
    /// the same, otherwise drawn into it first. Drawing them into the image rather than the window
    /// costs only the one draw that lays the image in, and the next frame, likely the same, then
    /// needs nothing else.
    /// </summary>
    /// <returns>Whether the frame's image was laid in, covering the whole frame.</returns>
    public bool EndFrame(int width, int height, Action<Layer> layIn)
    {
        if (!_holding || _layers.Count == 0)
            return false;
        if (!_layers.SequenceEqual(_lastFrame))
            _drawn = false;
        _lastFrame.Clear();
        _lastFrame.AddRange(_layers);
        if (!_drawn)
        {
            if (_target is not { } existing || existing.Width != width || existing.Height != height)
            {
                if (_target is { } old)
                    images.Release(old);
                _target = images.CreateTarget(width, height);
            }
            if (_target is not { } fresh)
            {
                foreach (var layer in _layers)
                    layIn(layer);
                return false;
            }
            images.Begin(fresh, new Raylib_cs.Color(0, 0, 0, 255));
            foreach (var layer in _layers)
                layIn(layer);
            images.End(0, 0, width, height);
            _drawn = true;
            _shownSinceDrawn = 0;
        }
        // Nothing is drawn over the frame's image, so its depth is not kept.
        if (++_shownSinceDrawn >= CameraImages.SettleAfterFrames)
            images.Settle(_target!.Value, colourOnly: true);
        images.Show(_target!.Value);
        return true;
    }

    public void Dispose()
    {
        if (_target is { } target)
            images.Release(target);
        _target = null;
    }
}
