using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Services.Audio;

namespace Tolvane.Game.Scenes.EngineDemo;

/// <summary>Turns its object at a steady rate.</summary>
public sealed class Spinner : Behaviour
{
    public Vector3 DegreesPerSecond { get; set; }

    protected override void Update() => transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}

/// <summary>Plays the hop clip; its event at each landing counts the bounce and sounds the beep.</summary>
public sealed class Bouncer : Behaviour
{
    public string Sound { get; set; } = "";

    public int Bounces { get; private set; }

    protected override void Start() => GetComponent<Animation>()!.Play("Hop");

    /// <summary>Called by the clip's event at each landing.</summary>
    public void Bounce()
    {
        Bounces++;
        if (gameObject.Engine!.Services.TryGet<AudioManager>(out var audio))
            audio.PlaySound(Sound, 0.5f);
    }
}

/// <summary>A sprite button: a click on it gives the target the next colour and counts the click.</summary>
public sealed class ColourButton : Behaviour
{
    public Camera Camera { get; set; } = null!;
    public MeshRenderer Target { get; set; } = null!;
    public TextMesh Caption { get; set; } = null!;
    public TextMesh Counter { get; set; } = null!;
    public Color[] Colours { get; set; } = [];

    public int Clicks { get; private set; }

    protected override void Update()
    {
        if (!Input.PointerWentDown || !Hit(Input.PointerPosition))
            return;
        Clicks++;
        Target.Material!.Color = Colours[Clicks % Colours.Length];
        Counter.Text = $"clicks: {Clicks}";
    }

    private bool Hit(Vector2 screenPoint)
    {
        var sprite = GetComponent<SpriteRenderer>()!.Sprite!;
        var world = Camera.ScreenToWorldPoint(new Vector3(screenPoint, 0));
        var local = world - transform.Position;
        return MathF.Abs(local.X) <= sprite.Size.X / 2 && MathF.Abs(local.Y) <= sprite.Size.Y / 2;
    }
}

/// <summary>Shifts its camera's image by a fraction of the viewport, keeping its own projection otherwise.</summary>
public sealed class ShiftedProjection : Behaviour
{
    public Vector2 Shift { get; set; }

    protected override void LateUpdate()
    {
        var camera = GetComponent<Camera>()!;
        var shift = Matrix4x4.Identity;
        shift.M41 = Shift.X * 2;
        shift.M42 = Shift.Y * 2;
        camera.ProjectionMatrix = camera.CalculateProjection() * shift;
    }
}

/// <summary>Sizes its sprite to sit just around another camera's viewport, seen through the UI camera.</summary>
public sealed class ViewportFrame : Behaviour
{
    public Camera UiCamera { get; set; } = null!;
    public Camera? Framed { get; set; }
    public float BorderPixels { get; set; }

    protected override void LateUpdate()
    {
        if (Framed is null)
            return;
        var r = Framed.PixelRect;
        var z = transform.Position.Z - UiCamera.transform.Position.Z;
        var min = UiCamera.ScreenToWorldPoint(new Vector3(r.X - BorderPixels, r.Y - BorderPixels, z));
        var max = UiCamera.ScreenToWorldPoint(new Vector3(r.XMax + BorderPixels, r.YMax + BorderPixels, z));
        transform.Position = (min + max) / 2;
        transform.LocalScale = new Vector3(max.X - min.X, max.Y - min.Y, 1);
    }
}
