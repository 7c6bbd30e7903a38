/*
 * Keeps one GPU texture per engine texture: Get finds or creates the entry and stamps it with the
 * frame, and Evict compares those stamps with its own frame number, so both need the same counter.
 * The returned Texture2D is only a handle, dead once Evict or Dispose unloads its entry, so
 * callers ask again instead of keeping it.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of the engine's textures, uploaded again when a texture's version changes and
/// unloaded when no frame has used them for a while.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int KeepUnusedFrames = 300;
    private readonly Dictionary<Texture, Entry> _entries = [];
    private readonly List<Texture> _stale = [];

    private sealed class Entry
    {
        public Texture2D Gpu;
        public long Version;
        public bool Smooth;
        public long LastUsed;
    }

    /// <summary>Raylib's 1x1 white texture, for untextured drawing.</summary>
    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public unsafe Texture2D Get(Texture? texture, long frame)
    {
        // Null never enters the dictionary, so Raylib's shared default texture is never unloaded
        // here.
        if (texture is null)
            return White;
        if (!_entries.TryGetValue(texture, out var entry))
        {
            // The pixels need pinning only during the upload, which copies them to the GPU.
            fixed (byte* pixels = texture.Pixels)
            {
                var image = new Image
                {
                    Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                entry = new Entry { Gpu = LoadTextureFromImage(image), Version = texture.Version, Smooth = texture.Smooth };
            }
            SetTextureWrap(entry.Gpu, TextureWrap.Clamp);
            SetTextureFilter(entry.Gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            _entries[texture] = entry;
        }
        else if (entry.Version != texture.Version)
        {
            // Overwrites the pixels in place, so the GPU id, wrap and filter carry over.
            UpdateTexture(entry.Gpu, (ReadOnlySpan<byte>)texture.Pixels);
            entry.Version = texture.Version;
        }
        // Checked apart from the version, so a changed filter alone costs no upload.
        if (entry.Smooth != texture.Smooth)
        {
            SetTextureFilter(entry.Gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            entry.Smooth = texture.Smooth;
        }
        entry.LastUsed = frame;
        return entry.Gpu;
    }

    public void Evict(long frame)
    {
        // An entry last used in frame 100 survives frame 400 and goes at 401.
        foreach (var (texture, entry) in _entries)
            if (frame - entry.LastUsed > KeepUnusedFrames)
                _stale.Add(texture);
        foreach (var texture in _stale)
        {
            UnloadTexture(_entries[texture].Gpu);
            _entries.Remove(texture);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        // Unloading calls OpenGL, so the window must still be open.
        foreach (var entry in _entries.Values)
            UnloadTexture(entry.Gpu);
        _entries.Clear();
    }
}
