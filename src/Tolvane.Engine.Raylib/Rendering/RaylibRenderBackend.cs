using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlBlend = Raylib_cs.BlendMode;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// Draws the engine's cameras with Raylib: each camera into its viewport with its clear flags,
/// its renderers in the engine's draw order (opaque first, transparent back to front). Static
/// opaque meshes are merged per look (<see cref="StaticBatches"/>). Text, sprites, lines,
/// particles and small unlit meshes are streamed: their corners go, already in world space, into
/// one upload that runs of renderers in the same drawing state share, one draw per texture.
/// A software renderer pays for every draw call on the main thread, far more than for the few
/// corners each of these items has.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int EvictEveryFrames = 120;

    /// <summary>Unlit meshes up to this size are streamed rather than drawn one by one.</summary>
    private const int StreamedMeshVertices = 256;

    // Uploads cycle through the stream's buffers, so that filling one never waits for the
    // renderer still reading one filled earlier in the frame.
    private const int StreamBuffers = 8;
    private const int StreamQuadsPerBuffer = 1024;
    private readonly RenderBatch* _stream;
    private readonly Shaders _shaders = new();
    private readonly TextureCache _textures = new();
    private readonly MeshCache _meshes = new();
    private readonly StaticBatches _batches = new();
    private readonly CameraImages _images = new();
    private readonly FrameImage _frameImage;
    private readonly CameraImageCache<StaticBatches.Drawn> _staticViews;
    private readonly CameraImageCache<DrawnRenderer> _views;
    private readonly CameraImageCache<DrawnRenderer> _overlays;
    private readonly List<StaticBatches.Batch> _viewBatches = [];
    private readonly List<StaticBatches.Drawn> _viewBatchesDrawn = [];
    private readonly List<DrawnRenderer> _viewMembers = [];
    private readonly Action _drawViewBatches;
    private readonly Action _drawViewItemsIntoImage;
    private readonly Action<FrameImage.Layer> _layIn;
    private CameraView _view = null!;
    private PixelBox _rect;
    private bool _intoOverlayImage;
    private readonly FontAtlases _fonts = new();
    private readonly TextGlyphs _glyphs;
    private readonly RlMaterial[] _materials; // by Lit * 2 + Textured
    private RenderFrame _frame = null!;
    private (Vector3 Direction, Vector3 Color, Vector3 Ambient) _light;
    private long _frameNumber;
    private (int Width, int Height) _imagesReservedFor;
    private long _pass;
    private bool _screenCleared;
    private DrawState _state;
    private RlBlend _blend = RlBlend.Alpha;
    private bool _quadsPending;
    private uint _quadTexture;
    private Matrix4x4 _viewProjection;

    private enum DrawState
    {
        None,
        Opaque,
        Transparent,
    }

    public RaylibRenderBackend()
    {
        _glyphs = new TextGlyphs(_fonts);
        _stream = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_stream = Rlgl.LoadRenderBatch(StreamBuffers, StreamQuadsPerBuffer);
        _staticViews = new CameraImageCache<StaticBatches.Drawn>(_images, overlay: false);
        _views = new CameraImageCache<DrawnRenderer>(_images, overlay: false);
        // An overlay's image costs a blended full-view quad to lay in, more than drawing a light
        // overlay (a held dart, a label) straight: kept once it has stayed a few frames.
        _overlays = new CameraImageCache<DrawnRenderer>(_images, overlay: true, stillFramesBeforeKeeping: 4);
        _frameImage = new FrameImage(_images);
        _drawViewBatches = DrawViewBatches;
        _drawViewItemsIntoImage = () => DrawViewItems(intoImage: true);
        _layIn = LayIn;
        _materials = [.. new[] { _shaders.Unlit, _shaders.UnlitTextured, _shaders.Lit, _shaders.LitTextured }.Select(shader =>
        {
            var material = LoadMaterialDefault();
            material.Shader = shader;
            return material;
        })];
    }

    /// <summary>Draw calls issued in the last frame (merged batches count once, so does laying in a kept image).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>How many times static geometry has been merged since start.</summary>
    public long BatchMerges => _batches.Merges;

    /// <summary>How many textures for kept images have been made since start.</summary>
    public long ImageTexturesMade => _images.TexturesMade;

    public void BeginFrame(RenderFrame frame)
    {
        // Kept images are mostly the window's size: theirs are made now rather than in the frame that first keeps one.
        if ((frame.ScreenWidth, frame.ScreenHeight) != _imagesReservedFor && frame.ScreenWidth > 0 && frame.ScreenHeight > 0)
        {
            _images.Reserve(frame.ScreenWidth, frame.ScreenHeight);
            _imagesReservedFor = (frame.ScreenWidth, frame.ScreenHeight);
        }
        _frame = frame;
        _frameNumber++;
        _screenCleared = false;
        DrawCalls = 0;
        _frameImage.BeginFrame();
        Rlgl.SetRenderBatchActive(_stream);
        GlSpace.UseEngineWinding();
        var light = frame.Light;
        var lightColor = light is null ? Vector3.Zero : ToVector3(light.Color) * light.Intensity;
        _light = (light?.Direction ?? -Vector3.UnitY, lightColor, ToVector3(frame.AmbientColor));
        _shaders.SetLight(_light.Direction, _light.Color, _light.Ambient);
    }

    public void DrawCamera(CameraView view)
    {
        _pass++;
        var rect = PixelRect(view.PixelRect);
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(view.Projection));
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(view.View));
        _viewProjection = view.View * view.Projection;
        _batches.Update(view, _frameNumber);
        _view = view;
        _rect = rect;
        // A camera with nothing to draw is only its clear; one unchanged since the last frame, its clear and its image.
        CameraImages.Kept? image = null;
        if (view.Camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Depth
            && (view.Count == 0 || (image = KeptImage(view, rect)) is not null))
        {
            var layer = new FrameImage.Layer(rect.X, rect.Y, rect.Width, rect.Height, view.Camera.ClearFlags, view.Camera.BackgroundColor, image);
            if (!_frameImage.Hold(layer))
                LayIn(layer);
            return;
        }
        _frameImage.Release(_layIn);
        Clear(view.Camera.ClearFlags, view.Camera.BackgroundColor, rect);
        Rlgl.Viewport(rect.X, rect.Y, rect.Width, rect.Height);
        DrawViewItems(intoImage: false);
        SetState(DrawState.None, RlBlend.Alpha);
    }

    private CameraImages.Look LookOf(CameraView view, PixelBox rect) =>
        new(rect.Width, rect.Height, view.View, view.Projection, view.Camera.BackgroundColor, _light.Direction, _light.Color, _light.Ambient);

    /// <summary>A renderer as a camera's image showed it.</summary>
    private readonly record struct DrawnRenderer(Renderer Renderer, long Version);

    /// <summary>
    /// A camera whose items all stay as they were (the match between throws, a display that
    /// changes now and then) is kept as one image: opaque for a camera that clears to a colour, an
    /// overlay for one that clears only depth and draws over the cameras before it. Null while it
    /// changes from frame to frame.
    /// </summary>
    private CameraImages.Kept? KeptImage(CameraView view, PixelBox rect)
    {
        _viewMembers.Clear();
        for (var i = 0; i < view.Count; i++)
            _viewMembers.Add(new DrawnRenderer(view[i], view[i].RenderVersion));
        var overlay = view.Camera.ClearFlags == CameraClearFlags.Depth;
        return (overlay ? _overlays : _views).Keep(view.Camera, LookOf(view, rect), _viewMembers, rect.X, rect.Y, _frameNumber,
            depthTested: _frame.DepthCarriesAcrossCameras, _drawViewItemsIntoImage);
    }

    /// <summary>
    /// A camera's part of the frame: its clear, then its kept image. An overlay laid in by its
    /// image's colour alone, or with nothing to draw, needs no cleared depth: every camera after
    /// it clears its own, as none clears nothing (<see cref="RenderFrame.DepthCarriesAcrossCameras"/>).
    /// </summary>
    private void LayIn(FrameImage.Layer layer)
    {
        var rect = new PixelBox(layer.X, layer.Y, layer.Width, layer.Height);
        var depthUnread = layer.Clears == CameraClearFlags.Depth && !_frame.DepthCarriesAcrossCameras;
        Clear(depthUnread ? CameraClearFlags.Nothing : layer.Clears, layer.Background, rect);
        Rlgl.Viewport(rect.X, rect.Y, rect.Width, rect.Height);
        if (layer.Image is not { } image)
            return;
        _images.Compose(image.Target, overlay: layer.Clears == CameraClearFlags.Depth, withDepth: _frame.DepthCarriesAcrossCameras);
        DrawCalls++;
        ForgetState();
    }

    /// <summary>
    /// The camera's items, straight into the frame or into the camera's image (its statics, either
    /// way, through their own image). Into an overlay's image, colours blend as they would in the frame while
    /// alpha gathers how much the items cover, so that laying the image in with premultiplied
    /// blending gives the same pixels.
    /// </summary>
    private void DrawViewItems(bool intoImage)
    {
        _intoOverlayImage = intoImage && _view.Camera.ClearFlags == CameraClearFlags.Depth;
        ForgetState();
        if (_view.Camera.ClearFlags == CameraClearFlags.SolidColor)
            DrawCachedStatics(_view, _rect);
        DrawItems(_view);
        FlushQuads();
        _intoOverlayImage = false;
        ForgetState();
    }

    private void DrawItems(CameraView view)
    {
        for (var i = 0; i < view.Count; i++)
        {
            switch (view[i])
            {
                case MeshRenderer mesh:
                    DrawMeshRenderer(mesh, _batches.BatchOf(i));
                    break;
                case TextMesh text:
                    DrawText(text, view, view.DepthOf(i));
                    break;
                case SpriteRenderer sprite:
                    DrawSprite(sprite);
                    break;
                case LineRenderer line:
                    DrawLine(line, view.Camera);
                    break;
                case ParticleSystem particles:
                    DrawParticles(particles, view.Camera);
                    break;
            }
        }
    }

    public void EndFrame()
    {
        if (_frameImage.EndFrame(_frame.ScreenWidth, _frame.ScreenHeight, _layIn))
        {
            DrawCalls++;
            _screenCleared = true;
        }
        if (!_screenCleared)
            ClearRect(new PixelBox(0, 0, _frame.ScreenWidth, _frame.ScreenHeight), Color.Black, colour: true);
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        Rlgl.EnableBackfaceCulling();
        GlSpace.UseRaylibWinding();
        Rlgl.SetRenderBatchActive(null);
        // From the first frame on (it finds nothing to free then), so that the eviction's code is
        // compiled while the first scene loads rather than in a frame of play.
        if (_frameNumber % EvictEveryFrames == 1)
        {
            _textures.Evict(_frameNumber);
            _meshes.Evict(_frameNumber);
            _batches.Evict(_frameNumber);
            _staticViews.Evict(_frameNumber);
            _views.Evict(_frameNumber);
            _overlays.Evict(_frameNumber);
            _glyphs.Evict(_frameNumber);
        }
    }

    // ----- clearing -----

    private readonly record struct PixelBox(int X, int Y, int Width, int Height);

    private static PixelBox PixelRect(Rect r)
    {
        var x0 = (int)MathF.Round(r.X);
        var y0 = (int)MathF.Round(r.Y);
        return new PixelBox(x0, y0, (int)MathF.Round(r.XMax) - x0, (int)MathF.Round(r.YMax) - y0);
    }

    private void Clear(CameraClearFlags clears, Color background, PixelBox rect)
    {
        var fullScreen = rect.X <= 0 && rect.Y <= 0 && rect.Width >= _frame.ScreenWidth && rect.Height >= _frame.ScreenHeight;
        // Parts of the window no camera covers are black, never last frame's leftovers.
        if (!_screenCleared && !(fullScreen && clears == CameraClearFlags.SolidColor))
            ClearRect(new PixelBox(0, 0, _frame.ScreenWidth, _frame.ScreenHeight), Color.Black, colour: true);
        _screenCleared = true;
        switch (clears)
        {
            case CameraClearFlags.SolidColor:
                ClearRect(rect, background, colour: true);
                break;
            case CameraClearFlags.Depth:
                ClearRect(rect, background, colour: false);
                break;
        }
    }

    private static void ClearRect(PixelBox rect, Color color, bool colour)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(rect.X, rect.Y, rect.Width, rect.Height);
        if (colour)
            Rlgl.ClearColor(ToByte(color.R), ToByte(color.G), ToByte(color.B), 255);
        Rlgl.EnableDepthMask();
        Gl.Clear(colour ? Gl.ColorBufferBit | Gl.DepthBufferBit : Gl.DepthBufferBit);
        Rlgl.DisableScissorTest();
    }

    // ----- meshes -----

    /// <summary>
    /// The view's static batches in sight as one cached image (<see cref="CameraImageCache{TMember}"/>), all
    /// marked drawn for this pass so that their members skip them below. Drawing them before the other opaque
    /// renderers changes nothing, as depth decides between opaque surfaces; only the batches before
    /// the first blended renderer are cached, so that nothing blends over what used to cover it.
    /// </summary>
    private void DrawCachedStatics(CameraView view, PixelBox rect)
    {
        _viewBatches.Clear();
        for (var i = 0; i < view.Count && DrawsOpaque(view[i]); i++)
            if (_batches.BatchOf(i) is { } batch && batch.DrawnInPass != _pass && batch.Gpu is not null)
            {
                batch.DrawnInPass = _pass;
                if (!batch.Bounds.IsOutside(_viewProjection))
                    _viewBatches.Add(batch);
            }
        if (_viewBatches.Count == 0)
            return;
        _viewBatchesDrawn.Clear();
        foreach (var batch in _viewBatches)
            _viewBatchesDrawn.Add(StaticBatches.Drawn.Of(batch));
        // The camera's other renderers test against its statics' depth.
        if (_staticViews.Keep(view.Camera, LookOf(view, rect), _viewBatchesDrawn, rect.X, rect.Y, _frameNumber, depthTested: true, _drawViewBatches) is { } image)
        {
            _images.Compose(image.Target, overlay: false, withDepth: true);
            DrawCalls++;
            ForgetState();
            return;
        }
        DrawViewBatches();
    }

    // Text, lines and particles always blend.
    private static bool DrawsOpaque(Renderer renderer) => renderer is MeshRenderer or SpriteRenderer && !renderer.IsTransparent;

    private void DrawViewBatches()
    {
        foreach (var batch in _viewBatches)
            DrawBatch(batch);
    }

    private void DrawBatch(StaticBatches.Batch batch) =>
        DrawGpu(batch.Gpu!, Matrix4x4.Identity, Color.White, batch.Key.Texture, lit: true, batch.Key.DoubleSided, BlendMode.Opaque);

    private void DrawMeshRenderer(MeshRenderer renderer, StaticBatches.Batch? batch)
    {
        if (renderer.Mesh is not { } mesh || renderer.Material is not { } material)
            return;
        if (batch is not null)
        {
            // The first member seen in this camera's pass draws the whole batch.
            if (batch.DrawnInPass == _pass || batch.Gpu is null)
                return;
            batch.DrawnInPass = _pass;
            if (!batch.Bounds.IsOutside(_viewProjection))
                DrawBatch(batch);
            return;
        }
        var color = material.Color * renderer.Color;
        var blend = renderer.IsTransparent && material.Blend == BlendMode.Opaque ? BlendMode.AlphaBlend : material.Blend;
        if (!material.Lit && mesh.VertexCount <= StreamedMeshVertices && IndicesInRange(mesh))
        {
            StreamMesh(mesh, renderer.transform.LocalToWorldMatrix, color, _textures.Get(material.Texture, _frameNumber), blend, material.DoubleSided);
            return;
        }
        DrawGpu(_meshes.Get(mesh, _frameNumber), renderer.transform.LocalToWorldMatrix, color, material.Texture, material.Lit, material.DoubleSided, blend);
    }

    // A mesh with a bad index goes the one-by-one way, which reports it once and draws nothing.
    private static bool IndicesInRange(Mesh mesh)
    {
        var count = (uint)mesh.VertexCount;
        foreach (var index in mesh.Indices)
            if ((uint)index >= count)
                return false;
        return true;
    }

    /// <summary>
    /// The mesh's triangles into the stream, each as a quad whose last two corners coincide. The
    /// stream draws both sides, so the back faces of a one-sided mesh are left out here.
    /// </summary>
    private void StreamMesh(Mesh mesh, Matrix4x4 toWorld, Color tint, Texture2D texture, BlendMode blend, bool doubleSided)
    {
        BeginQuads(texture, blend, transparent: blend != BlendMode.Opaque);
        var vertices = mesh.Vertices;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var indices = mesh.Indices;
        var plain = GlSpace.ToRaylib(tint);
        var toClip = toWorld * _viewProjection;
        void Corner(int i) => Vertex(Vector3.Transform(vertices[i], toWorld), i < uvs.Length ? uvs[i] : Vector2.Zero,
            colors is not null && i < colors.Length ? GlSpace.ToRaylib(colors[i] * tint) : plain);
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (!doubleSided && FacesAway(Vector4.Transform(vertices[a], toClip), Vector4.Transform(vertices[b], toClip), Vector4.Transform(vertices[c], toClip)))
                continue;
            Corner(a);
            Corner(b);
            Corner(c);
            Corner(c);
        }
    }

    /// <summary>
    /// Whether OpenGL would cull the triangle as a back face: front faces wind clockwise on screen
    /// (<see cref="GlSpace.UseEngineWinding"/>). A triangle reaching behind the eye is kept, for
    /// the clipper to deal with.
    /// </summary>
    private static bool FacesAway(Vector4 a, Vector4 b, Vector4 c)
    {
        if (a.W <= 0 || b.W <= 0 || c.W <= 0)
            return false;
        float ax = a.X / a.W, ay = a.Y / a.W, bx = b.X / b.W, by = b.Y / b.W, cx = c.X / c.W, cy = c.Y / c.W;
        return (bx - ax) * (cy - ay) - (cx - ax) * (by - ay) > 0;
    }

    private void DrawGpu(GpuMesh gpu, Matrix4x4 model, Color color, Texture? texture, bool lit, bool doubleSided, BlendMode blend)
    {
        FlushQuads();
        SetState(blend == BlendMode.Opaque ? DrawState.Opaque : DrawState.Transparent, ToRaylib(blend));
        if (doubleSided)
            Rlgl.DisableBackfaceCulling();
        else
            Rlgl.EnableBackfaceCulling();
        DrawParts(gpu, Material(lit, _textures.Get(texture, _frameNumber), GlSpace.ToRaylib(color)), model);
    }

    private unsafe RlMaterial Material(bool lit, Texture2D texture, RlColor color)
    {
        var textured = texture.Id != TextureCache.White.Id;
        var material = _materials[(lit ? 2 : 0) + (textured ? 1 : 0)];
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        return material;
    }

    private void DrawParts(GpuMesh gpu, RlMaterial material, Matrix4x4 model)
    {
        var transform = GlSpace.ToRaylib(model);
        foreach (var part in gpu.Parts)
        {
            DrawMesh(part, material, transform);
            DrawCalls++;
        }
    }

    // ----- text -----

    private void DrawText(TextMesh text, CameraView view, float depth)
    {
        if (text.Text.Length == 0)
            return;
        var scale = text.transform.LossyScale;
        var pixelsPerUnit = PixelsPerUnit(view, depth) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var glyphs = _glyphs.Get(text, pixelsPerUnit, _frameNumber);
        if (glyphs.Corners.Count == 0)
            return;
        BeginQuads(glyphs.Atlas, BlendMode.AlphaBlend, transparent: true);
        var m = text.transform.LocalToWorldMatrix;
        foreach (ref readonly var corner in CollectionsMarshal.AsSpan(glyphs.Corners))
            Vertex(Vector3.Transform(new Vector3(corner.Position, 0), m), corner.Uv, corner.Color);
    }

    /// <summary>Screen pixels per world unit at a depth in front of the camera.</summary>
    private static float PixelsPerUnit(CameraView view, float depth)
    {
        var p = view.Projection;
        var w = depth * p.M34 + p.M44;
        return MathF.Abs(p.M22) * view.PixelRect.Height * 0.5f / MathF.Max(MathF.Abs(w), 1e-4f);
    }

    // ----- the stream: text, sprites, lines, particles, small unlit meshes -----

    private void DrawSprite(SpriteRenderer renderer)
    {
        if (renderer.Sprite is not { } sprite)
            return;
        var texture = _textures.Get(sprite.Texture, _frameNumber);
        BeginQuads(texture, renderer.Blend, renderer.IsTransparent);
        var m = renderer.transform.LocalToWorldMatrix;
        var x0 = -sprite.Pivot.X * sprite.Size.X;
        var y0 = -sprite.Pivot.Y * sprite.Size.Y;
        var x1 = x0 + sprite.Size.X;
        var y1 = y0 + sprite.Size.Y;
        float u0 = sprite.PixelRect.X / sprite.Texture.Width, u1 = sprite.PixelRect.XMax / sprite.Texture.Width;
        float vTop = sprite.PixelRect.Y / sprite.Texture.Height, vBottom = sprite.PixelRect.YMax / sprite.Texture.Height;
        if (renderer.FlipX)
            (u0, u1) = (u1, u0);
        if (renderer.FlipY)
            (vTop, vBottom) = (vBottom, vTop);
        var color = GlSpace.ToRaylib(renderer.Color);
        Quad(Vector3.Transform(new Vector3(x0, y0, 0), m), Vector3.Transform(new Vector3(x0, y1, 0), m),
            Vector3.Transform(new Vector3(x1, y1, 0), m), Vector3.Transform(new Vector3(x1, y0, 0), m),
            new Vector2(u0, vBottom), new Vector2(u0, vTop), new Vector2(u1, vTop), new Vector2(u1, vBottom), color);
    }

    private void DrawLine(LineRenderer renderer, Camera camera)
    {
        var points = renderer.Positions;
        if (points.Length < 2)
            return;
        BeginQuads(TextureCache.White, BlendMode.AlphaBlend, renderer.IsTransparent);
        var toWorld = renderer.UseWorldSpace ? Matrix4x4.Identity : renderer.transform.LocalToWorldMatrix;
        var forward = camera.transform.Forward;
        var halfWidth = renderer.Width * 0.5f;
        var color = GlSpace.ToRaylib(renderer.Color);
        var count = renderer.Loop ? points.Length + 1 : points.Length;
        Vector3 At(int i) => Vector3.Transform(points[i % points.Length], toWorld);
        Vector3 Side(int i)
        {
            var before = i > 0 || renderer.Loop ? At((i - 1 + points.Length) % points.Length) : At(i);
            var after = i < count - 1 || renderer.Loop ? At(i + 1) : At(i);
            var tangent = after - before;
            var side = Vector3.Cross(tangent, forward);
            return side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * halfWidth : Vector3.Zero;
        }
        var previous = At(0);
        var previousSide = Side(0);
        for (var i = 1; i < count; i++)
        {
            var point = At(i);
            var side = Side(i);
            Quad(previous - previousSide, previous + previousSide, point + side, point - side,
                Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, color);
            previous = point;
            previousSide = side;
        }
    }

    private void DrawParticles(ParticleSystem system, Camera camera)
    {
        var particles = system.Particles;
        if (particles.IsEmpty)
            return;
        BeginQuads(_textures.Get(system.Texture, _frameNumber), system.Blend, transparent: true);
        var right = camera.transform.Right;
        var up = camera.transform.Up;
        var tint = system.Color;
        foreach (ref readonly var p in particles)
        {
            var r = right * (p.Size * 0.5f);
            var u = up * (p.Size * 0.5f);
            Quad(p.Position - r - u, p.Position - r + u, p.Position + r + u, p.Position + r - u,
                new Vector2(0, 1), Vector2.Zero, new Vector2(1, 0), Vector2.One, GlSpace.ToRaylib(p.Color * tint));
        }
    }

    /// <summary>Continues the stream in this state, or ends it and starts another; a texture change is only another draw.</summary>
    private void BeginQuads(Texture2D texture, BlendMode blend, bool transparent)
    {
        var state = transparent || blend != BlendMode.Opaque ? DrawState.Transparent : DrawState.Opaque;
        var raylibBlend = ToRaylib(blend == BlendMode.Opaque && transparent ? BlendMode.AlphaBlend : blend);
        if (_quadsPending && (state != _state || raylibBlend != _blend))
            FlushQuads();
        SetState(state, raylibBlend);
        if (!_quadsPending)
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            _quadTexture = texture.Id;
            _quadsPending = true;
        }
        else if (texture.Id != _quadTexture)
        {
            Rlgl.End();
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            _quadTexture = texture.Id;
        }
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, RlColor color)
    {
        Vertex(a, ua, color);
        Vertex(b, ub, color);
        Vertex(c, uc, color);
        Vertex(d, ud, color);
    }

    private static void Vertex(Vector3 position, Vector2 uv, RlColor color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }

    private void FlushQuads()
    {
        if (!_quadsPending)
            return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
        _quadsPending = false;
    }

    // ----- state -----

    private void SetState(DrawState state, RlBlend blend)
    {
        if (state != _state)
        {
            switch (state)
            {
                case DrawState.Opaque:
                    Rlgl.EnableDepthTest();
                    Rlgl.EnableDepthMask();
                    Rlgl.DisableColorBlend();
                    break;
                case DrawState.Transparent:
                    Rlgl.EnableDepthTest();
                    Rlgl.DisableDepthMask();
                    Rlgl.EnableColorBlend();
                    break;
                default:
                    Rlgl.DisableDepthTest();
                    Rlgl.EnableDepthMask();
                    Rlgl.EnableColorBlend();
                    break;
            }
            _state = state;
        }
        if (blend != _blend)
        {
            if (_intoOverlayImage)
            {
                if (blend == RlBlend.Additive)
                    Rlgl.SetBlendFactorsSeparate(Gl.SrcAlpha, Gl.One, Gl.Zero, Gl.One, Gl.FuncAdd, Gl.FuncAdd);
                else
                    Rlgl.SetBlendFactorsSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.One, Gl.OneMinusSrcAlpha, Gl.FuncAdd, Gl.FuncAdd);
                Rlgl.SetBlendMode(RlBlend.CustomSeparate);
            }
            else
            {
                Rlgl.SetBlendMode(blend);
            }
            _blend = blend;
        }
    }

    /// <summary>After drawing that set the state itself: the next <see cref="SetState"/> sets everything again.</summary>
    private void ForgetState()
    {
        _state = (DrawState)(-1);
        _blend = (RlBlend)(-1);
    }

    private static RlBlend ToRaylib(BlendMode blend) => blend == BlendMode.Additive ? RlBlend.Additive : RlBlend.Alpha;

    private static Vector3 ToVector3(Color c) => new(c.R, c.G, c.B);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        Rlgl.UnloadRenderBatch(*_stream);
        NativeMemory.Free(_stream);
        _fonts.Dispose();
        _frameImage.Dispose();
        _staticViews.Dispose();
        _views.Dispose();
        _overlays.Dispose();
        _images.Dispose();
        _batches.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        foreach (var material in _materials)
            UnloadMaterialShell(material);
        _shaders.Dispose();
    }

    // The materials borrow the shared shaders and textures; only their map arrays are theirs.
    private static unsafe void UnloadMaterialShell(RlMaterial material) => MemFree(material.Maps);
}
