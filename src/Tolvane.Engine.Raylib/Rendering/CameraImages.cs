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
/// drawing threads; a framebuffer copy is a memory copy on the calling thread, so an image is
/// copied only once it has settled (<see cref="Settle"/>).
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
    private readonly Stack<Target> _bound = new();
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

    /// <summary>An offscreen colour and depth texture of one size, drawn into through its framebuffer.</summary>
    public readonly record struct Target(uint Framebuffer, Texture2D Color, Texture2D Depth)
    {
        public int Width => Color.Width;

        public int Height => Color.Height;
    }

    /// <summary>
    /// A copy of a target's image that was never a render target. The software renderer finishes
    /// the frame drawn so far, waking every drawing thread, before it samples a texture it has
    /// rendered into; laying a settled image in from its copy skips that. Copying costs a memory
    /// copy of the image on the calling thread, so only an image that stays is copied.
    /// </summary>
    private sealed class Settled(Texture2D color)
    {
        public readonly Texture2D Color = color;
        public Texture2D? Depth;
        public bool Current;
        public bool DepthCurrent;
    }

    private readonly Dictionary<uint, Settled> _settled = [];

    /// <summary>
    /// How many frames an image is laid in unchanged before it is settled: the copy costs about as
    /// much as finishing the frame early on ten frames, and an image that stays half a second
    /// likely stays much longer.
    /// </summary>
    public const int SettleAfterFrames = 30;

    /// <summary>How many textures have been made since start (spares reused are not made).</summary>
    public long TexturesMade { get; private set; }

    private unsafe Texture2D ColorTexture(int width, int height) => Made(new()
    {
        Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
        Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    });

    private Texture2D DepthTexture(int width, int height) => Made(new()
    {
        Id = Rlgl.LoadTextureDepth(width, height, false),
        Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale,
    });

    private Texture2D Made(Texture2D texture)
    {
        TexturesMade++;
        return texture;
    }

    // A new texture costs the software renderer several milliseconds at full size (its memory is
    // touched page by page: 6 ms a texture, 12 to 15 ms a target at 1080 x 1920), a hitch in the
    // frame that needs it; a few freed ones of each kind are kept for the next image instead, as
    // cameras come and go (a thrown dart's, say), and made ahead for the window's size
    // (<see cref="Reserve"/>). Spares of other sizes go before anything new is made, so that their
    // memory is reused for it.
    private const int SparesPerKind = 4;
    private readonly Dictionary<(int Width, int Height), Stack<Target>> _spareTargets = [];
    private readonly Dictionary<(int Width, int Height, bool Depth), Stack<Texture2D>> _spareTextures = [];

    /// <summary>A target, or null where the driver cannot draw into a depth texture.</summary>
    public Target? CreateTarget(int width, int height)
    {
        if (_spareTargets.TryGetValue((width, height), out var spares) && spares.TryPop(out var spare))
            return spare;
        DropSparesOfOtherSizes(width, height);
        return NewTarget(width, height);
    }

    private Target? NewTarget(int width, int height)
    {
        var target = new Target(Rlgl.LoadFramebuffer(), ColorTexture(width, height), DepthTexture(width, height));
        Rlgl.FramebufferAttach(target.Framebuffer, target.Color.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(target.Framebuffer, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (Rlgl.FramebufferComplete(target.Framebuffer))
            return target;
        Unload(target);
        return null;
    }

    /// <summary>
    /// Makes spare targets and colour textures of a size up to <see cref="SparesPerKind"/> of each,
    /// at a moment when a hitch does not show (a scene's first frame, a new window size): a match
    /// begins with its display, its camera's statics, its camera and the whole frame kept as
    /// images at once, settled into colour copies soon after.
    /// </summary>
    public void Reserve(int width, int height)
    {
        DropSparesOfOtherSizes(width, height);
        for (var have = _spareTargets.GetValueOrDefault((width, height))?.Count ?? 0; have < SparesPerKind; have++)
        {
            // A driver that cannot draw into a depth texture keeps no images at all.
            if (NewTarget(width, height) is not { } target)
                return;
            Release(target);
        }
        while ((_spareTextures.GetValueOrDefault((width, height, false))?.Count ?? 0) < SparesPerKind)
            ReturnTexture(ColorTexture(width, height), depth: false);
    }

    public void Release(Target target)
    {
        Unsettle(target, free: true);
        var size = (target.Width, target.Height);
        if (!_spareTargets.TryGetValue(size, out var spares))
            _spareTargets[size] = spares = new Stack<Target>();
        if (spares.Count < SparesPerKind)
            spares.Push(target);
        else
            Unload(target);
    }

    private static void Unload(Target target)
    {
        Rlgl.UnloadFramebuffer(target.Framebuffer);
        Rlgl.UnloadTexture(target.Color.Id);
        Rlgl.UnloadTexture(target.Depth.Id);
    }

    private Texture2D RentTexture(int width, int height, bool depth)
    {
        if (_spareTextures.TryGetValue((width, height, depth), out var spares) && spares.TryPop(out var spare))
            return spare;
        DropSparesOfOtherSizes(width, height);
        return depth ? DepthTexture(width, height) : ColorTexture(width, height);
    }

    private void ReturnTexture(Texture2D texture, bool depth)
    {
        var kind = (texture.Width, texture.Height, depth);
        if (!_spareTextures.TryGetValue(kind, out var spares))
            _spareTextures[kind] = spares = new Stack<Texture2D>();
        if (spares.Count < SparesPerKind)
            spares.Push(texture);
        else
            Rlgl.UnloadTexture(texture.Id);
    }

    private void DropSparesOfOtherSizes(int width, int height)
    {
        foreach (var (size, spares) in _spareTargets)
            if (size != (width, height))
                while (spares.TryPop(out var target))
                    Unload(target);
        foreach (var (kind, spares) in _spareTextures)
            if ((kind.Width, kind.Height) != (width, height))
                while (spares.TryPop(out var texture))
                    Rlgl.UnloadTexture(texture.Id);
    }

    /// <summary>
    /// Copies the target's image, as last drawn, to be laid in from the copy until it is drawn
    /// again; its depth too unless <paramref name="colourOnly"/> (an image whose depth nothing
    /// tests against: its depth then still comes from the target, should something need it).
    /// </summary>
    public void Settle(Target target, bool colourOnly)
    {
        if (!_settled.TryGetValue(target.Framebuffer, out var settled))
            _settled[target.Framebuffer] = settled = new Settled(RentTexture(target.Width, target.Height, depth: false));
        if (settled.Current)
            return;
        if (!colourOnly)
            settled.Depth ??= RentTexture(target.Width, target.Height, depth: true);
        Rlgl.EnableFramebuffer(target.Framebuffer);
        Gl.CopyFramebufferInto(settled.Color.Id, target.Width, target.Height);
        settled.DepthCurrent = !colourOnly;
        if (!colourOnly)
            Gl.CopyFramebufferInto(settled.Depth!.Value.Id, target.Width, target.Height);
        if (_bound.TryPeek(out var drawingInto))
            Rlgl.EnableFramebuffer(drawingInto.Framebuffer);
        else
            Rlgl.DisableFramebuffer();
        settled.Current = true;
    }

    private void Unsettle(Target target, bool free)
    {
        if (!_settled.TryGetValue(target.Framebuffer, out var settled))
            return;
        settled.Current = false;
        settled.DepthCurrent = false;
        if (!free)
            return;
        ReturnTexture(settled.Color, depth: false);
        if (settled.Depth is { } depth)
            ReturnTexture(depth, depth: true);
        _settled.Remove(target.Framebuffer);
    }

    /// <summary>The textures to lay the target's image in from: its settled copy where there is a current one.</summary>
    private (Texture2D Color, Texture2D Depth) Source(Target target) =>
        _settled.TryGetValue(target.Framebuffer, out var settled) && settled.Current
            ? (settled.Color, settled.DepthCurrent ? settled.Depth!.Value : target.Depth)
            : (target.Color, target.Depth);

    /// <summary>Binds <paramref name="target"/> with a viewport of its size, cleared to <paramref name="background"/>.</summary>
    public void Begin(Target target, RlColor background)
    {
        Unsettle(target, free: false);
        _bound.Push(target);
        Rlgl.EnableFramebuffer(target.Framebuffer);
        Rlgl.Viewport(0, 0, target.Width, target.Height);
        Rlgl.ClearColor(background.R, background.G, background.B, background.A);
        Rlgl.EnableDepthMask();
        Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
    }

    /// <summary>
    /// Back to the image this one is drawn into (a camera's statics within the whole camera's
    /// image), or to the window with the viewport the image goes into.
    /// </summary>
    public void End(int x, int y, int width, int height)
    {
        _bound.Pop();
        if (_bound.TryPeek(out var outer))
        {
            Rlgl.EnableFramebuffer(outer.Framebuffer);
            Rlgl.Viewport(0, 0, outer.Width, outer.Height);
            return;
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(x, y, width, height);
    }

    /// <summary>
    /// Lays the image over the whole current viewport, and writes its depth there
    /// <paramref name="withDepth"/> (something drawn later tests against it). An opaque image
    /// replaces what was there; an overlay's (colour premultiplied by coverage) blends over it.
    /// </summary>
    public unsafe void Compose(Target target, bool overlay, bool withDepth)
    {
        if (!withDepth)
        {
            LayInColour(Source(target).Color, overlay);
            return;
        }
        var (color, depth) = Source(target);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = depth;
        BlendAs(overlay);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Gl.DepthFunc(Gl.Always);
        DrawMesh(_quad.Parts[0], _material, Matrix4x4.Identity);
        Gl.DepthFunc(Gl.LessOrEqual);
    }

    /// <summary>Lays an opaque image over the whole current viewport, its colour only, with no depth test.</summary>
    public void Show(Target target) => LayInColour(Source(target).Color, overlay: false);

    private unsafe void LayInColour(Texture2D color, bool overlay)
    {
        _colourMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = color;
        _colourMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
        BlendAs(overlay);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawMesh(_quad.Parts[0], _colourMaterial, Matrix4x4.Identity);
        Rlgl.EnableDepthMask();
    }

    /// <summary>An opaque image replaces what is there; an overlay's, premultiplied by coverage, blends over it.</summary>
    private static void BlendAs(bool overlay)
    {
        if (overlay)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
    }

    public void Dispose()
    {
        _quad.Dispose();
        MemFreeMaps(_material);
        MemFreeMaps(_colourMaterial);
        UnloadShader(_compose);
        UnloadShader(_colourOnly);
        foreach (var settled in _settled.Values)
        {
            Rlgl.UnloadTexture(settled.Color.Id);
            if (settled.Depth is { } depth)
                Rlgl.UnloadTexture(depth.Id);
        }
        _settled.Clear();
        foreach (var target in _spareTargets.Values.SelectMany(spares => spares))
            Unload(target);
        _spareTargets.Clear();
        foreach (var texture in _spareTextures.Values.SelectMany(spares => spares))
            Rlgl.UnloadTexture(texture.Id);
        _spareTextures.Clear();
    }

    // The material borrows the shader and the targets' textures; only its map array is its own.
    private static unsafe void MemFreeMaps(RlMaterial material) => MemFree(material.Maps);
}
