public class Stage : Sellable
{
}
