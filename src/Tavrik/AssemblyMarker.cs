/*
 * Declares an empty static class that holds no state and no behaviour.
 */
namespace Tavrik;
internal static class AssemblyMarker { }
