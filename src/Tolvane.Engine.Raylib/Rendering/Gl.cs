using System.Reflection;
using System.Runtime.InteropServices;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>The few OpenGL calls that Raylib's rlgl layer does not offer, and the constants they and its blend calls take.</summary>
internal static partial class Gl
{
    private const string Library = "tolvane-gl";
    public const uint DepthBufferBit = 0x00000100;
    public const uint ColorBufferBit = 0x00004000;
    public const uint Clockwise = 0x0900;
    public const uint CounterClockwise = 0x0901;
    public const uint Vendor = 0x1F00;
    public const uint Renderer = 0x1F01;
    public const uint Version = 0x1F02;
    public const uint MaxTextureSize = 0x0D33;
    public const uint MaxDrawBuffers = 0x8824;
    public const uint LessOrEqual = 0x0203;
    public const uint Always = 0x0207;
    private const uint Texture2D = 0x0DE1;

    // Blend factors and equation, as Raylib's blend calls take them.
    public const int Zero = 0;
    public const int One = 1;
    public const int SrcAlpha = 0x0302;
    public const int OneMinusSrcAlpha = 0x0303;
    public const int FuncAdd = 0x8006;

    static Gl()
    {
        NativeLibrary.SetDllImportResolver(typeof(Gl).Assembly, Resolve);
    }

    /// <summary>Clears the given buffers within the current scissor rectangle.</summary>
    public static void Clear(uint mask) => glClear(mask);

    /// <summary>
    /// Copies the bound framebuffer's lower-left <paramref name="width"/> x <paramref name="height"/>
    /// into a 2D texture of that size: its colour into a colour texture, its depth into a depth one.
    /// </summary>
    public static void CopyFramebufferInto(uint texture, int width, int height)
    {
        Raylib_cs.Rlgl.ActiveTextureSlot(0);
        Raylib_cs.Rlgl.EnableTexture(texture);
        glCopyTexSubImage2D(Texture2D, 0, 0, 0, 0, 0, width, height);
        Raylib_cs.Rlgl.DisableTexture();
    }

    public static void FrontFace(uint mode) => glFrontFace(mode);

    public static void DepthFunc(uint function) => glDepthFunc(function);

    public static string GetString(uint name) => Marshal.PtrToStringUTF8(glGetString(name)) ?? "";

    public static int GetInteger(uint name)
    {
        glGetIntegerv(name, out var value);
        return value;
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library)
            return IntPtr.Zero;
        var file = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.Load(file);
    }

    [LibraryImport(Library)]
    private static partial void glClear(uint mask);

    [LibraryImport(Library)]
    private static partial void glCopyTexSubImage2D(uint target, int level, int xOffset, int yOffset, int x, int y, int width, int height);

    [LibraryImport(Library)]
    private static partial void glFrontFace(uint mode);

    [LibraryImport(Library)]
    private static partial void glDepthFunc(uint function);

    [LibraryImport(Library)]
    private static partial IntPtr glGetString(uint name);

    [LibraryImport(Library)]
    private static partial void glGetIntegerv(uint name, out int value);
}
