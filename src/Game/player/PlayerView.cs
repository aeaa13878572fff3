namespace MERIDAX;

/// <summary>The worker the player steers.</summary>
public partial class PlayerView : BaseView
{
}
