/*
 * Times three parts of the UI without a window and prints one line for each figure. Run first
 * builds the sprite atlas five times per resolution, then calls HitTests and GalleryFrames, which
 * each create a headless host of their own and so share no state. Both do their setup before the
 * clock starts, and touch engine objects inside Engine.Enter().
 */
using System.Diagnostics;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Engine.UI.Sprites;
using Tolvane.Game.Frontend.Look;
using Tolvane.Game.Scenes;

namespace Tolvane.Bench;

/// <summary>
/// The UI kit's costs, headless: drawing Tolvane's atlas at each resolution (time and texture
/// memory), one hit test among many items, and whole frames of the UI gallery while a list is
/// dragged and flung.
/// </summary>
internal static class UiBench
{
    public const string Mode = "ui";

    public static int Run()
    {
        Console.WriteLine($"ui: {TolvaneAtlas.Definitions.Count} sprites, {Environment.ProcessorCount} processors");
        foreach (var resolution in Enum.GetValues<SpriteResolution>())
        {
            var times = new List<double>();
            SpriteAtlas? atlas = null;
            for (int i = 0; i < 5; i++)
            {
                var clock = Stopwatch.StartNew();
                atlas = SpriteAtlas.Build(TolvaneAtlas.Definitions, resolution);
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            // Sorting puts the median of the five builds at index 2; the size printed below comes
            // from the last build.
            times.Sort();
            var t = atlas!.Texture;
            Console.WriteLine($"atlas {resolution.Name()}: {t.Width}x{t.Height} ({t.Pixels.Length / 1048576.0:F1} MiB), drawn in {times[2]:F0} ms (median of 5, first {times.Max():F0} ms)");
        }
        HitTests(200);
        GalleryFrames(1200);
        return 0;
    }

    private static void HitTests(int items)
    {
        var host = new HeadlessHost();
        host.Input.Resize(540, 960);
        using (host.Engine.Enter())
        {
            UiCamera.Create("UI Camera", 5);
            for (int i = 0; i < items; i++)
            {
                var go = new GameObject($"Item {i}") { Layer = 5 };
                // Lays the items out in rows of ten, 50 apart across and 45 down: 200 items span x
                // -225 to 225 and y -430 to 425. At 44 by 40 they leave gaps, so some presses hit
                // nothing. Depth cycles through 0 to 6.
                go.transform.Position = new Vector3(i % 10 * 50 - 225, i / 10 * 45 - 430, i % 7);
                go.AddComponent<Clickable>().Size = new Vector2(44, 40);
            }
        }
        var ui = UiSystem.For(host.Engine);
        host.RunFrames(1);
        const int rounds = 20000;
        var clock = Stopwatch.StartNew();
        using (host.Engine.Enter())
        {
            // The remainders keep each point inside the 540 by 960 screen and give the same points
            // on each run.
            for (int i = 0; i < rounds; i++)
                ui.HitTest(new Vector2(i * 7 % 540, i * 13 % 960));
        }
        Console.WriteLine($"hit test among {items} items: {clock.Elapsed.TotalMicroseconds / rounds:F1} µs per press");
    }

    private static void GalleryFrames(int frames)
    {
        var host = new HeadlessHost();
        host.Input.Resize(540, 960);
        host.RunFrames(1);
        UiGalleryScene.Register(host.Engine.Scenes);
        host.LoadScene(UiGalleryScene.Name);
        host.RunFrames(10);
        int moves = 0;
        using (host.Engine.Enter())
            GameObject.Find("List")!.GetComponent<ScrollArea>()!.Scrolled.AddListener(_ => moves++);
        // Drag the list up and down, releasing it every 40 frames so it coasts.
        var list = new Vector2(270, 96);
        // Queues the swipes before the measured loop starts. With 1200 frames they start at 20,
        // 60, up to 1180; 20 / 40 is 0, so the first goes +60, the next -60, and the list keeps
        // moving around its starting place.
        for (int start = 20; start < frames; start += 40)
            host.Input.Swipe(start, list, list + new Vector2(0, start / 40 % 2 == 0 ? 60 : -60), 12);
        // Counts this thread's allocations only, including the small Stopwatch made for each
        // frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            var clock = Stopwatch.StartNew();
            host.RunFrames(1);
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The percentiles are read by position, so the times must be sorted first: of 1200 frames,
        // p50 is index 600 and p99 index 1188.
        Array.Sort(times);
        Console.WriteLine($"UiGallery frame (headless, {frames} frames, the list scrolled {moves} times): mean {times.Average():F3} ms, p50 {times[frames / 2]:F3} ms, p99 {times[frames * 99 / 100]:F3} ms, {allocated / frames / 1024.0:F1} KiB allocated per frame");
    }
}
