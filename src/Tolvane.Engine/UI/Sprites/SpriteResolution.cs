namespace Tolvane.Engine.UI.Sprites;

/// <summary>How many atlas pixels a sprite gets per point: the "1x", "2x" and "4x" settings.</summary>
public enum SpriteResolution
{
    X1 = 1,
    X2 = 2,
    X4 = 4,
}

public static class SpriteResolutions
{
    public static string Name(this SpriteResolution resolution) => $"{(int)resolution}x";

    /// <summary>Reads "1x", "2x" or "4x".</summary>
    public static SpriteResolution Parse(string name) => name switch
    {
        "1x" => SpriteResolution.X1,
        "2x" => SpriteResolution.X2,
        "4x" => SpriteResolution.X4,
        _ => throw new FormatException($"Sprite resolution \"{name}\" is not \"1x\", \"2x\" or \"4x\"."),
    };

    /// <summary>
    /// The smallest resolution that stays sharp when one point is drawn <paramref name="pixelsPerPoint"/>
    /// screen pixels wide (the UI camera's scale).
    /// </summary>
    public static SpriteResolution ForPixelsPerPoint(float pixelsPerPoint) =>
        pixelsPerPoint <= 1.05f ? SpriteResolution.X1 : pixelsPerPoint <= 2.1f ? SpriteResolution.X2 : SpriteResolution.X4;
}
