/*
 * Exercises the scene side of the engine: rotations, parent chains, look-ups, cloning, resources,
 * scene loads, delayed destruction and layers. Tests that need live objects build a HeadlessHost
 * and create the objects inside host.In, which makes that host's engine the current one for the
 * callback; transforms and components can then be read from outside it. Time moves only when
 * RunFrames is called, so work meant for a certain frame is queued with Input.AtFrame first.
 * Templates come from GameObject.CreateTemplate, which works without a current engine.
 */
using System.Collections;
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

public class SceneObjectTests
{
    /// <summary>
    /// Compares by the straight-line distance between the points, not component by component,
    /// because sines, cosines and square roots leave small rounding errors that exact equality
    /// would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last row pins the order of the turns. Tilting +z by 45 about x gives (0, -0.7071,
    /// 0.7071), and the turn about y then carries the z part to x. With y first, +z would land on
    /// +x, where the x turn does nothing, and the result would be (1, 0, 0).
    /// </summary>
    public static TheoryData<Vector3, Vector3> Turns => new()
    {
        // Euler degrees, where forward (+z) ends up
        { new(0, 90, 0), new(1, 0, 0) },    // about y: +z swings towards +x
        { new(90, 0, 0), new(0, -1, 0) },   // about x: forward tilts down
        { new(0, 0, 90), new(0, 0, 1) },    // about z: forward stays
        { new(0, 180, 0), new(0, 0, -1) },
        { new(45, 90, 0), new(0.7071f, -0.7071f, 0) }, // x first, then y
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Euler_angles_turn_forward_the_left_handed_way(Vector3 euler, Vector3 forward)
    {
        var host = new HeadlessHost();
        var t = host.In(() => new GameObject("T").transform);
        // The object has no parent, so the world rotation set here is its whole pose and Forward
        // shows the Euler conversion alone.
        t.EulerAngles = euler;
        Near(forward, t.Forward);
    }

    /// <summary>
    /// The rows include an x above 180 and an x of 89, close to the pole at 90 where turns about y
    /// and z become hard to tell apart.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(89, 45, 0)]
    [InlineData(0, 0, 270)]
    public void Euler_angles_read_back_as_an_equal_rotation(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        // Rotations are compared instead of angles because different triples can mean the same
        // turn: (350, 200, 5) equals (190, 20, 185).
        var back = Euler.ToQuaternion(Euler.FromQuaternion(q));
        // q and -q are the same rotation, hence the absolute value. The dot product is the cosine
        // of half the angle between the two, so 0.99999 allows a difference of about half a
        // degree.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{Euler.FromQuaternion(q)}");
        var angles = Euler.FromQuaternion(q);
        // Angles must come back non-negative, so an x of 350 may not be returned as -10. InRange
        // accepts both ends.
        Assert.All([angles.X, angles.Y, angles.Z], a => Assert.InRange(a, 0, 360));
        // z is applied first, then x, then y.
        var composed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathF.PI / 180) *
                       Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathF.PI / 180) *
                       Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180);
        // System.Numerics applies the right-hand factor of a quaternion product first, which is
        // why the z turn stands last in the product.
        Assert.True(MathF.Abs(Quaternion.Dot(q, composed)) > 0.99999f);
    }

    [Fact]
    public void World_and_local_poses_follow_the_parent_chain()
    {
        var host = new HeadlessHost();
        var (parent, child) = host.In(() =>
        {
            var p = new GameObject("P").transform;
            var c = new GameObject("C").transform;
            c.SetParent(p);
            return (p, c);
        });
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        // Scale is applied first, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2),
        // turns to (2, 0, 0) and moves by (1, 2, 3) to (3, 2, 3).
        child.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(3, 2, 3), child.Position); // local +z is world +x after the turn, doubled
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        // The inverse undoes the same steps backwards, so the round trip must give the local
        // position again.
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        // Re-parenting keeps the world pose by default, the local pose when asked.
        child.SetParent(null);
        Near(new Vector3(3, 2, 3), child.Position);
        // Without a parent the child has to carry the doubling itself to keep its world size, so
        // its local scale goes from 1 to 2.
        Near(new Vector3(2, 2, 2), child.LocalScale);
        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(3, 2, 3), child.LocalPosition); // the local pose is kept, so it moves
        // The kept local position now runs through the parent's pose: (3, 2, 3) doubles to (6, 4,
        // 6), turns to (6, 4, -6) and lands at (7, 6, -3).
        Near(parent.TransformPoint(new Vector3(3, 2, 3)), child.Position);
        // The child already hangs below the parent, so this would close a loop in the chain and is
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Objects_made_under_a_parent_join_its_scene_and_mixing_engines_is_refused()
    {
        var first = new HeadlessHost();
        var second = new HeadlessHost();
        var board = first.In(() => new GameObject("Board"));
        board.transform.Position = new Vector3(0, 1.7f, 2);
        // Made outside host.In on purpose: the parent supplies the engine and scene. The ring's
        // local position stays zero, so its world position is exactly the board's and needs no
        // tolerance.
        var ring = new GameObject("Ring", board.transform);
        Assert.Same(board.transform, ring.transform.Parent);
        Assert.Equal(new Vector3(0, 1.7f, 2), ring.transform.Position);
        Assert.Same(board.Scene, ring.Scene);

        var stranger = second.In(() => new GameObject("Stranger"));
        Assert.Throws<InvalidOperationException>(() => stranger.transform.SetParent(board.transform));
        // A refused SetParent must leave the object as it was: still without a parent and still a
        // root of its own engine's scene.
        Assert.Null(stranger.transform.Parent);
        Assert.Contains(stranger, second.Engine.Scenes.Active.RootObjects);

        var template = GameObject.CreateTemplate("Dart");
        // An object made under a template becomes a template too, so it also needs no running
        // engine.
        Assert.True(new GameObject("Tip", template.transform).IsTemplate);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_kept_up()
    {
        var host = new HeadlessHost();
        var t = host.In(() => new GameObject("Camera").transform);
        t.Position = new Vector3(0, 1, -5);
        t.LookAt(new Vector3(2, 0, 3));
        // The direction is target minus position: (2, 0, 3) - (0, 1, -5) = (2, -1, 8).
        Near(Vector3.Normalize(new Vector3(2, -1, 8)), t.Forward);
        // The downward tilt is slight, so Up.Y is about 0.99. A level Right vector shows that the
        // turn added no roll.
        Assert.True(t.Up.Y > 0.9f);
        Assert.Equal(0, t.Right.Y, 4);
    }

    [Fact]
    public void Look_ups_by_name_path_tag_marker_and_component()
    {
        var host = new HeadlessHost();
        // The look-ups are static and search the current engine, so they have to run inside the
        // callback. The tree is Menu with the children Home and Hidden, and Play below Home;
        // Hidden is inactive.
        host.In(() =>
        {
            var menu = new GameObject("Menu");
            var light = menu.AddComponent<Light>();
            var home = new GameObject("Home") { Tag = "Page" };
            home.transform.SetParent(menu.transform);
            home.AddMarker("start-page");
            var button = new GameObject("Play");
            button.transform.SetParent(home.transform);
            button.AddComponent<SpriteRenderer>();
            var hidden = new GameObject("Hidden") { Tag = "Page" };
            hidden.transform.SetParent(menu.transform);
            hidden.AddComponent<SpriteRenderer>();
            hidden.SetActive(false);

            Assert.Same(button, GameObject.Find("Play"));
            Assert.Same(button, GameObject.Find("Menu/Home/Play"));
            // Find passes over inactive objects, and a path with a missing step gives null instead
            // of throwing.
            Assert.Null(GameObject.Find("Hidden"));
            Assert.Null(GameObject.Find("Menu/Nowhere"));
            Assert.Same(home, GameObject.FindWithTag("Page"));
            // Hidden carries the same tag but is inactive, so only Home is returned.
            Assert.Equal([home], GameObject.FindGameObjectsWithTag("Page"));
            Assert.Same(home, GameObject.FindWithMarker("start-page"));
            // Inactive children count only on request: Play's renderer alone by default, Hidden's
            // as well with includeInactive.
            Assert.Single(menu.GetComponentsInChildren<SpriteRenderer>());
            Assert.Equal(2, menu.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Length);
            // The search climbs from Play through Home to Menu, where the light sits. It begins at
            // the object itself, which is why the next look-up returns Play's own transform.
            Assert.Same(light, button.GetComponentInParent<Light>());
            Assert.Same(button.transform, button.GetComponentInParent<Transform>());
            Assert.Same(button.GetComponent<SpriteRenderer>(), EngineObject.FindObjectOfType<SpriteRenderer>());
            Assert.Same(home.transform, menu.transform.Find("Home"));
        });
    }

    /// <summary>
    /// Holds one field for each case that cloning treats differently: references into the tree and
    /// out of it, lists, a dictionary, an array and a plain object.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public Transform? Tip;
        public GameObject? Outside;
        public List<Transform> Parts = [];
        public readonly List<int> Scores = [];
        public readonly Dictionary<string, int> ByName = [];
        public int[] Marks = [1, 2];
        public object Shared = new();
    }

    [Fact]
    public void Instantiate_clones_the_tree_and_points_inner_references_into_the_clone()
    {
        var host = new HeadlessHost();
        var outside = host.In(() => new GameObject("Board"));
        var template = GameObject.CreateTemplate("Dart");
        var tip = GameObject.CreateTemplate("Tip");
        // The tip must be inside the template's tree before cloning, since only references into
        // that tree are redirected to the clone.
        tip.transform.SetParent(template.transform);
        tip.transform.LocalPosition = new Vector3(0, 0, 0.2f);
        var holder = template.AddComponent<Holder>();
        holder.Tip = tip.transform;
        holder.Outside = outside;
        holder.Parts.Add(tip.transform);
        holder.Scores.Add(60);

        var (a, b) = host.In(() =>
        {
            var parent = new GameObject("Darts").transform;
            return (EngineObject.Instantiate(template, parent), EngineObject.Instantiate(template, parent));
        });

        var ha = a.GetComponent<Holder>()!;
        var hb = b.GetComponent<Holder>()!;
        // The cloned field points at the clone's own Tip, not at the template's. The same
        // redirection applies to list elements, as Parts shows below.
        Assert.Same(a.transform.Find("Tip"), ha.Tip);
        Assert.NotSame(ha.Tip, hb.Tip);
        Assert.Same(outside, ha.Outside); // outside the template: shared
        Assert.Same(ha.Tip, ha.Parts[0]);
        Assert.NotSame(ha.Parts, hb.Parts);
        // Collections are copied, so one clone's list is not another's; other objects are shared.
        ha.Scores.Add(20);
        ha.ByName["bull"] = 50;
        ha.Marks[0] = 9;
        Assert.Equal([60], hb.Scores);
        Assert.Empty(hb.ByName);
        Assert.Equal([1, 2], hb.Marks);
        // The template's list must stay untouched as well, or later clones would start with the 20
        // added to this one.
        Assert.Equal([60], holder.Scores);
        Assert.Same(holder.Shared, ha.Shared);
        Assert.Equal(new Vector3(0, 0, 0.2f), ha.Tip!.LocalPosition);
        Assert.True(ha.IsActiveAndEnabled);
        Assert.True(template.IsTemplate);
        // The template's component stays inactive although the clones made from it are live.
        Assert.False(holder.IsActiveAndEnabled);
    }

    [Fact]
    public void Resources_give_templates_factories_and_assets_by_path()
    {
        var host = new HeadlessHost();
        var flight = GameObject.CreateTemplate("count_fra");
        flight.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Quad(1, 1);
        var resources = host.Engine.Resources;
        resources.RegisterTemplate("Darts/Flights/count_fra", flight);
        // A factory receives the parent and must attach its object itself; a registered template
        // is cloned under the parent instead.
        resources.RegisterFactory("Darts/Shafts/short", parent =>
        {
            var go = new GameObject("short");
            go.transform.SetParent(parent, false);
            return go;
        });
        // Counts how often the texture is made. The two loads below must share one result, so the
        // count ends at 1.
        int decoded = 0;
        resources.Register("Sprites/board", () => { decoded++; return Texture.Solid(2, 2, Color.Red); });

        host.In(() =>
        {
            var dart = new GameObject("Dart").transform;
            var f = Resources.Instantiate("Darts/Flights/count_fra", dart);
            var s = Resources.Instantiate("Darts/Shafts/short", dart);
            Assert.Equal([f.transform, s.transform], dart.Children);
            Assert.NotSame(flight, f);
            Assert.Same(flight, Resources.Load<GameObject>("Darts/Flights/count_fra"));
            Assert.Same(Resources.Load<Texture>("Sprites/board"), Resources.Load<Texture>("Sprites/board"));
            // Asking for the wrong type gives null, whereas instantiating an unknown path throws.
            Assert.Null(Resources.Load<Mesh>("Sprites/board"));
            Assert.Throws<KeyNotFoundException>(() => Resources.Instantiate("Darts/Flights/nope"));
        });
        Assert.Equal(1, decoded);
        // Paths filters by prefix, so the sprite is left out.
        Assert.Equal(["Darts/Flights/count_fra", "Darts/Shafts/short"], resources.Paths("Darts/"));
        // An object created live in a scene is not accepted as a template.
        Assert.Throws<ArgumentException>(() => resources.RegisterTemplate("x", host.In(() => new GameObject("live"))));
    }

    private sealed class Loader : Behaviour
    {
        public List<string> Marks { get; } = [];

        /// <summary>
        /// Notes the frame and the active scene before and after the wait. Asking for a load does
        /// not switch scenes at once, so the first note still names Menu.
        /// </summary>
        public IEnumerator LoadMatch()
        {
            var load = SceneManager.LoadScene("Match");
            Marks.Add($"asked f{Time.FrameCount} active={SceneManager.ActiveScene.Name}");
            yield return load;
            Marks.Add($"loaded f{Time.FrameCount} active={SceneManager.ActiveScene.Name}");
        }
    }

    [Fact]
    public void A_load_asked_for_in_a_frame_happens_at_its_end_and_can_be_waited_for()
    {
        var host = new HeadlessHost();
        // The loader must outlive Menu, because its coroutine is still waiting when Match replaces
        // that scene.
        host.Engine.Scenes.Register("Menu", _ => EngineObject.DontDestroyOnLoad(new GameObject("Keeper").AddComponent<Loader>()));
        host.Engine.Scenes.Register("Match", _ => new GameObject("Board"));
        host.LoadScene("Menu");
        var loader = host.In(() => GameObject.Find("Keeper")!.GetComponent<Loader>()!);
        host.RunFrames(1);
        // Frame 1 has already run, so the request falls in the first of the next two frames and
        // the coroutine resumes in the second.
        host.Input.AtFrame(2, _ => loader.StartCoroutine(loader.LoadMatch()));
        host.RunFrames(2);
        Assert.Equal(["asked f2 active=Menu", "loaded f3 active=Match"], loader.Marks);
        Assert.Throws<ArgumentException>(() => host.LoadScene("Nowhere"));
    }

    [Fact]
    public void Timed_destroy_and_component_destroy_wait_for_their_frame()
    {
        var host = new HeadlessHost(frameTime: 0.1);
        var (go, renderer) = host.In(() =>
        {
            var g = new GameObject("Splash");
            return (g, g.AddComponent<SpriteRenderer>());
        });
        // With frames of 0.1 seconds the delay of 0.25 ends between frame two (0.2) and frame
        // three (0.3), so the object must survive two frames and be gone after the third.
        host.In(() => EngineObject.Destroy(go, 0.25f));
        host.Input.AtFrame(1, _ => EngineObject.Destroy(renderer));
        host.RunFrames(1);
        // Destroying without a delay takes effect by the end of the same frame, and the component
        // can then no longer be found on its object.
        Assert.True(renderer.IsDestroyed);
        Assert.Null(go.GetComponent<SpriteRenderer>());
        host.RunFrames(1);
        Assert.False(go.IsDestroyed);
        host.RunFrames(1);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Layers_by_name_and_unknown_names_are_errors()
    {
        LayerMask.Define(9, "Darts");
        LayerMask.Define(9, "Darts"); // again: harmless
        Assert.Equal(9, LayerMask.NameToLayer("Darts"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // A mask has one bit per layer: 512 for layer 9 plus 32 for layer 5, which is 544. UI is
        // known without being defined here.
        Assert.Equal((1 << 9) | (1 << 5), LayerMask.GetMask("Darts", "UI"));
        // NameToLayer answers -1 for an unknown name, but a mask has no such value to return, so
        // GetMask throws.
        Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Nope"));
        // A layer number that has a name cannot be given a different one.
        Assert.Throws<InvalidOperationException>(() => LayerMask.Define(9, "Other"));
        var go = GameObject.CreateTemplate("x");
        Assert.Throws<ArgumentException>(() => go.LayerName = "Nope");
        go.LayerName = "Darts";
        Assert.Equal(9, go.Layer);
    }

    [Fact]
    public void Game_code_outside_any_engine_gets_a_clear_error()
    {
        // No host has been entered and no parent is given, so there is no engine or scene the
        // object could join.
        var e = Assert.Throws<InvalidOperationException>(() => new GameObject("Orphan"));
        Assert.Contains("No engine is running", e.Message);
    }
}
