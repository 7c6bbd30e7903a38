/*
 * Keeps one GpuMesh per engine mesh and builds it on demand. Get returns the stored copy while the
 * version matches, and otherwise refills the shared builder through Append and uploads the result.
 * Each Get stamps the entry with the caller's frame number, which Evict compares with the current
 * one. The cache owns the GPU meshes it returns, so callers must not dispose them or hold them
 * past a version change or eviction.
 */
using System.Numerics;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of the engine's meshes for renderers drawn one by one, uploaded again when a mesh's
/// version changes and unloaded when no frame has used them for a while.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int KeepUnusedFrames = 300;
    private readonly Dictionary<Mesh, Entry> _entries = [];
    private readonly List<Mesh> _stale = [];
    private readonly GpuMesh.Builder _builder = new();

    private sealed class Entry
    {
        public required GpuMesh Gpu;
        public long Version;
        public long LastUsed;
    }

    public GpuMesh Get(Mesh mesh, long frame)
    {
        if (!_entries.TryGetValue(mesh, out var entry) || entry.Version != mesh.Version)
        {
            entry?.Gpu.Dispose();
            _builder.Clear();
            try
            {
                Append(_builder, mesh, Matrix4x4.Identity, Color.White);
            }
            catch (InvalidDataException e)
            {
                // The emptied builder is still uploaded and stored under this version, so a bad
                // mesh draws nothing and is not reported again on every frame.
                Debug.LogError($"{e.Message}; not drawn");
                _builder.Clear();
            }
            entry = new Entry { Gpu = GpuMesh.Upload(_builder, dynamic: !mesh.IsStatic), Version = mesh.Version };
            _entries[mesh] = entry;
        }
        entry.LastUsed = frame;
        return entry.Gpu;
    }

    /// <summary>
    /// Adds a mesh's triangles to <paramref name="geometry"/>, moved by <paramref name="toWorld"/>
    /// and with <paramref name="tint"/> multiplied into the vertex colours; an unlit mesh's
    /// vertices without normals, which the lit shader leaves unlit.
    /// </summary>
    public static void Append(GpuMesh.Builder geometry, Mesh mesh, Matrix4x4 toWorld, Color tint, bool lit = true)
    {
        var vertices = mesh.Vertices;
        // Checked before anything is added, so a throw leaves the geometry as it was. The cast
        // turns a negative index into a huge one, which the same comparison catches.
        foreach (var index in mesh.Indices)
            if ((uint)index >= (uint)vertices.Length)
                throw new InvalidDataException($"mesh \"{mesh.Name}\" has index {index} beyond its {vertices.Length} vertices");
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var identity = toWorld.IsIdentity;
        // The inverse transpose keeps normals perpendicular under uneven scaling: with x doubled,
        // (1, 1, 0) becomes (0.5, 1, 0) before normalising. A matrix without an inverse, such as
        // one with a zero scale, leaves normals unturned.
        var normalMatrix = Matrix4x4.Invert(toWorld, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        // Indices are shifted by the vertices already present: after 4 earlier ones, index 2
        // becomes 6.
        var first = geometry.VertexCount;
        for (var i = 0; i < vertices.Length; i++)
        {
            var position = identity ? vertices[i] : Vector3.Transform(vertices[i], toWorld);
            var normal = i < normals.Length ? normals[i] : Vector3.UnitY;
            if (!identity)
                normal = Vector3.TransformNormal(normal, normalMatrix);
            // Normalising a zero vector would give NaN, so it stays zero.
            if (normal.LengthSquared() > 0)
                normal = Vector3.Normalize(normal);
            if (!lit)
                normal = Vector3.Zero;
            var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
            var color = colors is not null && i < colors.Length ? colors[i] * tint : tint;
            geometry.AddVertex(position, normal, uv, GlSpace.ToRaylib(color));
        }
        foreach (var index in mesh.Indices)
            geometry.Indices.Add(first + index);
    }

    public void Evict(long frame)
    {
        // A mesh last used at frame 100 survives through frame 400 and goes at 401. Stale keys are
        // gathered first so that the dictionary is not changed while it is being walked.
        foreach (var (mesh, entry) in _entries)
            if (frame - entry.LastUsed > KeepUnusedFrames)
                _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            _entries[mesh].Gpu.Dispose();
            _entries.Remove(mesh);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            entry.Gpu.Dispose();
        _entries.Clear();
    }
}
