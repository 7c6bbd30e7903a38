using System.Reflection;
using System.Runtime.InteropServices;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>The few OpenGL 1.x calls that Raylib's rlgl layer does not offer.</summary>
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
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint Nearest = 0x2600;

    static Gl()
    {
        NativeLibrary.SetDllImportResolver(typeof(Gl).Assembly, Resolve);
    }

    /// <summary>Clears the given buffers within the current scissor rectangle.</summary>
    public static void Clear(uint mask) => glClear(mask);

    public static void BindFramebuffer(uint target, uint framebuffer) => glBindFramebuffer(target, framebuffer);

    /// <summary>Copies a rectangle between the bound read and draw framebuffers (Raylib's binding of this call takes no arguments).</summary>
    public static void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter) =>
        glBlitFramebuffer(srcX0, srcY0, srcX1, srcY1, dstX0, dstY0, dstX1, dstY1, mask, filter);

    public static uint GetError() => glGetError();

    /// <summary>Clears the error flags left by earlier calls (a few at most, so a lost context cannot loop).</summary>
    public static void DrainErrors()
    {
        for (var i = 0; i < 8 && glGetError() != 0; i++)
        {
        }
    }

    public static void FrontFace(uint mode) => glFrontFace(mode);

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
    private static partial void glBindFramebuffer(uint target, uint framebuffer);

    [LibraryImport(Library)]
    private static partial void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

    [LibraryImport(Library)]
    private static partial uint glGetError();

    [LibraryImport(Library)]
    private static partial void glFrontFace(uint mode);

    [LibraryImport(Library)]
    private static partial IntPtr glGetString(uint name);

    [LibraryImport(Library)]
    private static partial void glGetIntegerv(uint name, out int value);
}
