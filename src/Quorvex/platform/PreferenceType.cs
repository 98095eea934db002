/*
 * Tells three kinds of value apart, numbered 0 to 2 by position, so reordering them changes their
 * numbers.
 */
namespace Quorvex.Platform;

public enum PreferenceType
{
    Int,
    Float,
    Text,
}
