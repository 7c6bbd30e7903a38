/*
 * Tints and plays two particle systems for a player number: PlayParticles starts P1 and only
 * recolours P2, which Particles180 starts, and each has its own stop; an unset system is skipped.
 */
using Tolvane.Engine;

namespace Tolvane.Game.Match;

/// <summary>The winner and 180 particle effects, in the colour of the participant they celebrate.</summary>
public sealed class WinParticles : Behaviour
{
    public ParticleSystem? P1;
    public ParticleSystem? P2;
    public Color player1 = new(0.9f, 0.2f, 0.2f);
    public Color player2 = new(0.2f, 0.5f, 0.95f);

    public void PlayParticles(int player)
    {
        // Player 1 gets player2's colour; every other number, 0 included, gets player1's.
        var colour = player == 1 ? player2 : player1;
        if (P1 is not null)
        {
            P1.StartColor = colour;
            P1.Play();
        }
        if (P2 is not null)
            P2.StartColor = colour;
    }

    public void killParticles() => P1?.Stop();

    public void Particles180(int player)
    {
        if (P2 is null)
            return;
        P2.StartColor = player == 1 ? player2 : player1;
        P2.Play();
    }

    public void Kill180()
    {
        if (P2 is not null && P2.gameObject.ActiveSelf)
            P2.Stop();
    }
}
