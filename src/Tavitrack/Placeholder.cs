/*
 * Declares an empty static class, with no state or behaviour.
 */
namespace Tavitrack;
internal static class Placeholder { }
