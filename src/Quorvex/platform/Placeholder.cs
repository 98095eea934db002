/*
 * Declares an empty static class, which can be neither instantiated nor inherited.
 */
namespace Quorvex.Platform;

internal static class Placeholder;
