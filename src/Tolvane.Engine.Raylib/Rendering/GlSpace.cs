using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// Where the engine's conventions meet OpenGL's, in one place. The engine's clip space already is
/// OpenGL's (x, y, z in -1..1, near at -1), so its projections are used as given; what differs is
/// the matrix layout and which winding faces the viewer.
/// </summary>
internal static class GlSpace
{
    /// <summary>
    /// Engine matrices multiply row vectors (System.Numerics); Raylib's take column vectors, so
    /// every matrix crosses over transposed.
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 engineMatrix) => Matrix4x4.Transpose(engineMatrix);

    /// <summary>
    /// The world is left-handed and front faces wind clockwise seen from the front, so they wind
    /// clockwise on screen too: OpenGL is told so for the engine's drawing.
    /// </summary>
    public static void UseEngineWinding() => Gl.FrontFace(Gl.Clockwise);

    /// <summary>Raylib's own winding, restored when the engine's drawing is done.</summary>
    public static void UseRaylibWinding() => Gl.FrontFace(Gl.CounterClockwise);

    public static RlColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
