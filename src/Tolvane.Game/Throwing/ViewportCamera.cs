using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Game.Throwing;

/// <summary>
/// The camera of one dart. It follows the dart sideways and up, and draws only inside a rectangle
/// of the screen while keeping the full-screen image, shifted by <see cref="viewportOffset"/>: so
/// the dart can be shown at any point of the screen (above the finger while held, over the board
/// point the match camera would show in flight).
/// </summary>
public sealed class ViewportCamera : Behaviour
{
    public Dart? dart;

    private Vector2 _viewportOffset;
    private Transform? _transform;
    private Vector3 camPos;
    private Camera? _camera;

    /// <summary>The shift of the rendered image, as a fraction of the screen; applied at once, so a new dart is drawn in place in its first frame.</summary>
    public Vector2 viewportOffset
    {
        get => _viewportOffset;
        set
        {
            _viewportOffset = value;
            if (_camera is not null)
                ApplyOffset(_camera);
        }
    }

    /// <summary>Starts following <paramref name="followed"/> from where this camera was placed.</summary>
    public void Follow(Dart? followed)
    {
        dart = followed;
        _transform = transform;
        camPos = _transform.Position;
        _camera = GetComponent<Camera>();
        if (_camera is not null)
            ApplyOffset(_camera);
    }

    /// <summary>After every other update and just before the cameras draw: follow the dart, shift the image.</summary>
    protected override void LateUpdate()
    {
        if (dart is { IsDestroyed: false } && _transform is not null)
        {
            var p = dart.transform.Position;
            _transform.Position = new Vector3(p.X, p.Y, camPos.Z);
        }
        if (_camera is not null)
            ApplyOffset(_camera);
    }

    private void ApplyOffset(Camera camera)
    {
        var (rect, shift) = ShiftedViewport(viewportOffset);
        camera.Rect = Rect.Unit;
        camera.ResetProjectionMatrix();
        var projection = camera.ProjectionMatrix;
        camera.Rect = rect;
        // Row vectors: the projection applies first, then the shift.
        camera.ProjectionMatrix = projection * shift;
    }

    /// <summary>
    /// The rectangle the camera draws in and the matrix that moves the full-screen image into it,
    /// for an offset (ox, oy): the image is cut on the side it moves away from. A side of exactly 0
    /// becomes 0.001.
    /// </summary>
    public static (Rect Rect, Matrix4x4 Shift) ShiftedViewport(Vector2 offset)
    {
        float x = 0, y = 0, width = 1, height = 1, a, b;
        if (offset.Y >= 0)
        {
            height = 1 - offset.Y;
            a = 1;
        }
        else
        {
            y = -offset.Y;
            height = offset.Y + 1;
            a = -1;
        }
        if (offset.X >= 0)
        {
            width = 1 - offset.X;
            b = 1;
        }
        else
        {
            x = -offset.X;
            width = offset.X + 1;
            b = -1;
        }
        if (width == 0)
            width = 0.001f;
        if (height == 0)
            height = 0.001f;
        // Translation-rotation-scale: scale first, then move.
        var shift = Matrix4x4.CreateScale(1 / width, 1 / height, 1)
            * Matrix4x4.CreateTranslation(b * (1 - 1 / width), a * (1 - 1 / height), 0);
        return (new Rect(x, y, width, height), shift);
    }
}
