/*
 * Picks whether a transform's Translate and Rotate follow world axes or its own.
 */
namespace Engine;

public enum Space
{
    World,
    Self,
}
