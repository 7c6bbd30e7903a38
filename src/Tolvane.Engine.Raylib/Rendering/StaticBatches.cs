namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// Static opaque meshes merged into one world-space mesh per look (layer, texture, sides, sorting
/// order) and <see cref="MeshRenderer.BatchGroup"/>, with material and renderer colours baked into
/// the vertex colours and unlit meshes' vertices left without normals (drawn lit, they stay
/// unlit), so a scene of hundreds of static meshes costs a handful of draws, and a camera skips
/// the groups wholly out of its sight. A batch is merged again only when its members or any
/// member's render version change.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    private const int KeepUnusedFrames = 300;
    private readonly Dictionary<BatchKey, Batch> _batches = [];
    private readonly List<Batch> _touched = [];
    private readonly List<BatchKey> _stale = [];
    private readonly List<Batch?> _viewBatches = [];
    private readonly GpuMesh.Builder _builder = new();

    public readonly record struct BatchKey(int Layer, Texture? Texture, bool DoubleSided, int SortingOrder, int Group);

    public sealed class Batch(BatchKey key)
    {
        public BatchKey Key { get; } = key;
        public GpuMesh? Gpu { get; set; }

        /// <summary>Where its members lie, in world space.</summary>
        public Bounds Bounds { get; set; }
        internal readonly List<(MeshRenderer Renderer, long Version)> Members = [];
        internal readonly List<(MeshRenderer Renderer, long Version)> Seen = [];
        internal long ValidFrame = -1;
        internal long LastUsed;
        internal long DrawnInPass = -1;
    }

    /// <summary>One batch as drawn: its merged mesh (replaced on every merge) and its texture's state.</summary>
    public readonly record struct Drawn(GpuMesh? Gpu, long TextureVersion, bool Smooth)
    {
        public static Drawn Of(Batch batch) =>
            new(batch.Gpu, batch.Key.Texture?.Version ?? 0, batch.Key.Texture?.Smooth ?? false);
    }

    /// <summary>How many times any batch has been merged since start.</summary>
    public long Merges { get; private set; }

    /// <summary>Whether a renderer goes into a batch rather than being drawn on its own.</summary>
    private static bool Batches(MeshRenderer renderer) =>
        renderer.IsStatic && !renderer.IsTransparent && renderer.Mesh is not null && renderer.Material is not null;

    private static BatchKey KeyOf(MeshRenderer r) =>
        new(r.Layer, r.Material!.Texture, r.Material.DoubleSided, r.SortingOrder, r.BatchGroup);

    /// <summary>
    /// Brings the batches of one camera's view up to date (once per frame: every camera that sees a
    /// layer sees all of its renderers, in the same order), and notes each item's batch for
    /// <see cref="BatchOf"/>.
    /// </summary>
    public void Update(CameraView view, long frame)
    {
        _viewBatches.Clear();
        for (var i = 0; i < view.Count; i++)
        {
            var batch = view[i] is MeshRenderer renderer && Batches(renderer) ? Find(renderer) : null;
            _viewBatches.Add(batch);
            if (batch is null || batch.ValidFrame == frame)
                continue;
            if (batch.Seen.Count == 0)
                _touched.Add(batch);
            batch.Seen.Add(((MeshRenderer)view[i], view[i].RenderVersion));
        }
        foreach (var batch in _touched)
        {
            if (!batch.Seen.SequenceEqual(batch.Members))
                Merge(batch);
            batch.Seen.Clear();
            batch.ValidFrame = frame;
            batch.LastUsed = frame;
        }
        _touched.Clear();
    }

    /// <summary>The batch of the last updated view's item at <paramref name="index"/>; null for one drawn on its own.</summary>
    public Batch? BatchOf(int index) => _viewBatches[index];

    private Batch Find(MeshRenderer renderer)
    {
        var key = KeyOf(renderer);
        if (!_batches.TryGetValue(key, out var batch))
            _batches[key] = batch = new Batch(key);
        return batch;
    }

    private void Merge(Batch batch)
    {
        Merges++;
        batch.Members.Clear();
        batch.Members.AddRange(batch.Seen);
        batch.Gpu?.Dispose();
        _builder.Clear();
        // Small things first, floors and walls last: what they hide then fails the depth test
        // before it is shaded.
        foreach (var renderer in batch.Members.Select(m => m.Renderer).OrderBy(Extent))
        {
            var tint = renderer.Material!.Color * renderer.Color;
            try
            {
                MeshCache.Append(_builder, renderer.Mesh!, renderer.transform.LocalToWorldMatrix, tint, renderer.Material.Lit);
            }
            catch (InvalidDataException e)
            {
                Debug.LogError($"{renderer.gameObject.Name}: {e.Message}; not drawn");
            }
        }
        batch.Gpu = GpuMesh.Upload(_builder);
        batch.Bounds = batch.Members.Select(m => m.Renderer.WorldBounds).Aggregate((a, b) => a.Union(b));
    }

    private static float Extent(MeshRenderer renderer)
    {
        var size = renderer.WorldBounds.Size;
        return size.X * size.Y + size.Y * size.Z + size.Z * size.X;
    }

    public void Evict(long frame)
    {
        foreach (var (key, batch) in _batches)
            if (frame - batch.LastUsed > KeepUnusedFrames)
                _stale.Add(key);
        foreach (var key in _stale)
        {
            _batches[key].Gpu?.Dispose();
            _batches.Remove(key);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var batch in _batches.Values)
            batch.Gpu?.Dispose();
        _batches.Clear();
    }
}
