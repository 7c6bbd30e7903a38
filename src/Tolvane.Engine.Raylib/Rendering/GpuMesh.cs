/*
 * Gathers triangles in CPU-side lists and turns them into Raylib meshes on the GPU. A caller fills
 * a Builder and passes it to Upload, which walks the triangles, gives their vertices new numbers
 * within the current part and hands each full part to AddPart. The builder is only read, so it can
 * be cleared and filled again afterwards. The resulting object owns its uploaded parts until
 * Dispose unloads them.
 */
using System.Numerics;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// Triangles uploaded to the GPU. Raylib meshes index with 16 bits, so bigger geometry is split
/// into parts of at most 65535 vertices each.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    private const int MaxPartVertices = ushort.MaxValue;
    private readonly List<RlMesh> _parts = [];

    public IReadOnlyList<RlMesh> Parts => _parts;

    /// <summary>
    /// Summed over the parts, so a vertex shared across a split counts once per part and one that
    /// no triangle uses is not counted.
    /// </summary>
    public int VertexCount { get; private set; }

    /// <summary>CPU-side geometry, ready to upload. All attribute lists are as long as <see cref="Positions"/>.</summary>
    internal sealed class Builder
    {
        public readonly List<Vector3> Positions = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<Vector2> TexCoords = [];
        public readonly List<RlColor> Colors = [];
        public readonly List<int> Indices = [];

        public int VertexCount => Positions.Count;

        /// <summary>
        /// The lists keep their capacity, so a reused builder need not grow them again.
        /// </summary>
        public void Clear()
        {
            Positions.Clear();
            Normals.Clear();
            TexCoords.Clear();
            Colors.Clear();
            Indices.Clear();
        }

        public void AddVertex(Vector3 position, Vector3 normal, Vector2 uv, RlColor color)
        {
            Positions.Add(position);
            Normals.Add(normal);
            TexCoords.Add(uv);
            Colors.Add(color);
        }
    }

    public static GpuMesh Upload(Builder geometry, bool dynamic = false)
    {
        var mesh = new GpuMesh();
        var remap = new int[geometry.VertexCount];
        var part = new List<int>(); // original vertex index per part vertex
        var partIndices = new List<ushort>();
        // One or two indices left over at the end form no triangle and are ignored.
        for (var t = 0; t + 2 < geometry.Indices.Count; t += 3)
        {
            // Tested before each triangle as if all three vertices were new, so no triangle
            // straddles two parts. At 65532 vertices another still fits; at 65533 a new part
            // starts, and the cleared remap makes it collect its own copies.
            if (part.Count + 3 > MaxPartVertices)
            {
                mesh.AddPart(geometry, part, partIndices, dynamic);
                part.Clear();
                partIndices.Clear();
                Array.Clear(remap);
            }
            for (var k = 0; k < 3; k++)
            {
                var v = geometry.Indices[t + k];
                if (remap[v] == 0)
                {
                    part.Add(v);
                    remap[v] = part.Count; // 1-based so 0 means "not in this part yet"
                }
                partIndices.Add((ushort)(remap[v] - 1));
            }
        }
        // Without triangles nothing is uploaded, and the mesh has no parts and a vertex count of
        // 0.
        if (partIndices.Count > 0)
            mesh.AddPart(geometry, part, partIndices, dynamic);
        return mesh;
    }

    private void AddPart(Builder geometry, List<int> vertices, List<ushort> indices, bool dynamic)
    {
        // The counts come first because the Alloc calls size their buffers from them.
        var part = new RlMesh(vertices.Count, indices.Count / 3);
        part.AllocVertices();
        part.AllocNormals();
        part.AllocTexCoords();
        part.AllocColors();
        part.AllocIndices();
        var positions = part.VerticesAs<Vector3>();
        var normals = part.NormalsAs<Vector3>();
        var uvs = part.TexCoordsAs<Vector2>();
        var colors = part.ColorsAs<RlColor>();
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            positions[i] = geometry.Positions[v];
            normals[i] = geometry.Normals[v];
            uvs[i] = geometry.TexCoords[v];
            colors[i] = geometry.Colors[v];
        }
        indices.CopyTo(part.IndicesAs<ushort>());
        // UploadMesh writes the GPU ids into this struct, so it must run before the list takes its
        // copy; otherwise Dispose could not unload the buffers.
        UploadMesh(ref part, dynamic);
        _parts.Add(part);
        VertexCount += vertices.Count;
    }

    public void Dispose()
    {
        foreach (var part in _parts)
            UnloadMesh(part);
        _parts.Clear();
    }
}
