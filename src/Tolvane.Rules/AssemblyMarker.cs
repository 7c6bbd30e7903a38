/*
 * Declares an empty internal static class with no state or behaviour.
 */
namespace Tolvane.Rules;

internal static class AssemblyMarker
{
}
