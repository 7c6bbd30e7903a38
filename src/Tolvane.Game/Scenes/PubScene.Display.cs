/*
 * Builds the match overlays and the camera that draws them, in units of a display 9.6 high.
 * BuildDisplay makes the in-match display first, then hangs the wipe and the end screen below the
 * camera object and the winner banner below the manager's WinScene, which must be set before this
 * runs. The manager and the end panel keep references to the results. Layers are assigned last,
 * because the camera draws GameUILayer only and the recursive call can reach just the children
 * that exist by then.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Match;
using Tolvane.Game.Match.Display;

namespace Tolvane.Game.Scenes;

public static partial class PubScene
{
    /// <summary>The display lives far from the pub, seen only by its own orthographic camera.</summary>
    private static readonly Vector3 DisplayOrigin = new(1000, 0, 0);

    /// <summary>Half the display's height in its own units: 100 pixels per unit in a 960-pixel window.</summary>
    private const float DisplayHalfHeight = 4.8f;

    private const float DisplayDepth = 30;

    private static readonly Color PanelColour = Color.FromBytes(22, 18, 14, 242);
    private static readonly Color Accent = Color.FromBytes(236, 206, 120);

    /// <summary>
    /// The match's own overlays (the wipe, the end screen, the winner banner) on their camera, over
    /// the in-match display, which its builder makes.
    /// </summary>
    private static void BuildDisplay(GameManager manager)
    {
        var cameraObject = new GameObject("UI Camera");
        cameraObject.transform.Position = DisplayOrigin + new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = DisplayHalfHeight;
        camera.Depth = DisplayDepth;
        // Keeps the picture of the earlier cameras and clears depth only, so the overlays lie on
        // top of the match.
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.CullingMask = 1 << GameUILayer;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 40;

        MatchDisplayBuilder.Build(manager, GameUILayer, MessageDartLayer);
        manager.Wiper = BuildWipe(cameraObject);
        manager.gameOverUI = BuildGameOver(cameraObject);
        // Needs the MatchEndPanel that BuildGameOver has just added, so it cannot move above that
        // call.
        manager.gameOverUI.GetComponent<MatchEndPanel>()!.WinBanner = BuildWinBanner(manager);
        cameraObject.SetLayerRecursively(GameUILayer);
        // The banner hangs below WinScene, not the camera, so the call above does not reach it; it
        // is found by the name BuildWinBanner gives it.
        manager.WinScene!.transform.Find("Win Banner")!.gameObject.SetLayerRecursively(GameUILayer);
    }

    /// <summary>The wipe between turns: a panel sweeps across, and the turn changes while it covers the screen.</summary>
    private static ScreenWipe BuildWipe(GameObject cameraObject)
    {
        var wiper = Child("Wiper", cameraObject, new Vector3(0, 0, 9));
        var cover = Child("Cover", wiper, Vector3.Zero);
        Panel(cover, new Vector2(6, 2 * DisplayHalfHeight + 0.2f), Color.FromBytes(24, 40, 32));
        GameTextOn(Child("Title", cover, new Vector3(0, 0, -0.1f)), 0.6f, Accent).SetText("TOLVANE");
        cover.SetActive(false);
        // The paths are relative to the wiper, so the cover must stay its child and keep its name.
        // The wiper holds the animation because the cover starts inactive. The cover goes from 6
        // right to 6 left of centre, and the event, 0.02 s after it is central, calls BackToGame
        // by name.
        var clip = new AnimationClip(ScreenWipe.ClipName)
            .Active("Cover", (0, true))
            .Position("Cover", (0, new Vector3(6, 0, 0)), (0.3f, Vector3.Zero), (0.65f, new Vector3(-6, 0, 0)))
            .AddEvent(0.32f, nameof(ScreenWipe.BackToGame));
        var animation = wiper.AddComponent<Animation>();
        animation.AddClip(clip);
        var wipe = wiper.AddComponent<ScreenWipe>();
        wipe.Cover = cover;
        return wipe;
    }

    private static GameObject BuildGameOver(GameObject cameraObject)
    {
        var panel = Child("Game Over", cameraObject, new Vector3(0, 0.4f, 9.5f));
        Panel(panel, new Vector2(4.8f, 3.6f), PanelColour);
        var end = panel.AddComponent<MatchEndPanel>();
        end.WinnerText = GameTextOn(Child("Winner", panel, new Vector3(0, 1.0f, -0.1f)), 0.42f, Accent);
        end.PlayAgainButton = Button(panel, "Play Again", "PLAY AGAIN", new Vector3(0, -0.2f, -0.1f));
        end.QuitButton = Button(panel, "Quit", "QUIT", new Vector3(0, -1.1f, -0.1f));
        panel.SetActive(false);
        return panel;
    }

    private static Clickable Button(GameObject parent, string name, string label, Vector3 position)
    {
        var go = Child(name, parent, position);
        var size = new Vector2(3.2f, 0.7f);
        Panel(go, size, Color.FromBytes(168, 40, 40));
        GameTextOn(Child("Label", go, new Vector3(0, 0, -0.05f)), 0.34f, Color.White).SetText(label);
        var button = go.AddComponent<Clickable>();
        // Takes the same size as the drawn panel, so the area that reacts is the area seen.
        button.Size = size;
        return button;
    }

    /// <summary>The winner's name and what was won, shown while the winner sequence plays.</summary>
    private static GameObject BuildWinBanner(GameManager manager)
    {
        // DisplayOrigin is added here because the parent is not under the display's camera; the
        // wipe and the end screen get it through the camera object.
        var banner = Child("Win Banner", manager.WinScene!, DisplayOrigin + new Vector3(0, 1.6f, -0.5f));
        Panel(banner, new Vector2(5.2f, 2.4f), PanelColour);
        manager.WinText1 = GameTextOn(Child("Name", banner, new Vector3(0, 0.65f, -0.1f)), 0.5f, Color.White);
        manager.WinText2 = GameTextOn(Child("Won", banner, new Vector3(0, -0.1f, -0.1f)), 0.36f, Accent);
        manager.WinText3 = GameTextOn(Child("Next", banner, new Vector3(0, -0.75f, -0.1f)), 0.3f, Color.White);
        return banner;
    }
}
