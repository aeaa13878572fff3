using MERIDAX;

public class Sellable : BaseModel
{
    public int Id;
    public int LeftPrice;
    public bool IsInitialized;
}
