using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// Triangle geometry. Front faces wind clockwise seen from the front, so a face's normal is
/// <c>Cross(b - a, c - a)</c>. UV (0,0) is the top-left of a texture. Assigning an array (or
/// calling <see cref="MarkChanged"/> after editing one in place) bumps <see cref="Version"/>, which
/// tells the renderer to upload again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[]? _colors;
    private int[] _indices = [];
    private Bounds? _bounds;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public long Version { get; private set; } = Versions.Next();

    /// <summary>Never edited after it is built; the renderer may keep it on the GPU for good.</summary>
    public bool IsStatic { get; set; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value; MarkChanged(); } }

    public Vector3[] Normals { get => _normals; set { _normals = value; MarkChanged(); } }

    public Vector2[] Uvs { get => _uvs; set { _uvs = value; MarkChanged(); } }

    /// <summary>Per-vertex colours, or null for white.</summary>
    public Color[]? Colors { get => _colors; set { _colors = value; MarkChanged(); } }

    /// <summary>Three indices per triangle.</summary>
    public int[] Indices { get => _indices; set { _indices = value; MarkChanged(); } }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    public Bounds Bounds => _bounds ??= Bounds.FromPoints(_vertices);

    public void MarkChanged()
    {
        _bounds = null;
        Version = Versions.Next();
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its faces' normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
    }
}
