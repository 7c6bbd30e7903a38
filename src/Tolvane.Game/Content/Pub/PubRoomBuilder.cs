using System.Numerics;
using Tolvane.Engine;
using Tolvane.Rules.Board;

namespace Tolvane.Game.Content.Pub;

/// <summary>The room's two parts: what the match camera always sees, and the rest that the sequences show.</summary>
public sealed record PubRoom(GameObject BackWall, GameObject Room);

/// <summary>
/// The pub round the board: a panelled back wall with the board's cabinet, surround and lamp, a
/// chalk scoreboard beside it; the floor with the oche and mat; the bar with its taps, shelves of
/// bottles and a mirror; a window with the evening behind it; wall lamps, tables and stools. The
/// board's face is unlit, so the light here sets the room's mood without dulling the board.
/// Every part is static, so the renderer draws the room as a few merged meshes.
/// </summary>
public static class PubRoomBuilder
{
    private static readonly Color Ambient = new(0.46f, 0.42f, 0.38f);
    private static readonly Color LampLight = new(1f, 0.92f, 0.8f);
    private static readonly Color WallGreen = Color.FromBytes(36, 66, 52);
    private static readonly Color Panelling = Color.FromBytes(104, 64, 36);
    private static readonly Color DarkWood = Color.FromBytes(58, 34, 20);
    private static readonly Color Floorboards = Color.FromBytes(112, 74, 44);
    private static readonly Color Brass = Color.FromBytes(206, 162, 80);
    private static readonly Color Surround = Color.FromBytes(22, 20, 20);
    private static readonly Color Chalkboard = Color.FromBytes(34, 40, 38);
    private static readonly Color Chalk = Color.FromBytes(226, 226, 214);
    private static readonly Color Glow = Color.FromBytes(255, 224, 160);
    private static readonly Color Dusk = Color.FromBytes(40, 64, 112);
    private static readonly Color Mirror = Color.FromBytes(120, 132, 140);

    // Faces no one sees: those against the back wall, or the right wall, and the ends of a rail
    // that runs from one side wall to the other.
    private const BoxFaces OnTheWall = BoxFaces.All & ~BoxFaces.Back;
    private const BoxFaces OnTheRightWall = BoxFaces.All & ~BoxFaces.Right;
    private const BoxFaces RunsWallToWall = BoxFaces.Front | BoxFaces.Top | BoxFaces.Bottom;

    // The room: back wall at the board, side walls, the far end behind the thrower.
    private const float HalfWidth = 22, Height = 30, BackZ = 1.2f, FarZ = -40;
    private const int BarGroup = 1, LeftSideGroup = 2, RightSideGroup = 3, FirstTableGroup = 4, TableCount = 2;

    public static PubRoom Build(DartBoard board, float boardDistance)
    {
        Light();
        var back = new GameObject("Back Wall");
        BuildBackWall(back, board);
        var room = new GameObject("Pub");
        var left = Child(room, "Left Side", Vector3.Zero);
        var right = Child(room, "Right Side", Vector3.Zero);
        BuildFloorAndWalls(room, left, right, boardDistance);
        var bar = Child(room, "Bar Corner", Vector3.Zero);
        BuildBar(bar);
        BuildWindowAndLamps(left, right);
        var tables = BuildTables(room);
        foreach (var part in back.GetComponentsInChildren<MeshRenderer>().Concat(room.GetComponentsInChildren<MeshRenderer>()))
            part.gameObject.IsStatic = true;
        // The opening and the close-ups of the board never see the bar, the side walls or the far
        // table (the opening passes the near one): in groups of their own, those shots skip their triangles.
        (GameObject Part, int Group)[] groups = [(bar, BarGroup), (left, LeftSideGroup), (right, RightSideGroup), .. tables.Select((t, i) => (t, FirstTableGroup + i))];
        foreach (var (corner, group) in groups)
            foreach (var part in corner.GetComponentsInChildren<MeshRenderer>())
                part.BatchGroup = group;
        room.SetActive(false);
        return new PubRoom(back, room);
    }

    /// <summary>The lamp over the board: from the thrower's side, a little above and to the right.</summary>
    private static void Light()
    {
        Engine.Engine.Require().RenderSettings.AmbientColor = Ambient;
        var light = new GameObject("Lamp Light").AddComponent<Light>();
        light.transform.LocalEulerAngles = new Vector3(30, 14, 0);
        light.Intensity = 0.85f;
        light.Color = LampLight;
    }

    private static void BuildBackWall(GameObject wall, DartBoard board)
    {
        float y = board.BoardOffset;
        Box(wall, "Wall", new Vector3(0, Height / 2, BackZ), new Vector3(HalfWidth * 2, Height, 0.2f), WallGreen, faces: BoxFaces.Front);
        Box(wall, "Dado", new Vector3(0, 5, BackZ - 0.2f), new Vector3(HalfWidth * 2, 10, 0.2f), Panelling, faces: BoxFaces.Front | BoxFaces.Top);
        Box(wall, "Dado Rail", new Vector3(0, 10.1f, BackZ - 0.35f), new Vector3(HalfWidth * 2, 0.35f, 0.25f), DarkWood, faces: RunsWallToWall);
        Box(wall, "Picture Rail", new Vector3(0, 26, BackZ - 0.2f), new Vector3(HalfWidth * 2, 0.3f, 0.2f), DarkWood, faces: RunsWallToWall);

        // The cabinet: dark back, frame and doors swung open; the round surround catches bounce-outs.
        Box(wall, "Cabinet Back", new Vector3(0, y, 0.75f), new Vector3(6.4f, 6.4f, 0.3f), Color.FromBytes(30, 24, 20), faces: BoxFaces.Front);
        Box(wall, "Cabinet Top", new Vector3(0, y + 3.35f, 0.3f), new Vector3(7f, 0.35f, 1.2f), DarkWood, faces: OnTheWall);
        Box(wall, "Cabinet Bottom", new Vector3(0, y - 3.35f, 0.3f), new Vector3(7f, 0.35f, 1.2f), DarkWood, faces: OnTheWall);
        Box(wall, "Cabinet Left", new Vector3(-3.35f, y, 0.3f), new Vector3(0.35f, 7f, 1.2f), DarkWood, faces: OnTheWall);
        Box(wall, "Cabinet Right", new Vector3(3.35f, y, 0.3f), new Vector3(0.35f, 7f, 1.2f), DarkWood, faces: OnTheWall);
        Box(wall, "Door Left", new Vector3(-5.2f, y, -0.15f), new Vector3(3.4f, 7f, 0.15f), Panelling, faces: OnTheWall);
        Box(wall, "Door Right", new Vector3(5.2f, y, -0.15f), new Vector3(3.4f, 7f, 0.15f), Panelling, faces: OnTheWall);
        Box(wall, "Door Panel Left", new Vector3(-5.2f, y, -0.25f), new Vector3(2.6f, 6f, 0.05f), DarkWood, faces: OnTheWall);
        Box(wall, "Door Panel Right", new Vector3(5.2f, y, -0.25f), new Vector3(2.6f, 6f, 0.05f), DarkWood, faces: OnTheWall);
        var surround = Child(wall, "Surround", new Vector3(0, y, 0.55f));
        Renderer(surround, MeshBuilder.RingSector(board.BoardBoardOuter + 0.1f, 3.05f, 0, 360, 40, "Surround"), Surround);

        // The chalk scoreboard on the left door, ruled for two players. Its pieces, the spare
        // flights and the prints are a few hundredths thick: their edges never show.
        Box(wall, "Chalkboard", new Vector3(-5.2f, y + 0.4f, -0.3f), new Vector3(2.3f, 3.4f, 0.05f), Chalkboard, faces: BoxFaces.Front);
        Box(wall, "Chalk Rule", new Vector3(-5.2f, y + 1.6f, -0.34f), new Vector3(2f, 0.04f, 0.02f), Chalk, lit: false, faces: BoxFaces.Front);
        Box(wall, "Chalk Divide", new Vector3(-5.2f, y + 0.3f, -0.34f), new Vector3(0.04f, 2.8f, 0.02f), Chalk, lit: false, faces: BoxFaces.Front);
        // A rack of spare darts' flights on the right door: three coloured squares.
        for (int i = 0; i < 3; i++)
            Box(wall, "Spare Flight" + i, new Vector3(4.6f + i * 0.6f, y - 1.8f, -0.3f), new Vector3(0.4f, 0.4f, 0.03f), i switch { 0 => Color.FromBytes(200, 40, 40), 1 => Color.FromBytes(40, 90, 200), _ => Color.FromBytes(230, 190, 40) }, faces: BoxFaces.Front);

        // The board lamp on its arm, glowing underneath.
        Box(wall, "Lamp Arm", new Vector3(0, y + 4.1f, -1.4f), new Vector3(0.12f, 0.12f, 3.2f), Brass, faces: OnTheWall);
        // The shade's inside turned the other way round rather than a two-sided material: one
        // surface more instead of a draw of its own.
        Vector2[] shadeProfile = [new(0.75f, -0.35f), new(0.25f, 0.3f), new(0, 0.32f)];
        var shadeGreen = Color.FromBytes(30, 74, 50);
        var shade = Child(wall, "Lamp Shade", new Vector3(0, y + 3.95f, -2.9f));
        Renderer(shade, MeshBuilder.Lathe(shadeProfile, 12, "LampShade"), shadeGreen);
        Renderer(Child(shade, "Inside", Vector3.Zero), MeshBuilder.Lathe([.. shadeProfile.Reverse()], 12, "LampShadeInside"), shadeGreen);
        var bulb = Child(wall, "Lamp Bulb", new Vector3(0, y + 3.7f, -2.9f));
        Renderer(bulb, MeshBuilder.Lathe([new(0, -0.25f), new(0.22f, -0.1f), new(0.18f, 0.15f), new(0, 0.2f)], 8, "Bulb"), Glow, lit: false);

        // Framed pictures either side, above the dado.
        foreach (float x in (ReadOnlySpan<float>)[-12, 12])
        {
            Box(wall, "Frame" + x, new Vector3(x, 18, BackZ - 0.15f), new Vector3(5, 6, 0.12f), Brass, faces: OnTheWall);
            Box(wall, "Print" + x, new Vector3(x, 18, BackZ - 0.23f), new Vector3(4.2f, 5.2f, 0.05f), x < 0 ? Color.FromBytes(120, 40, 36) : Color.FromBytes(52, 72, 100), faces: BoxFaces.Front);
        }
    }

    private static void BuildFloorAndWalls(GameObject pub, GameObject left, GameObject right, float boardDistance)
    {
        float depth = BackZ - FarZ, midZ = (BackZ + FarZ) / 2;
        Box(pub, "Floor", new Vector3(0, -0.1f, midZ), new Vector3(HalfWidth * 2, 0.2f, depth), Floorboards, faces: BoxFaces.Top);
        for (int i = 0; i < 10; i++)
            Box(pub, "Board Seam" + i, new Vector3(-HalfWidth + 2 + i * 4.4f, 0.005f, midZ), new Vector3(0.06f, 0.02f, depth), DarkWood, faces: BoxFaces.Top);
        Box(pub, "Mat", new Vector3(0, 0.02f, -boardDistance / 2), new Vector3(7, 0.04f, boardDistance + 2), Color.FromBytes(70, 28, 30), faces: BoxFaces.Top);
        Box(pub, "Oche", new Vector3(0, 0.1f, -boardDistance + 0.2f), new Vector3(6.5f, 0.2f, 0.4f), Brass, faces: BoxFaces.All & ~BoxFaces.Bottom);
        Box(left, "Left Wall", new Vector3(-HalfWidth, Height / 2, midZ), new Vector3(0.2f, Height, depth), WallGreen, faces: BoxFaces.Right);
        Box(right, "Right Wall", new Vector3(HalfWidth, Height / 2, midZ), new Vector3(0.2f, Height, depth), WallGreen, faces: BoxFaces.Left);
        Box(pub, "Far Wall", new Vector3(0, Height / 2, FarZ), new Vector3(HalfWidth * 2, Height, 0.2f), WallGreen, faces: BoxFaces.Back);
        Box(left, "Left Dado", new Vector3(-HalfWidth + 0.2f, 5, midZ), new Vector3(0.2f, 10, depth), Panelling, faces: BoxFaces.Right | BoxFaces.Top);
        Box(right, "Right Dado", new Vector3(HalfWidth - 0.2f, 5, midZ), new Vector3(0.2f, 10, depth), Panelling, faces: BoxFaces.Left | BoxFaces.Top);
        Box(pub, "Ceiling", new Vector3(0, Height, midZ), new Vector3(HalfWidth * 2, 0.2f, depth), Color.FromBytes(76, 60, 46), faces: BoxFaces.Bottom);
        for (int i = 0; i < 5; i++)
            Box(pub, "Beam" + i, new Vector3(0, Height - 0.6f, -4 - i * 8), new Vector3(HalfWidth * 2, 1, 1), DarkWood, faces: BoxFaces.Front | BoxFaces.Back | BoxFaces.Bottom);
    }

    /// <summary>The bar along the left wall: counter, brass rail and taps, back shelves with bottles and a mirror.</summary>
    private static void BuildBar(GameObject pub)
    {
        const float x = -16.5f, z = -22, length = 18;
        Box(pub, "Bar", new Vector3(x, 5.5f, z), new Vector3(5, 11, length), DarkWood, faces: BoxFaces.Front | BoxFaces.Back | BoxFaces.Right);
        Box(pub, "Bar Panels", new Vector3(x + 2.55f, 5, z), new Vector3(0.1f, 8, length - 1), Panelling, faces: BoxFaces.Right);
        Box(pub, "Bar Top", new Vector3(x, 11.1f, z), new Vector3(5.8f, 0.3f, length + 0.6f), Panelling);
        Box(pub, "Foot Rail", new Vector3(x + 3.1f, 1.2f, z), new Vector3(0.2f, 0.2f, length), Brass);
        var tap = MeshBuilder.Cylinder(0.12f, 2.2f, 8, CylinderCaps.Top, "Tap");
        var handle = MeshBuilder.Box(new Vector3(0.3f, 0.9f, 0.3f), "TapHandle", BoxFaces.All & ~BoxFaces.Bottom);
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(x + 1, 12.3f, z - 3 + i * 2);
            Renderer(Child(pub, "Tap" + i, at), tap, Brass);
            Renderer(Child(pub, "Tap Handle" + i, at + new Vector3(0, 1.5f, 0)), handle, i % 2 == 0 ? Color.FromBytes(30, 30, 30) : Color.FromBytes(150, 30, 30));
        }
        Box(pub, "Mirror", new Vector3(-HalfWidth + 0.25f, 18, z), new Vector3(0.1f, 6, 12), Mirror, faces: BoxFaces.Right);
        Box(pub, "Mirror Frame", new Vector3(-HalfWidth + 0.2f, 18, z), new Vector3(0.1f, 6.6f, 12.6f), Brass, faces: BoxFaces.All & ~BoxFaces.Left);
        var bottle = MeshBuilder.Lathe([new(0.35f, 0), new(0.35f, 1.3f), new(0.12f, 1.8f), new(0.12f, 2.3f), new(0, 2.3f)], 6, "Bottle");
        Color[] glass = [Color.FromBytes(40, 110, 60), Color.FromBytes(140, 76, 30), Color.FromBytes(200, 190, 170), Color.FromBytes(90, 30, 40)];
        for (int shelf = 0; shelf < 2; shelf++)
        {
            float y = 12.6f + shelf * 9.2f;
            Box(pub, "Shelf" + shelf, new Vector3(-HalfWidth + 0.8f, y - 0.15f, z), new Vector3(1.4f, 0.3f, length - 2), DarkWood, faces: BoxFaces.All & ~BoxFaces.Left);
            for (int i = 0; i < 10; i++)
            {
                float bz = z - length / 2 + 1.8f + i * 1.6f;
                if (shelf == 1 && MathF.Abs(bz - z) < 6.4f)
                    continue; // the mirror
                Renderer(Child(pub, $"Bottle{shelf}.{i}", new Vector3(-HalfWidth + 0.8f, y, bz)), bottle, glass[(i + shelf) % glass.Length]);
            }
        }
    }

    /// <summary>A window on the right wall with the evening sky, wall lamps along both walls.</summary>
    private static void BuildWindowAndLamps(GameObject left, GameObject right)
    {
        const float z = -18;
        Box(right, "Window Sky", new Vector3(HalfWidth - 0.15f, 17, z), new Vector3(0.05f, 9, 10), Dusk, lit: false, faces: BoxFaces.Left);
        Box(right, "Window Sill", new Vector3(HalfWidth - 0.5f, 12.3f, z), new Vector3(0.8f, 0.3f, 11), DarkWood, faces: OnTheRightWall);
        Box(right, "Window Head", new Vector3(HalfWidth - 0.3f, 21.7f, z), new Vector3(0.4f, 0.4f, 11), DarkWood, faces: OnTheRightWall);
        Box(right, "Window Mullion", new Vector3(HalfWidth - 0.25f, 17, z), new Vector3(0.15f, 9, 0.3f), DarkWood, faces: OnTheRightWall);
        Box(right, "Window Transom", new Vector3(HalfWidth - 0.25f, 18.5f, z), new Vector3(0.15f, 0.25f, 10), DarkWood, faces: OnTheRightWall);
        foreach (float side in (ReadOnlySpan<float>)[-5, 5])
            Box(right, "Window Jamb" + side, new Vector3(HalfWidth - 0.3f, 17, z + side), new Vector3(0.4f, 9.4f, 0.4f), DarkWood, faces: OnTheRightWall);
        var glow = MeshBuilder.Lathe([new(0, -0.5f), new(0.45f, -0.3f), new(0.5f, 0.2f), new(0, 0.5f)], 6, "WallLamp");
        foreach (float wallX in (ReadOnlySpan<float>)[-HalfWidth + 0.6f, HalfWidth - 0.6f])
        {
            var side = wallX < 0 ? left : right;
            for (int i = 0; i < 3; i++)
            {
                float lz = -6 - i * 12;
                if (wallX > 0 && MathF.Abs(lz - z) < 6)
                    continue; // the window
                Box(side, $"Lamp Bracket{wallX}.{i}", new Vector3(wallX + MathF.Sign(-wallX) * -0.3f, 20.5f, lz), new Vector3(0.5f, 0.15f, 0.15f), Brass, faces: BoxFaces.All & ~(wallX < 0 ? BoxFaces.Left : BoxFaces.Right));
                Renderer(Child(side, $"Wall Lamp{wallX}.{i}", new Vector3(wallX, 21.2f, lz)), glow, Glow, lit: false);
            }
        }
    }

    /// <summary>Round tables along the right wall, each with a pint and a stool either side: one set each.</summary>
    private static GameObject[] BuildTables(GameObject pub)
    {
        var top = MeshBuilder.Cylinder(2.4f, 0.3f, 16, CylinderCaps.Top, "TableTop");
        var leg = MeshBuilder.Cylinder(0.3f, 7.2f, 8, CylinderCaps.None, "TableLeg");
        var seat = MeshBuilder.Cylinder(1f, 0.3f, 12, CylinderCaps.Top, "StoolSeat");
        var stoolLeg = MeshBuilder.Cylinder(0.2f, 5, 6, CylinderCaps.None, "StoolLeg");
        var glass = MeshBuilder.Lathe([new(0.28f, 0), new(0.34f, 1.1f), new(0, 1.1f)], 8, "PintGlass");
        var sets = new GameObject[TableCount];
        for (int i = 0; i < TableCount; i++)
        {
            float z = -14 - i * 12;
            var set = sets[i] = Child(pub, "Table Set" + i, Vector3.Zero);
            Renderer(Child(set, "Table", new Vector3(14, 7.2f, z)), top, Panelling);
            Renderer(Child(set, "Table Leg", new Vector3(14, 3.6f, z)), leg, DarkWood);
            Renderer(Child(set, "Pint", new Vector3(13.2f + i, 7.35f, z + 0.6f)), glass, Color.FromBytes(196, 120, 36));
            foreach (float dx in (ReadOnlySpan<float>)[-3.4f, 3.4f])
            {
                Renderer(Child(set, $"Stool{dx}", new Vector3(14 + dx, 5, z)), seat, Color.FromBytes(124, 32, 30));
                Renderer(Child(set, $"Stool Leg{dx}", new Vector3(14 + dx, 2.5f, z)), stoolLeg, DarkWood);
            }
        }
        return sets;
    }

    private static void Box(GameObject parent, string name, Vector3 position, Vector3 size, Color colour, bool lit = true, BoxFaces faces = BoxFaces.All) =>
        Renderer(Child(parent, name, position), MeshBuilder.Box(size, name, faces), colour, lit);

    private static void Renderer(GameObject go, Mesh mesh, Color colour, bool lit = true)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(go.Name) { Color = colour, Lit = lit };
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.LocalPosition = localPosition;
        return go;
    }
}
