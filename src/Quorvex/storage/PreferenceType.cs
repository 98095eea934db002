/*
 * Tells which kind of value a preference holds, so that a read as another type can be answered
 * with the default.
 */
namespace Quorvex.Storage;

public enum PreferenceType
{
    Int,
    Float,
    Text,
}
