using System.Numerics;
using Tolvane.Engine.UI.Sprites;

namespace Tolvane.Engine.UI;

/// <summary>
/// A picture slot <see cref="Size"/> square: shows a named sprite of the atlas, or a picture
/// (a downloaded one, say) fitted into the square with its proportions kept. Until a picture
/// arrives, and when none can be had, it shows <see cref="Placeholder"/>.
/// </summary>
public sealed class UiImage : Behaviour
{
    private UiSprite? _sprite;
    private MeshRenderer? _picture;
    private Material? _material;
    private string _placeholder = "";

    /// <summary>Side of the square the picture is fitted into, in local units.</summary>
    public float Size { get; set; } = 100;

    /// <summary>The sprite shown while there is no picture.</summary>
    public string Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value ?? "";
            if (_picture is not { gameObject.ActiveSelf: true })
                ShowSprite(_placeholder);
        }
    }

    /// <summary>The picture shown, or null while a sprite is.</summary>
    public Texture? Picture { get; private set; }

    /// <summary>The sprite that draws named sprites and the placeholder.</summary>
    public UiSprite Sprite => _sprite ??= GetComponent<UiSprite>() ?? gameObject.AddComponent<UiSprite>();

    /// <summary>Shows the atlas's sprite <paramref name="name"/> at the slot's size.</summary>
    public void ShowSprite(string name)
    {
        Sprite.SpriteName = name;
        Sprite.Size = new Vector2(Size, Size);
        Sprite.Enabled = true;
        Sprite.Renderer.Enabled = true;
        Picture = null;
        _picture?.gameObject.SetActive(false);
    }

    /// <summary>Shows <paramref name="picture"/> fitted into the square (a 200 x 100 picture in a 1 square is 1 x 0.5).</summary>
    public void ShowPicture(Texture picture)
    {
        Picture = picture;
        var renderer = PictureRenderer();
        _material!.Texture = picture;
        float k = MathF.Min(Size / picture.Width, Size / picture.Height);
        renderer.transform.LocalScale = new Vector3(picture.Width * k, picture.Height * k, 1);
        renderer.gameObject.SetActive(true);
        Sprite.Renderer.Enabled = false;
    }

    /// <summary>The drawn size of the picture, or of the sprite while one is shown.</summary>
    public Vector2 ShownSize => Picture is not null && _picture is { } p
        ? new Vector2(p.transform.LocalScale.X, p.transform.LocalScale.Y)
        : Sprite.Size;

    /// <summary>Does the atlas have a sprite with this name? (Otherwise the value is a picture address.)</summary>
    public bool IsSpriteName(string value) => SpriteAtlas.Of(gameObject.Engine)?.HasSprite(value) ?? false;

    // A child quad in front of the placeholder, one unit square, scaled to the picture.
    private MeshRenderer PictureRenderer()
    {
        if (_picture is not null)
            return _picture;
        var go = new GameObject("Picture") { Layer = gameObject.Layer };
        go.transform.SetParent(transform, false);
        go.transform.LocalPosition = new Vector3(0, 0, -0.1f);
        _material = new Material("Picture") { Blend = BlendMode.AlphaBlend, Lit = false, DoubleSided = true };
        _picture = go.AddComponent<MeshRenderer>();
        _picture.Mesh = MeshBuilder.Quad(1, 1, "Picture");
        _picture.Material = _material;
        _picture.SortingOrder = Sprite.SortingOrder;
        return _picture;
    }

    protected override void Awake()
    {
        if (Picture is null)
            ShowSprite(_placeholder);
    }

    protected internal override void OnCloned()
    {
        _material = _material?.Clone();
        if (_picture is not null && _material is not null)
            _picture.Material = _material;
    }
}
