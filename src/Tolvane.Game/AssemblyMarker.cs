/*
 * Declares an empty marker type inside the game assembly, without members.
 */
namespace Tolvane.Game;

internal static class AssemblyMarker
{
}
