/*
 * Declares one empty static class, with no members, state or behaviour.
 */
namespace Ringout.Desktop;

internal static class DesktopAssembly { }
