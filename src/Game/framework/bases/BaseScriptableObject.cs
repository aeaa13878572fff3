using Engine;

namespace MERIDAX;

/// <summary>Common base of the authored configuration assets.</summary>
public abstract class BaseScriptableObject : Asset
{
}
