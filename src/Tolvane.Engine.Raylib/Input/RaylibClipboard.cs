using Tolvane.Engine.UI;
using static Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.Input;

/// <summary>The desktop clipboard through the window, for text inputs to paste from.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string? GetText() => GetClipboardText_();

    public void SetText(string text) => SetClipboardText(text);
}
