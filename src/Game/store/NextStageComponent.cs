using MERIDAX;

/// <summary>A marker a level may place; nothing reads it.</summary>
public class NextStageComponent : BaseComponent
{
}
