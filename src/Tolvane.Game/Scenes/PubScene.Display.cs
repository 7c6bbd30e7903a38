using System.Numerics;
using Tolvane.Engine;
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

    /// <summary>Where the thrower's dart shows in the message box, far from everything else.</summary>
    private static readonly Vector3 MessageDartOrigin = new(3000, 0, 0);

    private static readonly Color PanelColour = Color.FromBytes(16, 20, 18, 215);
    private static readonly Color Accent = Color.FromBytes(236, 206, 120);

    /// <summary>
    /// The in-match display: a minimal one (names, scores, the message line, the message box, the
    /// wipe, the vignette and the notices) until the display's own builder takes over.
    /// </summary>
    private static void BuildDisplay(GameManager manager)
    {
        var cameraObject = new GameObject("UI Camera");
        cameraObject.transform.Position = DisplayOrigin + new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = DisplayHalfHeight;
        camera.Depth = DisplayDepth;
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.CullingMask = 1 << GameUILayer;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 40;
        var uiCam = cameraObject.AddComponent<Animation>();
        manager.UICam = uiCam;

        var ui = Child("UI", cameraObject, new Vector3(0, 0, 10));
        manager.UI = ui;
        var display = Child(GameUIManager.ObjectName, ui, Vector3.Zero).AddComponent<GameUIManager>();
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -1.38f : 1.38f;
            var panel = Child(i == 0 ? "Player1Score" : "Player2Score", ui, new Vector3(x, DisplayHalfHeight - 0.72f, 0.5f));
            Panel(panel, new Vector2(2.6f, 1.3f), PanelColour);
            display.NameTexts[i] = GameTextOn(Child("Name", panel, new Vector3(0, 0.34f, -0.1f)), 0.3f, Accent);
            display.ScoreTexts[i] = GameTextOn(Child("Score", panel, new Vector3(0, -0.18f, -0.1f)), 0.62f, Color.White);
            if (i == 0)
                manager.Player1Score = panel;
            else
                manager.Player2Score = panel;
        }
        var outshot = Child("Outshot", ui, new Vector3(0, -DisplayHalfHeight + 0.4f, 0));
        display.MessagesTextItem = GameTextOn(outshot, 0.32f, Accent);
        uiCam.AddClip(new AnimationClip(GameManager.CheckoutBannerClip)
            .Scale("UI/Outshot", (0, new Vector3(0.6f)), (0.25f, new Vector3(1.15f)), (0.4f, Vector3.One)));

        BuildMessageBox(manager, ui);
        var clearHit = Child("clearHit", ui, Vector3.Zero);
        manager.clearHit = clearHit.AddComponent<TapArea>();
        clearHit.SetActive(false);

        var notices = Child(NotificationManager.ObjectName, ui, new Vector3(0, -DisplayHalfHeight + 1.1f, -0.2f));
        notices.AddComponent<NotificationManager>().NotificationText = GameTextOn(notices, 0.28f, Color.White);

        BuildVignette(ui);
        manager.Wiper = BuildWipe(cameraObject);
        manager.gameOverUI = BuildGameOver(cameraObject, camera);
        BuildWinBanner(manager);
        cameraObject.SetLayerRecursively(GameUILayer);
        manager.WinScene!.transform.Find("Win Banner")!.gameObject.SetLayerRecursively(GameUILayer);
    }

    /// <summary>Between turns: who scored what, with the thrower's own dart under it.</summary>
    private static void BuildMessageBox(GameManager manager, GameObject ui)
    {
        var box = Child("MessageBox", ui, new Vector3(0, 0.5f, 0.3f));
        Panel(box, new Vector2(4.8f, 3f), PanelColour);
        var message = box.AddComponent<InGameMessage>();
        message.MainTextMesh = GameTextOn(Child("Main", box, new Vector3(0, 1.0f, -0.1f)), 0.34f, Accent);
        message.ScoreTextMesh = GameTextOn(Child("Score", box, new Vector3(0, 0.15f, -0.1f)), 0.95f, Color.White);
        message.SecondLineTextMesh = GameTextOn(Child("SecondLine", box, new Vector3(0, 0.15f, -0.1f)), 0.7f, Color.White);
        manager.MessageBox = box;
        manager.InGameMessageBox = message;
        box.SetActive(false);

        var holder = new GameObject("PlayerDart");
        holder.transform.Position = MessageDartOrigin + new Vector3(-0.85f, 0, 0);
        holder.transform.LocalEulerAngles = new Vector3(0, 90, 0);
        manager.PlayerDart = holder;
        var dartCam = new GameObject("DartCam");
        dartCam.transform.Position = MessageDartOrigin + new Vector3(0, 0, -3);
        var camera = dartCam.AddComponent<Camera>();
        camera.FieldOfView = 30;
        camera.Depth = DisplayDepth + 1;
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.CullingMask = 1 << MessageDartLayer;
        // The strip of the message box under the score, in window fractions.
        float bottom = (0.5f - 1.5f + DisplayHalfHeight) / (2 * DisplayHalfHeight);
        camera.Rect = new Rect(0.1f, bottom + 0.01f, 0.8f, 0.9f / (2 * DisplayHalfHeight));
        manager.DartCam = dartCam;
        dartCam.SetActive(false);
    }

    /// <summary>A full-screen darkening towards the edges; the match deepens it between turns.</summary>
    private static void BuildVignette(GameObject ui)
    {
        var go = Child("Vignette", ui, new Vector3(0, 0, 2));
        go.Tag = MatchNames.VignetteTag;
        const int size = 128;
        var texture = new Texture(size, size, "Vignette");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var d = new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f) / (size / 2f);
                float t = Math.Clamp((d.Length() - 0.55f) / 0.6f, 0, 1);
                texture.SetPixel(x, y, new Color(0, 0, 0, t * t * 0.9f));
            }
        }
        texture.Apply();
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.FromTexture(texture, size / (2 * DisplayHalfHeight));
        sprite.Color = Color.White.WithAlpha(0.5f);
        go.transform.LocalScale = new Vector3(0.5625f * 1.1f, 1.05f, 1);
        go.AddComponent<VignetteComponent>().sprite = sprite;
    }

    /// <summary>The wipe between turns: a panel sweeps across, and the turn changes while it covers the screen.</summary>
    private static ScreenWipe BuildWipe(GameObject cameraObject)
    {
        var wiper = Child("Wiper", cameraObject, new Vector3(0, 0, 9));
        var cover = Child("Cover", wiper, Vector3.Zero);
        Panel(cover, new Vector2(6, 2 * DisplayHalfHeight + 0.2f), Color.FromBytes(24, 40, 32));
        GameTextOn(Child("Title", cover, new Vector3(0, 0, -0.1f)), 0.6f, Accent).SetText("TOLVANE");
        cover.SetActive(false);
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

    private static GameObject BuildGameOver(GameObject cameraObject, Camera camera)
    {
        var panel = Child("Game Over", cameraObject, new Vector3(0, 0.4f, 9.5f));
        Panel(panel, new Vector2(4.8f, 3.6f), PanelColour);
        var end = panel.AddComponent<MatchEndPanel>();
        end.WinnerText = GameTextOn(Child("Winner", panel, new Vector3(0, 1.0f, -0.1f)), 0.42f, Accent);
        end.PlayAgainButton = Button(panel, "Play Again", "PLAY AGAIN", new Vector3(0, -0.2f, -0.1f), camera);
        end.QuitButton = Button(panel, "Quit", "QUIT", new Vector3(0, -1.1f, -0.1f), camera);
        panel.SetActive(false);
        return panel;
    }

    private static ScreenButton Button(GameObject parent, string name, string label, Vector3 position, Camera camera)
    {
        var go = Child(name, parent, position);
        var size = new Vector2(3.2f, 0.7f);
        Panel(go, size, Color.FromBytes(168, 40, 40));
        GameTextOn(Child("Label", go, new Vector3(0, 0, -0.05f)), 0.34f, Color.White).SetText(label);
        var button = go.AddComponent<ScreenButton>();
        button.Camera = camera;
        button.Size = size;
        return button;
    }

    /// <summary>The winner's name and what was won, shown while the winner sequence plays.</summary>
    private static void BuildWinBanner(GameManager manager)
    {
        var banner = Child("Win Banner", manager.WinScene!, DisplayOrigin + new Vector3(0, 1.6f, -0.5f));
        Panel(banner, new Vector2(5.2f, 2.4f), PanelColour);
        manager.WinText1 = GameTextOn(Child("Name", banner, new Vector3(0, 0.65f, -0.1f)), 0.5f, Color.White);
        manager.WinText2 = GameTextOn(Child("Won", banner, new Vector3(0, -0.1f, -0.1f)), 0.36f, Accent);
        manager.WinText3 = GameTextOn(Child("Next", banner, new Vector3(0, -0.75f, -0.1f)), 0.3f, Color.White);
    }
}
