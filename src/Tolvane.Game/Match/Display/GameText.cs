using Tolvane.Engine;

namespace Tolvane.Game.Match.Display;

/// <summary>A text drawn twice: the main copy and a shadow copy behind it.</summary>
public sealed class GameText : Behaviour
{
    public TextMesh? MainTextMesh;
    public TextMesh? ShadowTextMesh;

    private string _text = "";

    public void SetText(string text)
    {
        _text = text;
        if (MainTextMesh is not null)
            MainTextMesh.Text = text;
        if (ShadowTextMesh is not null)
            ShadowTextMesh.Text = text;
    }

    public string GetText() => MainTextMesh?.Text ?? _text;
}
