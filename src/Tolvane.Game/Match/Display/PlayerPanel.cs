using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Game.Match.Display;

/// <summary>One participant's parts of the display: the name panel with its picture, and the score panel.</summary>
public sealed class PlayerPanel
{
    /// <summary>The picture: a named sprite (the characters, the default picture) or one loaded from an address.</summary>
    public UiImage? Image;
    public GameObject? NameContainer;
    public UiText? NameText;
    public GameObject? TurnArrow;
    /// <summary>Dims the name of the participant who waits.</summary>
    public GameObject? NameOverlay;
    public GameObject? PhotoOverlay;

    public GameObject? ScoreContainer;
    /// <summary>The score as a number (X01, Practice, Clock targets 1 to 20).</summary>
    public UiText? ScoreText;
    /// <summary>The score as text, used instead of the number ("Outer\nBull", "Bull").</summary>
    public UiText? ScoreStringText;
    public UiText? SetsText;
    public UiText? LegsText;
    public UiText?[] Darts = new UiText?[3];
    public GameObject?[] DartPips = new GameObject?[3];
    public GameObject? ScoreOverlay;

    /// <summary>The mark around the panel of the participant whose turn it is.</summary>
    public GameObject? Highlight;

    /// <summary>Cricket: the points and the name at the head of the scoreboard's column.</summary>
    public UiText? CricketScore;
    public UiText? CricketName;
}
