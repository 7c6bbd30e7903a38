using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Content.Darts;
using Tolvane.Game.Match.Display;
using Tolvane.Game.Match;
using Tolvane.Rules.Board;
using Tolvane.Rules.Scoring;

namespace Tolvane.Game.Throwing;

public enum DartStates
{
    Waiting = 0,
    InFlight = 1,
    Hit = 2,
}

/// <summary>
/// One thrown dart. It flies the closed-form lob of <see cref="DartPath"/>, one step per physics
/// step, until it crosses the board face; it then stands at the previous step's x and y, tells its
/// owner, and moves to the layer the match camera draws. While held and in flight it is drawn by a
/// camera of its own (<see cref="ViewportCamera"/>) on top of the match.
/// </summary>
public sealed class Dart : Behaviour, IScoredDart
{
    /// <summary>The plane of the board face.</summary>
    public const float BoardFaceZ = 0.08f;

    /// <summary>
    /// The closed form meets a target on the face to within single-precision rounding (0.0799999…);
    /// a dart that close has reached the face, so a throw at the face stops one step short of it.
    /// </summary>
    private const float FaceTolerance = 1e-5f;

    public GameObject? DartCameraTemplate;
    public Player? owner;
    public float CameraOffsetZ;
    public float DartMinSpinSpeed = 13;
    public float DartMaxSpinSpeed = 20;
    public float Lob = 1.14f;
    public float startAngle = 255;
    public float endAngle = -80;
    public float DartFlightSpeed;
    public Vector3 _gravity = new(0, -7, 0);

    /// <summary>Seconds after landing during which the dart's loose parts (the flight) settle under physics.</summary>
    public float PhysicsAffectTime = 0.5f;

    /// <summary>How hard the landing sets the flight turning about the dart (degrees per second), and how fast that dies away.</summary>
    public float SettleSpin = 150;
    public float SettleDrag = 5;
    public int Score { get; set; }
    public int Number { get; set; }
    public BoardComponent BoardComponent { get; set; } = BoardComponent.ComponentDoubleBull;
    public GameObject? ShadowObj;

    /// <summary>
    /// Where the score label sits from the dart's point: above it and towards the thrower, in front
    /// of the flight (which stands about 1.3 units out from the board), so no dart hides a score.
    /// </summary>
    public Vector3 ScoreLabelOffset = new(0, 0.42f, -1.5f);

    /// <summary>The score label's width and height, which labels of other darts keep clear of.</summary>
    public Vector2 ScoreLabelSize = new(0.5f, 0.3f);
    public GameText? ScoreText;

    private Camera? gameCamera;
    private GameObject? Cam;
    private ViewportCamera? CamScript;
    private Vector3 _throwVelocity;
    private float _throwRotationSpeed;
    private DartStates _dartState = DartStates.Waiting;
    private float _throwTime;
    private float _dartDistance;
    private Vector3 _startingPosition;
    private Transform? _body;
    private Transform? _hinge;
    private float physicsTimer;
    private bool _settled;

    /// <summary>"DartBody": carries the three models and spins in flight.</summary>
    public Transform Body => _body ??= transform.Find("DartBody") ?? throw new InvalidOperationException("A dart needs a \"DartBody\" child.");

    /// <summary>"DartHinge": its position is the dart's scoring point.</summary>
    public Transform Hinge => _hinge ??= transform.Find("DartHinge") ?? throw new InvalidOperationException("A dart needs a \"DartHinge\" child.");

    /// <summary>The flight parameter, in physics steps.</summary>
    public float ThrowTime => _throwTime;

    public Vector3 StartingPosition => _startingPosition;

    public Vector3 ThrowVelocity => _throwVelocity;

    public float ThrowRotationSpeed => _throwRotationSpeed;

    /// <summary>
    /// Called by the participant right after placing the new dart on the throwing plane and on its
    /// layer: finds the match camera and makes this dart's own camera behind the start plane, drawing
    /// only this dart's layer, in that layer's order.
    /// </summary>
    public void Created()
    {
        gameCamera = GameObject.FindWithTag(MatchNames.GameCameraTag)?.GetComponent<Camera>();
        var position = transform.Position;
        _dartDistance = -position.Z;
        if (DartCameraTemplate is null)
            return;
        Cam = Instantiate(DartCameraTemplate, new Vector3(position.X, position.Y, -(_dartDistance + CameraOffsetZ)), Quaternion.Identity);
        Cam.transform.SetParent(transform.Parent);
        var camera = Cam.GetComponent<Camera>()!;
        camera.CullingMask = 1 << gameObject.Layer;
        camera.Depth = gameObject.Layer;
        CamScript = Cam.GetComponent<ViewportCamera>();
        CamScript?.Follow(this);
    }

    protected override void OnDestroy()
    {
        if (Cam is not null)
            Destroy(Cam);
    }

    public DartStates GetDartState() => _dartState;

    public void SetScreenPos(Vector2 screenPos)
    {
        if (CamScript is not null)
            CamScript.viewportOffset = screenPos;
    }

    public void ThrowDart(Vector3 startingPosition, Vector3 targetPosition, float speed)
    {
        float dt = Time.FixedDeltaTime;
        _startingPosition = startingPosition;
        float n = DartPath.StepsToTarget(dt, Lob);
        _throwVelocity = DartPath.LaunchVelocity(startingPosition, targetPosition, _gravity, dt, n);
        _dartState = DartStates.InFlight;
        _throwRotationSpeed = DartMinSpinSpeed + (DartMaxSpinSpeed - DartMinSpinSpeed) * speed;
    }

    public Vector3 GetTrajectoryPoint(Vector3 startingPosition, Vector3 initialVelocity, float timeStep) =>
        DartPath.PointAt(startingPosition, initialVelocity, _gravity, Time.FixedDeltaTime, timeStep);

    /// <summary>Builds the barrel, flight and shaft named in the profile (unknown names give the catalogue's first).</summary>
    public void SetDartDetail(string? dartName, string? flightName, string? shaftName)
    {
        var body = Body;
        AddModel(DartModels.BarrelPath(dartName), body, Vector3.Zero);
        AddModel(DartModels.FlightPath(flightName), body, new Vector3(270, 0, 0));
        AddModel(DartModels.ShaftPath(shaftName), body, new Vector3(270, 0, 0));
        transform.LocalRotation = Euler.ToQuaternion(new Vector3(startAngle, 0, 0));
        body.Rotate(new Vector3(0, 45, 0));
        Hinge.Rotate(new Vector3(0, 45, 0));
    }

    private static void AddModel(string path, Transform body, Vector3 localEuler)
    {
        var model = Resources.Instantiate(path, body);
        model.transform.LocalPosition = Vector3.Zero;
        model.transform.LocalRotation = Euler.ToQuaternion(localEuler);
        model.SetLayerRecursively(body.gameObject.Layer);
    }

    public void SetDartScore(int score)
    {
        if (ShadowObj is not null)
        {
            // Upright and just above the point, whatever the dart's own tilt.
            ShadowObj.transform.Rotation = Quaternion.Identity;
            ShadowObj.transform.Position = Hinge.Position + ScoreLabelOffset;
            ShadowObj.SetActive(true);
        }
        ScoreText?.SetText(score.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Moves this dart's score label off any label of <paramref name="others"/> it would cover, so
    /// darts landing close together keep every score readable: to the nearest free place a
    /// label's step away (above first, then below, then beside), keeping its middle within
    /// <paramref name="faceRadius"/> of <paramref name="boardCentre"/> where it can, so that a
    /// label does not cover the numbers round the board.
    /// </summary>
    public void KeepScoreLabelClearOf(IEnumerable<Dart> others, Vector2 boardCentre, float faceRadius)
    {
        if (ShadowObj is not { ActiveSelf: true } label)
            return;
        var taken = others.Where(d => d != this && d.ShadowObj is { ActiveSelf: true })
            .Select(d => d.ShadowObj!.transform.Position).ToList();
        var own = label.transform.Position;
        bool Free(Vector3 at) => !taken.Any(other => MathF.Abs(other.X - at.X) < ScoreLabelSize.X && MathF.Abs(other.Y - at.Y) < ScoreLabelSize.Y);
        if (Free(own))
            return;
        bool OnFace(Vector3 at) => Vector2.Distance(new Vector2(at.X, at.Y), boardCentre) <= faceRadius;
        var step = ScoreLabelSize * 1.1f;
        var free = LabelSteps(taken.Count + 1).Select(k => own + new Vector3(k.X * step.X, k.Y * step.Y, 0)).Where(Free).ToList();
        if (free.Count > 0)
            label.transform.Position = free.FirstOrDefault(OnFace, free[0]);
    }

    /// <summary>Steps to try, nearest first: up, down, then beside, out to <paramref name="reach"/> labels away.</summary>
    private static IEnumerable<Vector2> LabelSteps(int reach)
    {
        for (var r = 1; r <= reach; r++)
        {
            yield return new Vector2(0, r);
            yield return new Vector2(0, -r);
            for (var y = r; y >= -r; y--)
            {
                yield return new Vector2(r, y);
                yield return new Vector2(-r, y);
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (GameManager.Instance?.State == GameManager.GameState.GamePaused)
            return;
        if (_dartState == DartStates.Hit)
        {
            Settle();
            return;
        }
        if (_dartState != DartStates.InFlight)
            return;
        _throwTime += DartFlightSpeed * Time.FixedDeltaTime;
        var p = GetTrajectoryPoint(_startingPosition, _throwVelocity, _throwTime);
        Body.Rotate(new Vector3(0, _throwRotationSpeed, 0));
        Hinge.Rotate(new Vector3(0, _throwRotationSpeed, 0));
        if (p.Z >= BoardFaceZ - FaceTolerance)
            Land();
    }

    /// <summary>
    /// The physics steps decide where the dart lands, but at 50 a second they would leave it
    /// standing still in one frame of six at 60: it is shown where its path is at the frame's
    /// time, or at the last step where that would reach the board face.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_dartState != DartStates.InFlight || GameManager.Instance?.State == GameManager.GameState.GamePaused)
            return;
        var p = GetTrajectoryPoint(_startingPosition, _throwVelocity, _throwTime + DartFlightSpeed * Time.FixedDeltaTime * Time.FixedStepFraction);
        if (p.Z >= BoardFaceZ - FaceTolerance)
            p = GetTrajectoryPoint(_startingPosition, _throwVelocity, _throwTime);
        transform.Position = p;
        float progress = MathF.Min(p.Z / _dartDistance + 1, 1);
        transform.LocalRotation = Euler.ToQuaternion(new Vector3(startAngle + progress * (endAngle - startAngle), 0, 0));
        AimCamera();
    }

    /// <summary>Stops at the last step in front of the board face, not at the step that crossed it.</summary>
    private void Land()
    {
        _throwTime -= DartFlightSpeed * Time.FixedDeltaTime;
        var p = GetTrajectoryPoint(_startingPosition, _throwVelocity, _throwTime);
        transform.Position = new Vector3(p.X, p.Y, BoardFaceZ);
        _dartState = DartStates.Hit;
        owner?.DartHit();
        if (IsDestroyed)
            return;
        gameObject.SetLayerRecursively(LayerMask.NameToLayer(MatchNames.MetalLayer));
        // The match camera draws the dart from now on; its own camera would only draw an empty layer.
        Cam?.SetActive(false);
        MatchAudio.Play("dart");
        // The dart stands still in the board from now on: static, so the renderer draws it with the
        // room rather than part by part on every frame; only its loose parts move a while longer.
        gameObject.SetStaticRecursively(true);
        // The knock of landing sets the loose parts turning about the dart's axis.
        foreach (var body in GetComponentsInChildren<Rigidbody>())
        {
            body.gameObject.SetStaticRecursively(false);
            body.IsKinematic = false;
            body.UseGravity = false;
            body.AngularDrag = SettleDrag;
            body.AngularVelocity = Body.Up * SettleSpin;
        }
    }

    /// <summary>
    /// Once <see cref="PhysicsAffectTime"/> has passed since landing, the loose parts are frozen
    /// where they settled, and static like the rest of the dart.
    /// </summary>
    private void Settle()
    {
        if (_settled)
            return;
        physicsTimer += Time.FixedDeltaTime;
        if (physicsTimer < PhysicsAffectTime)
            return;
        foreach (var body in GetComponentsInChildren<Rigidbody>())
        {
            body.IsKinematic = true;
            body.gameObject.SetStaticRecursively(true);
        }
        _settled = true;
    }

    /// <summary>Shifts the dart camera's image so the dart is drawn where the match camera would show it.</summary>
    private void AimCamera()
    {
        if (gameCamera is null || CamScript is null)
            return;
        var p = transform.Position;
        var screen = gameCamera.WorldToScreenPoint(new Vector3(p.X, p.Y, _dartDistance));
        var viewport = gameCamera.ScreenToViewportPoint(screen);
        CamScript.viewportOffset = new Vector2(0.5f - viewport.X, 0.5f - viewport.Y);
    }
}
