using System.Numerics;
using Tolvane.Engine.Services.Pictures;
using Tolvane.Engine.UI.Sprites;

namespace Tolvane.Engine.UI;

/// <summary>
/// A picture slot <see cref="Size"/> square: shows a named sprite of the atlas, or a picture
/// fitted into the square with its proportions kept, downloaded through the engine's
/// <see cref="PictureLoader"/> (with its disk cache) or given in memory. Until a picture arrives,
/// and when none can be had, it shows <see cref="Placeholder"/>.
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

    /// <summary>The address last asked for with <see cref="Load"/> ("" for none).</summary>
    public string Address { get; private set; } = "";

    /// <summary>The download of <see cref="Address"/> while it is under way (or the last one), for callers that wait for it.</summary>
    public PictureLoad? Loading { get; private set; }

    /// <summary>
    /// Shows the sprite named <paramref name="spriteOrAddress"/> when the atlas has one; otherwise
    /// takes it as a picture address and loads it (see <see cref="Load"/>).
    /// </summary>
    public void Show(string spriteOrAddress, PictureOptions? options = null)
    {
        if (IsSpriteName(spriteOrAddress))
        {
            Address = "";
            ShowSprite(spriteOrAddress);
        }
        else
        {
            Load(spriteOrAddress, options);
        }
    }

    /// <summary>
    /// Loads the picture at <paramref name="address"/> and shows it when it arrives, the placeholder
    /// meanwhile. Asking again for the address already asked for does nothing (one download); an
    /// empty address shows the placeholder; a picture that cannot be had leaves the placeholder.
    /// </summary>
    public void Load(string address, PictureOptions? options = null)
    {
        address ??= "";
        if (address == Address)
            return;
        Address = address;
        ShowSprite(_placeholder);
        if (address.Length == 0)
            return;
        if (gameObject.Engine is not { } engine || !engine.Services.TryGet<PictureLoader>(out var loader))
        {
            Debug.LogWarning($"No picture loader is registered; \"{Name}\" keeps its placeholder.");
            return;
        }
        Loading = loader.Load(address, options);
        Loading.Completed += load =>
        {
            // A newer address, or the slot's end, makes this answer stale.
            if (IsDestroyed || load.Address != Address)
                return;
            if (load.Texture is { } texture)
                ShowPicture(texture);
        };
    }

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
