using Tolvane.Engine;

namespace Tolvane.Game.Match;

/// <summary>Plays a clip of its object's animation each time the object is switched on (the opening sequence).</summary>
public sealed class PlayOnEnable : Behaviour
{
    public string Clip = "";

    protected override void OnEnable() => GetComponent<Animation>()?.Play(Clip);
}
