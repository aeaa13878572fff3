using MERIDAX;

/// <summary>One product place of a shelf; saved only inside its shelf's record.</summary>
[Serializable]
public class Product : BaseModel
{
    /// <summary>The place's index in the shelf's product array.</summary>
    public int Id;

    /// <summary>True while the place holds a product.</summary>
    public bool State;
}
