/*
 * Declares one memberless static type, visible inside its assembly and impossible to instantiate.
 */
namespace Ringout.Game;
internal static class GameAssembly { }
