namespace Tolvane.Engine;

/// <summary>
/// Layer names for the whole program (like a project setting): "Default" 0, "TransparentFX" 1,
/// "Ignore Raycast" 2, "Water" 4 and "UI" 5 are built in; the game defines the rest once at start-up.
/// </summary>
public static class LayerMask
{
    private static readonly string?[] Names = new string?[32];
    private static readonly Lock Gate = new();

    static LayerMask()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    public const int Everything = ~0;
    public const int Nothing = 0;

    /// <summary>Names layer <paramref name="layer"/>; naming it again with the same name is harmless.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        lock (Gate)
        {
            if (Names[layer] is { } existing && existing != name)
                throw new InvalidOperationException($"Layer {layer} is already \"{existing}\".");
            int other = Array.IndexOf(Names, name);
            if (other >= 0 && other != layer)
                throw new InvalidOperationException($"\"{name}\" is already layer {other}.");
            Names[layer] = name;
        }
    }

    /// <summary>The layer's number, or -1 if no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate)
            return Array.IndexOf(Names, name);
    }

    /// <summary>The layer's name, or "" if it has none.</summary>
    public static string LayerToName(int layer)
    {
        lock (Gate)
            return layer is >= 0 and < 32 ? Names[layer] ?? "" : "";
    }

    /// <summary>A mask with the bits of the named layers; an unknown name is an error.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer < 0)
                throw new ArgumentException($"No layer is named \"{name}\".", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }
}
