using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Content.Pub;
using Tolvane.Game.Match;
using Tolvane.Rules.Board;

namespace Tolvane.Game.Scenes;

public static partial class PubScene
{
    public const string IntroClip = "intro";
    public const string TurnClipName = "turnCam_";
    public const int TurnClipCount = 3;

    /// <summary>
    /// Length of a between-turns clip. Its events sit symmetrically about the middle, so the clip
    /// tells the same story played forwards or backwards: the room, the darts close up, the message
    /// box, the darts cleared, and at the middle the wipe.
    /// </summary>
    public const float TurnClipLength = 5f;

    public const float IntroLength = 3.2f;
    public const float MatchWinLength = 5.5f;
    public const float SetLegWinLength = 4f;

    private const string WinCameraPath = "Win Camera";

    /// <summary>Sequence cameras draw over the match camera and under the display.</summary>
    private const float SequenceCameraDepth = 5;

    private static void BuildSequences(GameManager manager, DartBoard board)
    {
        var boardCentre = new Vector3(0, board.BoardOffset, 0);
        manager.IntroScene = BuildIntro(boardCentre);
        manager.TurnScene = BuildTurnScene(boardCentre);
        manager.WinnerParticles = PubEffectsBuilder.BuildWinParticles(boardCentre);
        manager.WinScene = BuildWinScene(boardCentre, manager.WinnerParticles);
    }

    private static Camera SequenceCamera(GameObject go)
    {
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 50;
        camera.NearClipPlane = 0.2f;
        camera.FarClipPlane = 120f;
        camera.Depth = SequenceCameraDepth;
        camera.CullingMask = LayerMask.GetMask("Default", MatchNames.MetalLayer);
        camera.BackgroundColor = Color.FromBytes(26, 22, 20);
        return camera;
    }

    /// <summary>A pose that looks from <paramref name="position"/> at <paramref name="target"/>.</summary>
    private static (Vector3 Position, Vector3 Euler) Look(Vector3 position, Vector3 target) =>
        (position, Tolvane.Engine.Euler.FromQuaternion(Transform.LookRotation(target - position, Vector3.UnitY)));

    private static AnimationClip CameraMove(string name, float length, string path, params (float Time, (Vector3 Position, Vector3 Euler) Pose)[] keys)
    {
        var clip = new AnimationClip(name) { Length = length };
        clip.Position(path, keys.Select(k => (k.Time, k.Pose.Position)).ToArray());
        // Angles blend one by one, so each key takes the turn nearest the one before (350 to 10 is 20 degrees, not 340).
        var angles = new (float, Vector3)[keys.Length];
        var previous = keys[0].Pose.Euler;
        for (int i = 0; i < keys.Length; i++)
        {
            var a = keys[i].Pose.Euler;
            previous = new Vector3(Nearest(a.X, previous.X), Nearest(a.Y, previous.Y), Nearest(a.Z, previous.Z));
            angles[i] = (keys[i].Time, previous);
        }
        clip.Rotation(path, angles);
        return clip;
    }

    private static float Nearest(float angle, float to) => angle + 360 * MathF.Round((to - angle) / 360);

    /// <summary>The opening sequence: from the back of the pub to the oche. A tap skips it.</summary>
    private static GameObject BuildIntro(Vector3 board)
    {
        var intro = new GameObject("IntroScene");
        intro.SetActive(false);
        SequenceCamera(intro);
        var oche = new Vector3(0, board.Y - 0.55f, -BoardDistance);
        var clip = CameraMove(IntroClip, IntroLength, "",
            (0, Look(new Vector3(15, 25, -39), board)),
            (1.4f, Look(new Vector3(7, 20, -31), board)),
            (IntroLength - 0.4f, Look(oche + new Vector3(0, 0.3f, -2), board)),
            (IntroLength, Look(oche, board + new Vector3(0, -0.55f, 0))));
        clip.AddEvent(0, nameof(IntroCamera.ShowPub))
            .AddEvent(0.1f, nameof(IntroCamera.swoosh))
            .AddEvent(1.5f, nameof(IntroCamera.softSwoosh))
            .AddEvent(IntroLength, nameof(IntroCamera.IntroFinished));
        var animation = intro.AddComponent<Animation>();
        animation.AddClip(clip);
        var hooks = intro.AddComponent<IntroCamera>();
        hooks.Cam = intro;
        var tap = new GameObject("Intro Tap");
        tap.transform.SetParent(intro.transform, false);
        hooks.Tap = tap.AddComponent<TapArea>();
        intro.AddComponent<PlayOnEnable>().Clip = IntroClip;
        return intro;
    }

    /// <summary>The between-turns sequence: one of three camera moves over the darts and the board.</summary>
    private static GameObject BuildTurnScene(Vector3 board)
    {
        var turn = new GameObject("TurnScene");
        turn.SetActive(false);
        SequenceCamera(turn);
        var animation = turn.AddComponent<Animation>();
        (Vector3 From, Vector3 To)[] moves =
        [
            (new Vector3(-3.2f, 1.2f, -6), new Vector3(3.2f, 0.6f, -5.5f)),
            (new Vector3(0.5f, 3.8f, -4.5f), new Vector3(-0.5f, -2.6f, -5.5f)),
            (new Vector3(4.5f, -1.5f, -4), new Vector3(-2.5f, 2.5f, -7)),
        ];
        float middle = TurnClipLength / 2;
        for (int i = 0; i < moves.Length; i++)
        {
            var (from, to) = moves[i];
            var clip = CameraMove(TurnClipName + (i + 1), TurnClipLength, "",
                (0, Look(board + from, board)),
                (TurnClipLength, Look(board + to, board)));
            foreach (float side in (ReadOnlySpan<float>)[-1, 1])
            {
                clip.AddEvent(middle + side * middle, nameof(IntroCamera.ShowPub))
                    .AddEvent(middle + side * 1.3f, nameof(IntroCamera.ClearUiMessage))
                    .AddEvent(middle + side * 0.2f, nameof(IntroCamera.ClearDarts));
            }
            clip.AddEvent(middle, nameof(RandomAnimation.SwipeOver));
            animation.AddClip(clip);
        }
        turn.AddComponent<IntroCamera>();
        var random = turn.AddComponent<RandomAnimation>();
        random.AnimationName = TurnClipName;
        random.AnimationCount = TurnClipCount;
        return turn;
    }

    /// <summary>
    /// The winner sequences: the camera pulls back into the room while the winner's name and what
    /// was won show on the display; "winCam_match_1" for the match, "winCam_setLeg_1" for a leg or set.
    /// </summary>
    private static GameObject BuildWinScene(Vector3 board, WinParticles particles)
    {
        // The camera moves on a child, so the banner shown with it stays put.
        var win = new GameObject("WinScene");
        win.SetActive(false);
        SequenceCamera(Child(WinCameraPath, win, Vector3.Zero));
        var animation = win.AddComponent<Animation>();
        var match = CameraMove(GameManager.MatchWinClip, MatchWinLength, WinCameraPath,
            (0, Look(board + new Vector3(0, 0, -6), board)),
            (2.5f, Look(board + new Vector3(-6, 2, -16), board)),
            (MatchWinLength, Look(board + new Vector3(-12, 6, -30), board)));
        match.Active("Win Banner/Next", (0, false))
            .AddEvent(0.3f, nameof(IntroCamera.cheer))
            .AddEvent(0.5f, nameof(IntroCamera.win))
            .AddEvent(MatchWinLength, nameof(IntroCamera.WinFinished));
        var setLeg = CameraMove(GameManager.SetLegWinClip, SetLegWinLength, WinCameraPath,
            (0, Look(board + new Vector3(0, 0, -6), board)),
            (SetLegWinLength, Look(board + new Vector3(7, 3, -18), board)));
        setLeg.Active("Win Banner/Next", (0, true))
            .AddEvent(0.3f, nameof(IntroCamera.cheer))
            .AddEvent(SetLegWinLength, nameof(IntroCamera.WinFinished));
        animation.AddClip(match);
        animation.AddClip(setLeg);
        win.AddComponent<IntroCamera>().WinnerParticles = particles;
        return win;
    }
}
