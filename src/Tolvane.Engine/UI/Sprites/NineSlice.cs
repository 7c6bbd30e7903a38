using System.Numerics;

namespace Tolvane.Engine.UI.Sprites;

/// <summary>
/// The quad mesh of a sprite drawn at any size. With a border, the corners keep their size in
/// points, the edges stretch one way and the middle both ways, so rounded panels stay crisp.
/// The mesh lies in the xy plane facing -z, centred on the origin.
/// </summary>
internal static class NineSlice
{
    public static Mesh Build(SpriteFrame frame, int atlasWidth, int atlasHeight, Vector2 size, Mesh? reuse = null)
    {
        var border = frame.Border;
        // Borders shrink together when the sprite is drawn smaller than they are.
        float kx = border.Left + border.Right > size.X ? size.X / (border.Left + border.Right) : 1;
        float ky = border.Top + border.Bottom > size.Y ? size.Y / (border.Top + border.Bottom) : 1;
        float hx = size.X / 2, hy = size.Y / 2;
        float[] xs = [-hx, -hx + border.Left * kx, hx - border.Right * kx, hx];
        float[] ys = [hy, hy - border.Top * ky, -hy + border.Bottom * ky, -hy];

        // Texture coordinates of the same cuts, as shares of the frame's pixels.
        float u0 = frame.X / (float)atlasWidth, u1 = (frame.X + frame.Width) / (float)atlasWidth;
        float v0 = frame.Y / (float)atlasHeight, v1 = (frame.Y + frame.Height) / (float)atlasHeight;
        float fu = (u1 - u0) / frame.Size.X, fv = (v1 - v0) / frame.Size.Y;
        float[] us = [u0, u0 + border.Left * fu, u1 - border.Right * fu, u1];
        float[] vs = [v0, v0 + border.Top * fv, v1 - border.Bottom * fv, v1];

        bool sliced = !border.IsZero;
        int cells = sliced ? 3 : 1;
        int[] pick = sliced ? [0, 1, 2, 3] : [0, 3];
        int n = cells + 1;
        var vertices = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        var normals = new Vector3[n * n];
        for (int row = 0; row < n; row++)
        {
            for (int col = 0; col < n; col++)
            {
                int i = row * n + col;
                vertices[i] = new Vector3(xs[pick[col]], ys[pick[row]], 0);
                uvs[i] = new Vector2(us[pick[col]], vs[pick[row]]);
                normals[i] = -Vector3.UnitZ;
            }
        }
        var indices = new int[cells * cells * 6];
        int k = 0;
        for (int row = 0; row < cells; row++)
        {
            for (int col = 0; col < cells; col++)
            {
                int tl = row * n + col, tr = tl + 1, bl = tl + n, br = bl + 1;
                // Clockwise seen from the front (-z): top-left, top-right, bottom-right.
                indices[k++] = tl;
                indices[k++] = tr;
                indices[k++] = br;
                indices[k++] = tl;
                indices[k++] = br;
                indices[k++] = bl;
            }
        }
        var mesh = reuse ?? new Mesh(frame.Name);
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Uvs = uvs;
        mesh.Indices = indices;
        return mesh;
    }
}
