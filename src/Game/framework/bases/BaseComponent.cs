using Engine;

namespace MERIDAX;

/// <summary>Common base of the store's fixtures and of the agents.</summary>
public abstract class BaseComponent : Component
{
}
