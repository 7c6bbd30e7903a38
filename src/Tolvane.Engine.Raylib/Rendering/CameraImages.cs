using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// Offscreen colour and depth images of what a camera drew, and the one draw that lays such an
/// image into the frame: a full-view quad whose shader writes the image's colour and depth, so
/// renderers drawn after it still test against that depth. Its work falls on the renderer's
/// drawing threads (a framebuffer copy would be a memory copy on the calling thread).
/// </summary>
internal sealed class CameraImages : IDisposable
{
    private const string ComposeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    private const string ComposeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
            gl_FragDepth = texture(texture1, fragTexCoord).r;
        }
        """;

    // The frame's own image: nothing is drawn over it, so its depth is not needed.
    private const string ColourFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    private readonly Shader _compose;
    private readonly Shader _colourOnly;
    private RlMaterial _colourMaterial;
    private readonly Stack<(Target Target, Canvas Canvas)> _bound = new();
    private readonly GpuMesh _quad;
    private RlMaterial _material;

    public CameraImages()
    {
        _compose = LoadShaderFromMemory(ComposeVertex, ComposeFragment);
        if (!IsShaderValid(_compose))
            throw new InvalidOperationException("the camera image shader did not compile (OpenGL 3.3 is needed)");
        var quad = new GpuMesh.Builder();
        var white = new RlColor(255, 255, 255, 255);
        quad.AddVertex(new Vector3(-1, -1, 0), Vector3.UnitZ, new Vector2(0, 0), white);
        quad.AddVertex(new Vector3(1, -1, 0), Vector3.UnitZ, new Vector2(1, 0), white);
        quad.AddVertex(new Vector3(1, 1, 0), Vector3.UnitZ, new Vector2(1, 1), white);
        quad.AddVertex(new Vector3(-1, 1, 0), Vector3.UnitZ, new Vector2(0, 1), white);
        quad.Indices.AddRange([0, 1, 2, 0, 2, 3]);
        _quad = GpuMesh.Upload(quad);
        _material = LoadMaterialDefault();
        _material.Shader = _compose;
        _colourOnly = LoadShaderFromMemory(ComposeVertex, ColourFragment);
        if (!IsShaderValid(_colourOnly))
            throw new InvalidOperationException("the frame image shader did not compile (OpenGL 3.3 is needed)");
        _colourMaterial = LoadMaterialDefault();
        _colourMaterial.Shader = _colourOnly;
    }

    /// <summary>
    /// Everything besides its members that decides what a camera's image looks like (the background
    /// only counts for an opaque one: an overlay's image is cleared to nothing).
    /// </summary>
    public readonly record struct Look(int Width, int Height, Matrix4x4 View, Matrix4x4 Projection, Color Background,
        Vector3 LightDirection, Vector3 LightColor, Vector3 Ambient);

    /// <summary>A camera's kept image, as drawn in frame <paramref name="Drawn"/>.</summary>
    public readonly record struct Kept(Target Target, long Drawn);

    /// <summary>
    /// A kept image: a colour and a depth texture of one size. Drawing goes into a canvas of that
    /// size and is copied into these when it ends, so they are never a render target themselves:
    /// the software renderer finishes the frame drawn so far before it samples a texture it has
    /// rendered into, which costs the calling thread waking every drawing thread on each frame the
    /// image is laid in.
    /// </summary>
    public readonly record struct Target(Texture2D Color, Texture2D Depth)
    {
        public int Width => Color.Width;

        public int Height => Color.Height;
    }

    /// <summary>A framebuffer with its colour and depth textures: where an image is drawn.</summary>
    private readonly record struct Canvas(uint Framebuffer, Texture2D Color, Texture2D Depth)
    {
        public static Canvas? Create(int width, int height)
        {
            var canvas = new Canvas(Rlgl.LoadFramebuffer(), ColorTexture(width, height), DepthTexture(width, height));
            Rlgl.FramebufferAttach(canvas.Framebuffer, canvas.Color.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(canvas.Framebuffer, canvas.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(canvas.Framebuffer))
                return canvas;
            canvas.Unload();
            return null;
        }

        public void Unload()
        {
            Rlgl.UnloadFramebuffer(Framebuffer);
            Rlgl.UnloadTexture(Color.Id);
            Rlgl.UnloadTexture(Depth.Id);
        }
    }

    /// <summary>The canvases of one size, one per level of nesting, and how many targets use them.</summary>
    private sealed class CanvasSet(Canvas[] levels)
    {
        public readonly Canvas[] Levels = levels;
        public int Users;
    }

    // An image is drawn inside at most one other (a camera's statics inside the whole camera's image).
    private const int CanvasLevels = 2;
    private readonly Dictionary<(int Width, int Height), CanvasSet> _canvases = [];

    private static unsafe Texture2D ColorTexture(int width, int height) => new()
    {
        Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
        Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private static Texture2D DepthTexture(int width, int height) => new()
    {
        Id = Rlgl.LoadTextureDepth(width, height, false),
        Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale,
    };

    /// <summary>A new target, or null where the driver cannot draw into a depth texture.</summary>
    public Target? CreateTarget(int width, int height)
    {
        if (!_canvases.TryGetValue((width, height), out var set))
        {
            var levels = new Canvas[CanvasLevels];
            for (var i = 0; i < levels.Length; i++)
            {
                if (Canvas.Create(width, height) is not { } canvas)
                {
                    foreach (var made in levels[..i])
                        made.Unload();
                    return null;
                }
                levels[i] = canvas;
            }
            _canvases[(width, height)] = set = new CanvasSet(levels);
        }
        set.Users++;
        return new Target(ColorTexture(width, height), DepthTexture(width, height));
    }

    /// <summary>Frees the target's textures, and the canvases of its size once no target uses them.</summary>
    public void Release(Target target)
    {
        Rlgl.UnloadTexture(target.Color.Id);
        Rlgl.UnloadTexture(target.Depth.Id);
        var size = (target.Width, target.Height);
        var set = _canvases[size];
        if (--set.Users > 0)
            return;
        foreach (var canvas in set.Levels)
            canvas.Unload();
        _canvases.Remove(size);
    }

    /// <summary>Starts drawing <paramref name="target"/>'s image, with a viewport of its size, cleared to <paramref name="background"/>.</summary>
    public void Begin(Target target, RlColor background)
    {
        var canvas = _canvases[(target.Width, target.Height)].Levels[_bound.Count];
        _bound.Push((target, canvas));
        Rlgl.EnableFramebuffer(canvas.Framebuffer);
        Rlgl.Viewport(0, 0, target.Width, target.Height);
        Rlgl.ClearColor(background.R, background.G, background.B, background.A);
        Rlgl.EnableDepthMask();
        Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
    }

    /// <summary>
    /// Copies what was drawn into the target, then goes back to the image this one is drawn into
    /// (a camera's statics within the whole camera's image), or to the window with the viewport
    /// the image goes into.
    /// </summary>
    public void End(int x, int y, int width, int height)
    {
        var (target, _) = _bound.Pop();
        Gl.CopyFramebufferInto(target.Color.Id, target.Width, target.Height);
        Gl.CopyFramebufferInto(target.Depth.Id, target.Width, target.Height);
        if (_bound.TryPeek(out var outer))
        {
            Rlgl.EnableFramebuffer(outer.Canvas.Framebuffer);
            Rlgl.Viewport(0, 0, outer.Target.Width, outer.Target.Height);
            return;
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(x, y, width, height);
    }

    /// <summary>
    /// Lays the image over the whole current viewport and writes its depth there. An opaque image
    /// replaces what was there; an overlay's (colour premultiplied by coverage) blends over it.
    /// </summary>
    public unsafe void Compose(Target target, bool overlay)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = target.Color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = target.Depth;
        if (overlay)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Gl.DepthFunc(Gl.Always);
        DrawMesh(_quad.Parts[0], _material, Matrix4x4.Identity);
        Gl.DepthFunc(Gl.LessOrEqual);
    }

    /// <summary>Lays an opaque image over the whole current viewport, its colour only, with no depth test.</summary>
    public unsafe void Show(Target target)
    {
        _colourMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = target.Color;
        _colourMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawMesh(_quad.Parts[0], _colourMaterial, Matrix4x4.Identity);
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _quad.Dispose();
        MemFreeMaps(_material);
        MemFreeMaps(_colourMaterial);
        UnloadShader(_compose);
        UnloadShader(_colourOnly);
        foreach (var set in _canvases.Values)
            foreach (var canvas in set.Levels)
                canvas.Unload();
        _canvases.Clear();
    }

    // The material borrows the shader and the targets' textures; only its map array is its own.
    private static unsafe void MemFreeMaps(RlMaterial material) => MemFree(material.Maps);
}
