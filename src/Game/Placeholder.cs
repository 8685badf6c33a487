/*
 * Declares one empty static class, which holds no state and runs nothing.
 */
namespace Dockside;

internal static class GameAssembly
{
}
