using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// Procedural meshes. Flat shapes (quad, disc, ring sector, the front of an extrusion) lie in the
/// xy plane and face -z, towards a viewer looking along +z. Angles are degrees from +x towards +y.
/// Every builder returns outward normals and front faces wound to match them.
/// </summary>
public static class MeshBuilder
{
    public static Mesh Quad(float width, float height, string name = "Quad")
    {
        float x = width / 2, y = height / 2;
        var b = new Builder();
        b.Face([new(-x, -y, 0), new(-x, y, 0), new(x, y, 0), new(x, -y, 0)], -Vector3.UnitZ,
            [new(0, 1), new(0, 0), new(1, 0), new(1, 1)]);
        return b.Build(name);
    }

    /// <summary>
    /// A box centred on the origin, with the given faces only: a part that stands against a wall
    /// or on the floor leaves out the faces no one can see, which a software renderer would still
    /// transform and cull on every frame.
    /// </summary>
    public static Mesh Box(Vector3 size, string name = "Box", BoxFaces faces = BoxFaces.All)
    {
        var h = size / 2;
        var b = new Builder();
        Vector2[] uv = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)];
        // Each face: corners going round, seen from outside.
        if (faces.HasFlag(BoxFaces.Front))
            b.Face([new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, -h.Z)], -Vector3.UnitZ, uv);
        if (faces.HasFlag(BoxFaces.Back))
            b.Face([new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, -h.Y, h.Z)], Vector3.UnitZ, uv);
        if (faces.HasFlag(BoxFaces.Left))
            b.Face([new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, -h.Y, -h.Z)], -Vector3.UnitX, uv);
        if (faces.HasFlag(BoxFaces.Right))
            b.Face([new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, h.Z)], Vector3.UnitX, uv);
        if (faces.HasFlag(BoxFaces.Top))
            b.Face([new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z)], Vector3.UnitY, uv);
        if (faces.HasFlag(BoxFaces.Bottom))
            b.Face([new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z)], -Vector3.UnitY, uv);
        return b.Build(name);
    }

    public static Mesh Disc(float radius, int segments = 48, string name = "Disc") =>
        RingSector(0, radius, 0, 360, segments, name);

    /// <summary>
    /// The part of a ring between <paramref name="innerRadius"/> and <paramref name="outerRadius"/>
    /// from <paramref name="startDegrees"/> to <paramref name="endDegrees"/>; inner radius 0 gives a
    /// pie slice. UVs map the xy extent of the full outer circle onto the texture.
    /// </summary>
    public static Mesh RingSector(float innerRadius, float outerRadius, float startDegrees, float endDegrees, int segments = 16, string name = "RingSector")
    {
        if (outerRadius <= innerRadius || innerRadius < 0)
            throw new ArgumentException($"Ring radii {innerRadius}..{outerRadius} are not an annulus.");
        segments = Math.Max(1, segments);
        var b = new Builder();
        var normal = -Vector3.UnitZ;
        for (int i = 0; i <= segments; i++)
        {
            float a = (startDegrees + (endDegrees - startDegrees) * i / segments) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            b.Vertex(dir * innerRadius, normal, CircleUv(dir * innerRadius, outerRadius));
            b.Vertex(dir * outerRadius, normal, CircleUv(dir * outerRadius, outerRadius));
        }
        for (int i = 0; i < segments; i++)
        {
            int v = i * 2;
            b.Quad(v, v + 1, v + 3, v + 2);
        }
        return b.Build(name);
    }

    /// <summary>An upright cylinder (axis y) centred on the origin, closed at the ends <paramref name="caps"/> names.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, CylinderCaps caps = CylinderCaps.Both, string name = "Cylinder")
    {
        float h = height / 2;
        var b = new Builder();
        b.Revolve([new(radius, -h), new(radius, h)], segments);
        if (caps.HasFlag(CylinderCaps.Top))
            b.Cap(radius, h, Vector3.UnitY, segments);
        if (caps.HasFlag(CylinderCaps.Bottom))
            b.Cap(radius, -h, -Vector3.UnitY, segments);
        return b.Build(name);
    }

    /// <summary>
    /// Turns a profile of (radius, height) points, bottom to top, about the y axis. Points with
    /// radius 0 close the shape (a tip or a pole). Normals are smooth along the profile.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 24, string name = "Lathe")
    {
        if (profile.Count < 2)
            throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        var b = new Builder();
        b.Revolve(profile, segments);
        return b.Build(name);
    }

    /// <summary>
    /// A flat outline (a simple polygon in the xy plane, either winding) pulled along +z by
    /// <paramref name="depth"/>: the front at z = 0 faces -z, the back at z = depth faces +z.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth, string name = "Extrusion")
    {
        if (outline.Count < 3)
            throw new ArgumentException("An outline needs at least three points.", nameof(outline));
        var points = outline.ToList();
        if (SignedArea(points) < 0)
            points.Reverse(); // counter-clockwise from the front from here on
        var triangles = Triangulate(points);
        var b = new Builder();
        var min = points.Aggregate(Vector2.Min);
        var max = points.Aggregate(Vector2.Max);
        var extent = Vector2.Max(max - min, new Vector2(1e-6f));
        Vector2 Uv(Vector2 p) => new((p.X - min.X) / extent.X, 1 - (p.Y - min.Y) / extent.Y);

        int front = b.Count;
        foreach (var p in points)
            b.Vertex(new Vector3(p, 0), -Vector3.UnitZ, Uv(p));
        int back = b.Count;
        foreach (var p in points)
            b.Vertex(new Vector3(p, depth), Vector3.UnitZ, Uv(p));
        foreach (var (i, j, k) in triangles)
        {
            b.Triangle(front + i, front + j, front + k);
            b.Triangle(back + i, back + j, back + k);
        }
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Count];
            var edge = q - p;
            // Counter-clockwise outline: the outside is to the right of each edge.
            var n = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
            b.Face([new(p, 0), new(q, 0), new(q, depth), new(p, depth)], n, [new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        }
        return b.Build(name);
    }

    private static Vector2 CircleUv(Vector3 p, float radius) => new(0.5f + p.X / (2 * radius), 0.5f - p.Y / (2 * radius));

    private static float SignedArea(List<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var q = p[(i + 1) % p.Count];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a / 2;
    }

    /// <summary>Ear clipping of a counter-clockwise simple polygon.</summary>
    private static List<(int, int, int)> Triangulate(List<Vector2> p)
    {
        var result = new List<(int, int, int)>();
        var remaining = Enumerable.Range(0, p.Count).ToList();
        int guard = p.Count * p.Count;
        while (remaining.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < remaining.Count; i++)
            {
                int a = remaining[(i + remaining.Count - 1) % remaining.Count], b = remaining[i], c = remaining[(i + 1) % remaining.Count];
                if (Cross(p[b] - p[a], p[c] - p[b]) <= 0)
                    continue; // reflex corner
                bool empty = true;
                foreach (int other in remaining)
                {
                    if (other != a && other != b && other != c && InTriangle(p[other], p[a], p[b], p[c]))
                    {
                        empty = false;
                        break;
                    }
                }
                if (!empty)
                    continue;
                result.Add((a, b, c));
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
                break; // not simple; what is left is dropped rather than looping forever
        }
        if (remaining.Count == 3)
            result.Add((remaining[0], remaining[1], remaining[2]));
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    /// <summary>Collects vertices and triangles; winds each triangle to agree with its vertices' normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<int> _indices = [];

        public int Count => _positions.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (face.LengthSquared() < 1e-14f)
                return; // degenerate (a closed tip)
            var normal = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(face, normal) < 0)
                (b, c) = (c, b);
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Face(Vector3[] corners, Vector3 normal, Vector2[] uvs)
        {
            int first = Count;
            for (int i = 0; i < corners.Length; i++)
                Vertex(corners[i], normal, uvs[i]);
            Quad(first, first + 1, first + 2, first + 3);
        }

        public void Revolve(IReadOnlyList<Vector2> profile, int segments)
        {
            segments = Math.Max(3, segments);
            int first = Count;
            int rows = profile.Count;
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.PI * 2 / segments;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                for (int r = 0; r < rows; r++)
                {
                    var p = profile[r];
                    var tangent = profile[Math.Min(r + 1, rows - 1)] - profile[Math.Max(r - 1, 0)];
                    var n2 = tangent.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(tangent.Y, -tangent.X)) : Vector2.UnitX;
                    var normal = Vector3.Normalize(new Vector3(n2.X * cos, n2.Y, n2.X * sin));
                    Vertex(new Vector3(p.X * cos, p.Y, p.X * sin), normal, new Vector2(s / (float)segments, 1 - r / (float)(rows - 1)));
                }
            }
            for (int s = 0; s < segments; s++)
            {
                for (int r = 0; r + 1 < rows; r++)
                {
                    int v = first + s * rows + r;
                    Quad(v, v + 1, v + rows + 1, v + rows);
                }
            }
        }

        public void Cap(float radius, float y, Vector3 normal, int segments)
        {
            int centre = Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
            int first = Count;
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.PI * 2 / segments;
                Vertex(new Vector3(radius * MathF.Cos(a), y, radius * MathF.Sin(a)), normal,
                    new Vector2(0.5f + MathF.Cos(a) / 2, 0.5f - MathF.Sin(a) / 2));
            }
            for (int s = 0; s < segments; s++)
                Triangle(centre, first + s, first + s + 1);
        }

        public Mesh Build(string name) => new(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uvs = _uvs.ToArray(),
            Indices = _indices.ToArray(),
        };
    }
}

/// <summary>The ends of a <see cref="MeshBuilder.Cylinder"/> that are closed: an end on the floor or under a top is never seen.</summary>
[Flags]
public enum CylinderCaps
{
    None = 0,
    /// <summary>The end towards +y.</summary>
    Top = 1,
    /// <summary>The end towards -y.</summary>
    Bottom = 2,
    Both = Top | Bottom,
}

/// <summary>The faces of a <see cref="MeshBuilder.Box"/>, named as a viewer looking along +z sees them.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    /// <summary>The face towards -z.</summary>
    Front = 1,
    /// <summary>The face towards +z.</summary>
    Back = 2,
    Left = 4,
    Right = 8,
    Top = 16,
    Bottom = 32,
    All = Front | Back | Left | Right | Top | Bottom,
}
