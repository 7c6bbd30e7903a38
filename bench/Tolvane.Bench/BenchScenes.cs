using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Scenes.EngineDemo;

namespace Tolvane.Bench;

/// <summary>The frame-time benchmark's scenes: (a) one camera and nothing else, (b) the engine demo plus 300 static meshes.</summary>
internal static class BenchScenes
{
    public const string Empty = "BenchEmpty";
    public const string CrowdedDemo = "BenchDemoPlus300";
    private const int ExtraMeshes = 300;

    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(Empty, _ =>
        {
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.BackgroundColor = EngineDemoScene.Background;
        });
        scenes.Register(CrowdedDemo, scene =>
        {
            EngineDemoScene.Build(scene);
            AddStaticMeshes();
        });
    }

    /// <summary>
    /// Small props — boxes, cylinders and balls, divided as finely as their 15 pixels on screen
    /// call for — in rows on the floor and on the wall above the board, in six colours.
    /// </summary>
    private static void AddStaticMeshes()
    {
        var meshes = CrowdMeshes();
        foreach (var mesh in meshes)
            mesh.IsStatic = true;
        var materials = Enumerable.Range(0, 6)
            .Select(i => new Material($"Crowd {i}") { Color = Color.Lerp(new Color(0.9f, 0.5f, 0.2f), new Color(0.2f, 0.5f, 0.9f), i / 5f) })
            .ToArray();
        for (var i = 0; i < ExtraMeshes; i++)
        {
            var item = new GameObject($"Crowd {i}") { IsStatic = true };
            var column = i % 20;
            var row = i / 20;
            item.transform.Position = row < 8
                ? new Vector3(-2.3f + column * 0.24f, 0.07f, 1.0f + row * 0.35f)          // floor
                : new Vector3(-2.3f + column * 0.24f, 3.4f + (row - 8) * 0.24f, 3.9f);   // wall, above the board
            item.transform.LocalEulerAngles = new Vector3(0, i * 37 % 360, 0);
            var renderer = item.AddComponent<MeshRenderer>();
            renderer.Mesh = meshes[i % meshes.Length];
            renderer.Material = materials[i % materials.Length];
        }
    }

    private static Mesh[] CrowdMeshes() =>
        [MeshBuilder.Box(new Vector3(0.12f)), MeshBuilder.Cylinder(0.06f, 0.14f, 12), EngineDemoScene.Sphere(0.07f, 6, 10)];

    /// <summary>What (b) adds to the demo, for the benchmark's header.</summary>
    public static string DescribeExtras()
    {
        var meshes = CrowdMeshes();
        var vertices = Enumerable.Range(0, ExtraMeshes).Sum(i => meshes[i % meshes.Length].VertexCount);
        var triangles = Enumerable.Range(0, ExtraMeshes).Sum(i => meshes[i % meshes.Length].TriangleCount);
        return $"{ExtraMeshes} static meshes, {vertices} vertices, {triangles} triangles";
    }
}
