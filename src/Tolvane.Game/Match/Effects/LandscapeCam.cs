using System.Collections;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Throwing;
using Tolvane.Rules.Board;

namespace Tolvane.Game.Match.Effects;

/// <summary>
/// The photo view: turning the window landscape (wider than tall) pauses the match and shows the
/// last dart close up through <see cref="MyCam"/>, a pivot at the dart whose child camera looks at
/// it; tilting (the accelerometer, or its stand-in) swings the view round the dart. Turning back
/// resumes the match in the state it paused in. "takePhoto" on this object ends in
/// <see cref="TakePhoto"/>, which saves the picture as "Screenshot.png" in the data folder.
/// </summary>
public sealed class LandscapeCam : Behaviour
{
    public const string PhotoClip = "takePhoto";
    public const string ScreenshotFile = "Screenshot.png";

    public Vector3 restPosition = new(0, 0, -1);
    public Quaternion calibrationRotation = Quaternion.Identity;
    public Vector3 acceleratorSnapshot;
    public bool Cal;

    /// <summary>The full-screen frame, drawn by <see cref="DisplayCamera"/>.</summary>
    public SpriteRenderer? vin;
    public Camera? DisplayCamera;
    public Clickable? Reset;
    public Clickable? Photo;
    public GameObject? ShareBox;
    public bool adHidden;
    public DeviceOrientation lastOrientation;
    public GameObject? MyCam;
    public int sizeFilter = 15;
    public Vector3[]? filter;
    public Vector3 filterSum = Vector3.Zero;
    public int posFilter;
    public int qSamples;
    public float angle;
    public bool PhotoTaken;

    protected override void Start()
    {
        FitFrame();
        Reset?.Clicked.AddListener(Calibrate);
        Photo?.Clicked.AddListener(PlayAnimation);
    }

    protected override void OnDestroy()
    {
        Reset?.Clicked.RemoveListener(Calibrate);
        Photo?.Clicked.RemoveListener(PlayAnimation);
    }

    protected override void Update()
    {
        if (MyCam is null)
            return;
        adHidden = MyCam.ActiveSelf;
        var orientation = Input.Orientation;
        var game = GameManager.Instance;
        if (orientation == DeviceOrientation.LandscapeLeft)
        {
            if (game is null || LandedScoringDart(game) is not { } dart)
                return;
            MyCam.transform.Position = dart.transform.Position;
            game.PauseState(true);
            if (!MyCam.ActiveSelf)
            {
                MyCam.SetActive(true);
                FitFrame();
            }
            var s = MovingAverage(Vector3.Transform(Reading(), calibrationRotation));
            if (!Cal || orientation != lastOrientation)
            {
                lastOrientation = orientation;
                Calibrate();
            }
            MyCam.transform.Rotation = Transform.LookRotation(new Vector3(-s.Y, s.X, -s.Z), Vector3.UnitY);
        }
        else if (MyCam.ActiveSelf)
        {
            angle = 0;
            lastOrientation = orientation;
            game?.PauseState(false);
            MyCam.SetActive(false);
            MyCam.transform.LocalRotation = Euler.ToQuaternion(new Vector3(0, 0, angle));
            PhotoTaken = false;
            ShareBox?.SetActive(false);
            Cal = false;
        }
    }

    /// <summary>The current participant's last dart when it has landed in the scoring area.</summary>
    private static Dart? LandedScoringDart(GameManager game)
    {
        if (game.Players.Count == 0 || game.GetCurrentPlayer().LastDart() is not { } dart)
            return null;
        return dart.GetDartState() == DartStates.Hit && dart.BoardComponent != BoardComponent.ComponentMiss ? dart : null;
    }

    /// <summary>Takes the way the device is held now as the rest pose.</summary>
    public void Calibrate()
    {
        MatchAudio.Play("cameraForward");
        acceleratorSnapshot = Reading();
        calibrationRotation = FromTo(acceleratorSnapshot, restPosition);
        Cal = true;
    }

    public void PlayAnimation() => GetComponent<Animation>()?.Play(PhotoClip);

    /// <summary>Called by "takePhoto": saves the next finished frame.</summary>
    public void TakePhoto() => StartCoroutine(Screenshot());

    private IEnumerator Screenshot()
    {
        yield return new WaitForEndOfFrame();
        Application.CaptureScreenshot(ScreenshotFile);
        PhotoTaken = true;
        ShareBox?.SetActive(true);
    }

    /// <summary>The mean of the last <see cref="sizeFilter"/> samples (of as many as there have been, at first).</summary>
    public Vector3 MovingAverage(Vector3 sample)
    {
        if (filter is null)
        {
            filter = new Vector3[sizeFilter];
            filterSum = Vector3.Zero;
        }
        filterSum += sample - filter[posFilter];
        filter[posFilter] = sample;
        posFilter++;
        qSamples = Math.Max(qSamples, posFilter);
        posFilter %= sizeFilter;
        return filterSum / qSamples;
    }

    /// <summary>The accelerometer's direction; a zero reading (no sensor) counts as the rest pose.</summary>
    private Vector3 Reading()
    {
        var a = Input.Acceleration;
        return a.LengthSquared() > 1e-12f ? Vector3.Normalize(a) : restPosition;
    }

    /// <summary>The rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.999999f)
            return Quaternion.Identity;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: half a turn about any axis across them.
            axis = Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    /// <summary>Stretches the frame over the display camera's whole view.</summary>
    private void FitFrame()
    {
        if (vin?.Sprite is not { } sprite || DisplayCamera is null)
            return;
        float height = DisplayCamera.OrthographicSize * 2, width = height * DisplayCamera.Aspect;
        vin.transform.LocalScale = new Vector3(width / sprite.Size.X, height / sprite.Size.Y, 1);
    }
}
