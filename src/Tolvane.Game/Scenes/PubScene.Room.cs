/*
 * Builds the pub from plain boxes, cylinders and turned profiles, one coloured object per part.
 * BuildBackWall makes what is behind and around the board and sets the cabinet's height from the
 * board's offset; BuildRoom makes the rest under one object, which it returns switched off for the
 * caller to show. The room stretches from the board towards negative z, and the floor's top is y =
 * 0. Both methods mark their parts static in a closing loop, so new parts belong before it.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Rules.Board;

namespace Tolvane.Game.Scenes;

public static partial class PubScene
{
    private static readonly Color WallGreen = Color.FromBytes(38, 62, 50);
    private static readonly Color Panelling = Color.FromBytes(92, 58, 34);
    private static readonly Color DarkWood = Color.FromBytes(58, 34, 20);
    private static readonly Color Floorboards = Color.FromBytes(110, 72, 42);
    private static readonly Color Brass = Color.FromBytes(196, 150, 72);

    /// <summary>
    /// What the match camera sees round the board, always on: the back wall with its panelling,
    /// the open cabinet the board hangs in, and the cabinet's lamp.
    /// </summary>
    private static void BuildBackWall(DartBoard board)
    {
        var wall = new GameObject("Back Wall");
        float y = board.BoardOffset;
        // Each layer touches or enters the one behind it: the wall's front is at z = 1.1, the dado
        // runs from 1.1 to 0.9 and the rail from 1.0 to 0.8.
        Box(wall, "Wall", new Vector3(0, 15, 1.2f), new Vector3(44, 30, 0.2f), WallGreen);
        Box(wall, "Dado", new Vector3(0, 5, 1.0f), new Vector3(44, 10, 0.2f), Panelling);
        Box(wall, "Dado Rail", new Vector3(0, 10.1f, 0.9f), new Vector3(44, 0.3f, 0.2f), DarkWood);
        // The cabinet: a dark back board with a frame, doors swung open to the sides.
        Box(wall, "Cabinet Back", new Vector3(0, y, 0.6f), new Vector3(5.9f, 5.9f, 0.3f), Color.FromBytes(30, 24, 20));
        // The frame's inner edge is 3.1 - 0.175 = 2.925 from the centre and the back board reaches
        // 2.95, so they overlap and leave no gap.
        Box(wall, "Cabinet Top", new Vector3(0, y + 3.1f, 0.2f), new Vector3(6.5f, 0.35f, 1.1f), DarkWood);
        Box(wall, "Cabinet Bottom", new Vector3(0, y - 3.1f, 0.2f), new Vector3(6.5f, 0.35f, 1.1f), DarkWood);
        Box(wall, "Cabinet Left", new Vector3(-3.1f, y, 0.2f), new Vector3(0.35f, 6.5f, 1.1f), DarkWood);
        Box(wall, "Cabinet Right", new Vector3(3.1f, y, 0.2f), new Vector3(0.35f, 6.5f, 1.1f), DarkWood);
        // Each door spans 3.3 to 6.5 from the centre, just clear of the frame's outer edge at
        // 3.275.
        Box(wall, "Door Left", new Vector3(-4.9f, y, -0.2f), new Vector3(3.2f, 6.5f, 0.15f), Panelling);
        Box(wall, "Door Right", new Vector3(4.9f, y, -0.2f), new Vector3(3.2f, 6.5f, 0.15f), Panelling);
        Box(wall, "Lamp Arm", new Vector3(0, y + 3.9f, -1.4f), new Vector3(0.12f, 0.12f, 3f), Brass);
        var shade = Child("Lamp Shade", wall, new Vector3(0, y + 3.75f, -2.8f));
        var shadeRenderer = shade.AddComponent<MeshRenderer>();
        // The profile starts at radius 0.7 and so leaves the bottom open; the material is
        // double-sided to show the inside.
        shadeRenderer.Mesh = MeshBuilder.Lathe([new(0.7f, -0.35f), new(0.25f, 0.3f), new(0, 0.32f)], 24, "LampShade");
        shadeRenderer.Material = new Material("LampShade") { Color = Color.FromBytes(30, 70, 48), DoubleSided = true };
        foreach (var part in wall.GetComponentsInChildren<MeshRenderer>())
            part.gameObject.IsStatic = true;
    }

    /// <summary>The rest of the pub, shown by the sequences' cameras: floor, oche, side walls, bar and tables.</summary>
    private static GameObject BuildRoom()
    {
        var pub = new GameObject("Pub");
        Box(pub, "Floor", new Vector3(0, -0.1f, -18), new Vector3(44, 0.2f, 40), Floorboards);
        // The 0.4 deep strip is moved 0.2 towards the board, so its far edge lies exactly
        // BoardDistance from z = 0.
        Box(pub, "Oche", new Vector3(0, 0.05f, -BoardDistance + 0.2f), new Vector3(6, 0.1f, 0.4f), Brass);
        Box(pub, "Mat", new Vector3(0, 0.01f, -12), new Vector3(7, 0.04f, 24), Color.FromBytes(60, 30, 30));
        Box(pub, "Left Wall", new Vector3(-22, 15, -18), new Vector3(0.2f, 30, 40), WallGreen);
        Box(pub, "Right Wall", new Vector3(22, 15, -18), new Vector3(0.2f, 30, 40), WallGreen);
        Box(pub, "Ceiling", new Vector3(0, 30, -18), new Vector3(44, 0.2f, 40), Color.FromBytes(70, 56, 44));
        // The beams lie at z -4, -12, -20, -28 and -36, and their tops at 29.9 meet the ceiling's
        // underside.
        for (int i = 0; i < 5; i++)
            Box(pub, "Beam" + i, new Vector3(0, 29.4f, -4 - i * 8), new Vector3(44, 1, 1), DarkWood);
        // The bar along the left wall.
        Box(pub, "Bar", new Vector3(-17, 5.5f, -20), new Vector3(5, 11, 18), DarkWood);
        Box(pub, "Bar Top", new Vector3(-17, 11.1f, -20), new Vector3(5.6f, 0.3f, 18.6f), Panelling);
        Box(pub, "Shelves", new Vector3(-21.4f, 16, -20), new Vector3(0.6f, 8, 16), DarkWood);
        for (int i = 0; i < 8; i++)
        {
            // Odd bottles stand 3.2 higher, so the eight form two rows of four, each row spaced 4
            // apart along z.
            var bottle = Child("Bottle" + i, pub, new Vector3(-21, 14.6f + (i % 2) * 3.2f, -27 + i * 2));
            var renderer = bottle.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshBuilder.Lathe([new(0.35f, 0), new(0.35f, 1.3f), new(0.12f, 1.8f), new(0.12f, 2.3f), new(0, 2.3f)], 12, "Bottle");
            renderer.Material = new Material("Bottle") { Color = i % 3 == 0 ? Color.FromBytes(40, 110, 60) : Color.FromBytes(130, 70, 30) };
        }
        // Tables and stools along the right.
        for (int i = 0; i < 2; i++)
        {
            float z = -14 - i * 12;
            // Legs are centred at half their height, so they stand on the floor and end in the
            // middle of the top or seat: at 7.2 for the table, at 5 for the stool.
            Cylinder(pub, "Table" + i, new Vector3(14, 7.2f, z), 2.4f, 0.3f, Panelling);
            Cylinder(pub, "Table Leg" + i, new Vector3(14, 3.6f, z), 0.3f, 7.2f, DarkWood);
            Cylinder(pub, "Stool" + i, new Vector3(10.5f, 5, z), 1f, 0.3f, Color.FromBytes(120, 30, 30));
            Cylinder(pub, "Stool Leg" + i, new Vector3(10.5f, 2.5f, z), 0.2f, 5, DarkWood);
        }
        foreach (var part in pub.GetComponentsInChildren<MeshRenderer>())
            part.gameObject.IsStatic = true;
        pub.SetActive(false);
        return pub;
    }

    private static void Box(GameObject parent, string name, Vector3 position, Vector3 size, Color colour)
    {
        var go = Child(name, parent, position);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(size, name);
        renderer.Material = new Material(name) { Color = colour };
    }

    private static void Cylinder(GameObject parent, string name, Vector3 position, float radius, float height, Color colour)
    {
        var go = Child(name, parent, position);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Cylinder(radius, height, 24, true, name);
        renderer.Material = new Material(name) { Color = colour };
    }
}
