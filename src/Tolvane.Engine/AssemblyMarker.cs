/*
 * Carries no members; inside this assembly, `typeof(AssemblyMarker).Assembly` resolves to it.
 */
namespace Tolvane.Engine;

internal static class AssemblyMarker
{
}
