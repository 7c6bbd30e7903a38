namespace Tolvane.Engine;

/// <summary>
/// One counter for every version number of the render model (transforms, meshes, materials,
/// textures, renderers): each change takes a fresh, larger value, so the largest version among
/// the parts of a drawable grows whenever any part changes, even when a part is swapped for an older one.
/// </summary>
internal static class Versions
{
    private static long s_last;

    public static long Next() => Interlocked.Increment(ref s_last);
}
