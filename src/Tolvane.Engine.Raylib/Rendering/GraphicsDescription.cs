using Raylib_cs;
using Tolvane.Engine.Services.Platform;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>The OpenGL device behind the window, as the platform's device description reports it.</summary>
internal static class GraphicsDescription
{
    /// <summary>Call with the window's GL context current.</summary>
    public static GraphicsInfo Read()
    {
        var version = Rlgl.GetVersion() switch
        {
            GlVersion.OpenGl21 => 21,
            GlVersion.OpenGl33 => 33,
            GlVersion.OpenGl43 => 43,
            _ => 30,
        };
        return new GraphicsInfo(
            DeviceName: Gl.GetString(Gl.Renderer),
            DeviceVendor: Gl.GetString(Gl.Vendor),
            DeviceVersion: "OpenGL " + Gl.GetString(Gl.Version),
            MemoryMegabytes: 0, // OpenGL does not say
            ShaderLevel: version,
            MaxTextureSize: Gl.GetInteger(Gl.MaxTextureSize),
            NpotSupport: "Full",
            SupportedRenderTargetCount: Gl.GetInteger(Gl.MaxDrawBuffers),
            Supports3DTextures: version >= 30,
            SupportsComputeShaders: version >= 43,
            SupportsInstancing: version >= 33,
            SupportsShadows: false,
            SupportsSparseTextures: false);
    }
}
