namespace Tolvane.Game.Match;

/// <summary>The layer and tag names the match's code looks up; the scene builder gives the layers their numbers.</summary>
public static class MatchNames
{
    /// <summary>Each dart of a turn has its own layer (index 0 to 2) and its own camera while held and in flight.</summary>
    public const string DartLayerFormat = "Dart{0}";

    /// <summary>Landed darts: drawn by the match camera.</summary>
    public const string MetalLayer = "Metal";

    /// <summary>The thrower's dart shown in the message box between turns.</summary>
    public const string MessageDartLayer = "MessageDart";

    /// <summary>The in-match display.</summary>
    public const string GameUILayer = "GameUILayer";

    public const string GameCameraTag = "GameCamera";
    public const string VignetteTag = "Vignette";
    public const string BoardTag = "Board";
}
