/*
 * Picks how much of the world the orthographic camera shows, so that the board fits the window.
 * Start and any later change of window size run Configure, which takes a size from the ratio table
 * or, failing that, the saved preference. With neither, Update widens the view one step a frame
 * until BoardInView passes, then saves the size it reached. _configured tells Update whether that
 * search is over.
 */
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Game;
using Tolvane.Game.Match;

namespace QuarnishGames;

/// <summary>
/// Sizes the orthographic match camera for the window's aspect ratio from a table of common
/// ratios; for any other ratio it grows the view until the board fits and remembers the size in
/// "CameraSize". A desktop window can be resized, so a new ratio is looked up again.
/// </summary>
public sealed class OrthoCam : Behaviour
{
    public float Aspect4X5Size = 3.47f;
    public float Aspect3X4Size = 3.47f;
    public float Aspect2X3Size = 3.47f;
    public float Aspect10X16Size = 3.7f;
    public float Aspect9X16Size = 4.07f;
    public float Aspect9X15Size = 3.9f;
    public float Aspect9X17Size = 4.4f;
    public float Aspect9X185Size = 4.7f;
    public float Aspect9X18Size = 4.56f;
    public float Aspect9X19Size = 4.86f;
    public float Aspect9X195Size = 4.7f;

    public const string CameraSizeKey = "CameraSize";

    private bool _configured;
    private Camera? _camera;
    private (int Width, int Height) _sizedFor;

    public bool Configured => _configured;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        Configure();
    }

    private void Configure()
    {
        if (_camera is null)
            return;
        // Noted before the lookup, so Update calls Configure once for a new window size and not on
        // each frame.
        _sizedFor = (Screen.Width, Screen.Height);
        _configured = true;
        // The search in Update can only enlarge the view, so it has to start again from a small
        // size: a board that needs 3.75 fits after three steps, at about 3.77.
        _camera.OrthographicSize = 3.47f;
        float r = Screen.Width / (float)Screen.Height;
        if (SizeForAspect(r) is { } size)
            _camera.OrthographicSize = size;
        else if (Prefs.HasKey(CameraSizeKey))
            _camera.OrthographicSize = Prefs.GetFloat(CameraSizeKey);
        else
            _configured = false;
    }

    /// <summary>The size of the first listed ratio that is nearly <paramref name="r"/>, or null.</summary>
    public float? SizeForAspect(float r)
    {
        (float Ratio, float Size)[] table =
        [
            (0.8f, Aspect4X5Size), (0.75f, Aspect3X4Size), (0.67f, Aspect2X3Size), (0.625f, Aspect10X16Size),
            (0.5859f, Aspect9X16Size), (0.5625f, Aspect9X16Size), (0.6f, Aspect9X15Size), (0.5294f, Aspect9X17Size),
            (0.48649f, Aspect9X185Size), (0.4758757f, Aspect9X19Size), (0.46154f, Aspect9X195Size), (0.5f, Aspect9X18Size),
        ];
        // The first match wins, not the nearest, so the order counts: 0.48 is closer to 0.4758757
        // but takes the size of the earlier 0.48649.
        foreach (var (ratio, size) in table)
        {
            if (NearlyEqual(r, ratio))
                return size;
        }
        return null;
    }

    /// <summary>
    /// The difference is divided by the sum, so the limit is about 2% of the mean: 0.55 against
    /// 0.5625 gives 0.0125 / 1.1125, about 0.011, and fails.
    /// </summary>
    private static bool NearlyEqual(float a, float b) =>
        a == b || (a != 0 && b != 0 && MathF.Abs(a - b) / (MathF.Abs(a) + MathF.Abs(b)) < 0.01f);

    protected override void Update()
    {
        if (_camera is null)
            return;
        if (_sizedFor != (Screen.Width, Screen.Height))
            Configure();
        // While no tagged board exists the search stays open and is tried again next frame.
        if (_configured || !_camera.Orthographic || GameObject.FindWithTag(MatchNames.BoardTag) is not { } board)
            return;
        if (!BoardInView(board))
        {
            _camera.OrthographicSize += 0.1f;
            return;
        }
        _configured = true;
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "New ApectRatio: {0} - Camera: {1} - Screen {2}x{3}",
            Screen.Width / (float)Screen.Height, _camera.OrthographicSize, Screen.Width, Screen.Height));
        Prefs.SetFloat(CameraSizeKey, _camera.OrthographicSize);
    }

    private bool BoardInView(GameObject board)
    {
        // A single tested corner outside 0 to 1 fails the board; one without mesh renderers
        // passes.
        foreach (var renderer in board.GetComponentsInChildren<MeshRenderer>())
        {
            var bounds = renderer.WorldBounds;
            foreach (var corner in (ReadOnlySpan<System.Numerics.Vector3>)[bounds.Min, bounds.Max])
            {
                var v = _camera!.WorldToViewportPoint(corner);
                if (v.X < 0 || v.X > 1 || v.Y < 0 || v.Y > 1)
                    return false;
            }
        }
        return true;
    }
}
