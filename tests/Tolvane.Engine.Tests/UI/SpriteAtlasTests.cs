/*
 * Builds small sprite atlases from drawing callbacks and checks both their pixels and the UI
 * sprites that use them. Sizes are given in points, and the resolution sets how many pixels each
 * point gets, so the tests compare pixel frames with point sizes. The first two read the atlas
 * directly. The other two register it with a headless engine first, because UiSprite finds its
 * frame by name through the engine.
 */
using System.Numerics;
using Tolvane.Engine.UI;
using Tolvane.Engine.UI.Sprites;

namespace Tolvane.Engine.Tests.UI;

public class SpriteAtlasTests
{
    // A 40-point red panel with 10-point rounded corners, and a small green dot.
    private static readonly SpriteDefinition[] Sprites =
    [
        new("panel", new(40, 40), c => c.Fill(new RoundedBox(0, 0, 40, 40, 10), Color.Red), Insets.All(12)),
        new("dot", new(10, 10), c => c.Fill(new Circle(new(5, 5), 4), Color.Green)),
    ];

    [Theory]
    [InlineData("1x", 1)]
    [InlineData("2x", 2)]
    [InlineData("4x", 4)]
    public void Each_resolution_draws_the_same_sprites_with_that_many_pixels_per_point(string name, int scale)
    {
        var atlas = SpriteAtlas.Build(Sprites, SpriteResolutions.Parse(name));
        Assert.Equal(name, atlas.Resolution.Name());
        var panel = atlas.GetFrame("panel");
        // Width and Height are pixels and grow with the scale, for example 80 by 80 at 2x. Size is
        // in points and stays 40 by 40, so layouts do not depend on the resolution.
        Assert.Equal((40 * scale, 40 * scale), (panel.Width, panel.Height));
        Assert.Equal(new Vector2(40, 40), panel.Size);

        // The middle is painted, the very corner is cut round, and the gap around sprites is clear.
        var t = atlas.Texture;
        Assert.Equal(Color.Red, t.GetPixel(panel.X + panel.Width / 2, panel.Y + panel.Height / 2));
        Assert.Equal(0, t.GetPixel(panel.X, panel.Y).A);
        // One pixel to the left of the frame is outside the sprite. It must be clear, or a
        // neighbour's colour could bleed in when the texture is filtered.
        Assert.Equal(0, t.GetPixel(panel.X - 1, panel.Y + panel.Height / 2).A);
        var dot = atlas.GetFrame("dot");
        Assert.Equal(Color.Green, t.GetPixel(dot.X + dot.Width / 2, dot.Y + dot.Height / 2));

        // The same sprite for a plain sprite renderer: its pixels, one world unit per point.
        var sprite = atlas.GetSprite("dot");
        Assert.Equal(new Rect(dot.X, dot.Y, dot.Width, dot.Height), sprite.PixelRect);
        Assert.Equal(new Vector2(10, 10), sprite.Size);
        Assert.Same(t, sprite.Texture);
    }

    [Fact]
    public void The_collection_answers_whether_it_has_a_sprite_and_refuses_bad_definitions()
    {
        var atlas = SpriteAtlas.Build(Sprites, SpriteResolution.X1);
        Assert.True(atlas.HasSprite("dot"));
        // Names are case sensitive. HasSprite answers false for null or an unknown name, whereas
        // GetFrame throws for one it doesn't have.
        Assert.False(atlas.HasSprite("Dot"));
        Assert.False(atlas.HasSprite("https://example.invalid/me.png"));
        Assert.False(atlas.HasSprite(null));
        Assert.Throws<KeyNotFoundException>(() => atlas.GetFrame("missing"));
        Assert.Throws<FormatException>(() => SpriteResolutions.Parse("3x"));
        // The same definition twice means a duplicate name, which Build rejects.
        Assert.Throws<ArgumentException>(() => SpriteAtlas.Build([Sprites[0], Sprites[0]], SpriteResolution.X1));
    }

    [Fact]
    public void A_nine_slice_sprite_keeps_its_corners_in_points_at_any_size()
    {
        var host = new HeadlessHost();
        // At 2x the 12-point inset is 24 pixels, so a mesh that mixed up pixels and points would
        // show the wrong corner positions.
        var atlas = SpriteAtlas.Build(Sprites, SpriteResolution.X2);
        atlas.Register(host.Engine);
        var sprite = host.In(() =>
        {
            var s = new GameObject("Panel").AddComponent<UiSprite>();
            s.SpriteName = "panel";
            s.Size = new Vector2(300, 100);
            return s;
        });
        var mesh = sprite.Renderer.Mesh!;
        var xs = mesh.Vertices.Select(v => v.X).Distinct().Order().ToArray();
        var ys = mesh.Vertices.Select(v => v.Y).Distinct().Order().ToArray();
        // The outer edges are half of 300, and the inner ones lie 12 points inside them: 150 - 12
        // = 138. Vertically, 50 - 12 = 38.
        Assert.Equal([-150f, -138f, 138f, 150f], xs);
        Assert.Equal([-50f, -38f, 38f, 50f], ys);
        Assert.Same(atlas.Material, sprite.Renderer.Material);

        // Smaller than its two borders, the borders shrink together rather than overlap.
        host.In(() => sprite.Size = new Vector2(12, 60));
        xs = sprite.Renderer.Mesh!.Vertices.Select(v => v.X).Distinct().Order().ToArray();
        // Two 12-point borders need 24 points but only 12 are there, so each shrinks to 6. They
        // meet at x = 0, leaving three distinct columns instead of four.
        Assert.Equal([-6f, 0f, 6f], xs);
    }

    [Fact]
    public void A_sprite_shows_its_natural_size_and_a_missing_name_draws_nothing_with_one_warning()
    {
        var host = new HeadlessHost();
        var log = new RecordingLog();
        host.Engine.Log = log;
        SpriteAtlas.Build(Sprites, SpriteResolution.X1).Register(host.Engine);
        var sprite = host.In(() =>
        {
            var s = new GameObject("Dot").AddComponent<UiSprite>();
            s.SpriteName = "dot";
            return s;
        });
        // No size was set, so the sprite takes the frame's size in points.
        Assert.Equal(new Vector2(10, 10), sprite.Size);
        Assert.NotNull(sprite.Renderer.Mesh);

        host.In(() =>
        {
            // The changes to colour and opacity after the unknown name give the sprite further
            // chances to look it up, and still only one warning may be logged.
            sprite.SpriteName = "pilot";
            sprite.Color = Color.Gray;
            sprite.Opacity = 0.5f;
        });
        Assert.Null(sprite.Renderer.Mesh);
        Assert.Single(log.Entries, e => e.Message.Contains("\"pilot\""));
        // Opacity ends up in the alpha, and the red, green and blue of the gray are left unscaled.
        // The renderer's colour is kept up to date even with no mesh.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), sprite.Renderer.Color);
    }
}
