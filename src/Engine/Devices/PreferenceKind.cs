/*
 * Tags a stored preference's type, so a mismatched typed read gives the default.
 */
namespace Engine;

internal enum PreferenceKind
{
    Int,
    Float,
    String,
}
