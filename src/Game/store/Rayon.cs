public class Rayon : Sellable
{
}
