using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// Each camera's static opaque geometry, drawn once into an offscreen colour and depth buffer and
/// copied into the frame for as long as nothing it shows has changed. A software renderer pays for
/// every vertex and triangle on every frame, so redrawing an unchanged room costs more than the
/// rest of the frame; the copy costs the same whatever the room holds. Renderers drawn after the
/// copy still test against the statics' depth. Only cameras that clear to a solid colour are
/// cached: their image then holds nothing of the cameras drawn before them. A camera whose look
/// changed since the last frame (it is moving, say) draws its statics directly: caching an image
/// that is used once would only add the copy.
/// </summary>
internal sealed class StaticViewCache : IDisposable
{
    private const int KeepUnusedFrames = 300;
    private readonly Dictionary<Camera, Entry> _entries = [];
    private readonly List<Camera> _stale = [];
    private bool _blitFails;

    /// <summary>Everything besides the batches that decides what the cached image looks like.</summary>
    public readonly record struct Look(int Width, int Height, Matrix4x4 View, Matrix4x4 Projection, Color Background,
        Vector3 LightDirection, Vector3 LightColor, Vector3 Ambient);

    /// <summary>One batch as drawn: its merged mesh (replaced on every merge) and its texture's state.</summary>
    public readonly record struct Drawn(GpuMesh? Gpu, long TextureVersion, bool Smooth)
    {
        public static Drawn Of(StaticBatches.Batch batch) =>
            new(batch.Gpu, batch.Key.Texture?.Version ?? 0, batch.Key.Texture?.Smooth ?? false);
    }

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public Look Look;
        public readonly List<Drawn> Drawn = [];
        public bool Cached;
        public long LastUsed;
    }

    /// <summary>
    /// Draws the camera's statics with <paramref name="draw"/>: straight into the frame while its look
    /// or batches change from frame to frame, otherwise once into the cache (bound with a viewport of
    /// the look's size and cleared to its background), then copied into the frame at (x, y).
    /// </summary>
    /// <returns>Whether the cached image was copied (rather than drawn straight into the frame).</returns>
    public bool Draw(Camera camera, Look look, IReadOnlyList<StaticBatches.Batch> batches, int x, int y, long frame, Action draw)
    {
        if (_blitFails)
        {
            draw();
            return false;
        }
        var seen = _entries.TryGetValue(camera, out var entry);
        if (entry is null)
            _entries[camera] = entry = new Entry();
        entry.LastUsed = frame;
        if (!Matches(entry, look, batches))
        {
            entry.Look = look;
            entry.Drawn.Clear();
            foreach (var batch in batches)
                entry.Drawn.Add(Drawn.Of(batch));
            entry.Cached = false;
            // A camera seen for the first time is cached at once: its first frame is slow anyway
            // (the software renderer compiles its shaders), and the second stays as quick as the rest.
            if (seen)
            {
                draw();
                return false;
            }
        }
        var fresh = !entry.Cached;
        if (fresh)
        {
            if (entry.Target.Id == 0 || entry.Target.Texture.Width != look.Width || entry.Target.Texture.Height != look.Height)
            {
                if (entry.Target.Id != 0)
                    UnloadRenderTexture(entry.Target);
                entry.Target = LoadRenderTexture(look.Width, look.Height);
            }
            Rlgl.EnableFramebuffer(entry.Target.Id);
            Rlgl.Viewport(0, 0, look.Width, look.Height);
            var background = GlSpace.ToRaylib(look.Background);
            Rlgl.ClearColor(background.R, background.G, background.B, 255);
            Rlgl.EnableDepthMask();
            Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
            draw();
            Rlgl.DisableFramebuffer();
            entry.Cached = true;
        }
        if (fresh)
            Gl.DrainErrors();
        Gl.BindFramebuffer(Gl.ReadFramebuffer, entry.Target.Id);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, 0);
        Gl.BlitFramebuffer(0, 0, look.Width, look.Height, x, y, x + look.Width, y + look.Height,
            Gl.ColorBufferBit | Gl.DepthBufferBit, Gl.Nearest);
        Rlgl.DisableFramebuffer();
        // A driver may refuse to copy depth between the cache's format and the window's; a refused
        // copy writes nothing, so the statics are drawn straight away, from now on always.
        if (fresh && Gl.GetError() != 0)
        {
            _blitFails = true;
            Rlgl.Viewport(x, y, look.Width, look.Height);
            draw();
            return false;
        }
        return true;
    }

    private static bool Matches(Entry entry, Look look, IReadOnlyList<StaticBatches.Batch> batches)
    {
        if (entry.Look != look || entry.Drawn.Count != batches.Count)
            return false;
        for (var i = 0; i < batches.Count; i++)
            if (entry.Drawn[i] != Drawn.Of(batches[i]))
                return false;
        return true;
    }

    public void Evict(long frame)
    {
        foreach (var (camera, entry) in _entries)
            if (frame - entry.LastUsed > KeepUnusedFrames)
                _stale.Add(camera);
        foreach (var camera in _stale)
        {
            if (_entries[camera].Target.Id != 0)
                UnloadRenderTexture(_entries[camera].Target);
            _entries.Remove(camera);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            if (entry.Target.Id != 0)
                UnloadRenderTexture(entry.Target);
        _entries.Clear();
    }
}
