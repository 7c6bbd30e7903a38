/*
 * Declares an empty static class with no state or behaviour.
 */
namespace Tolvane.Engine.Raylib;

internal static class AssemblyMarker
{
}
