namespace MERIDAX;

/// <summary>The persisted wallet of one level.</summary>
public class Player : BaseModel
{
    public int Currency;
}
