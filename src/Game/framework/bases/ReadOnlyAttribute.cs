/// <summary>Marks a field as shown but not editable in an inspector; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyAttribute : Attribute
{
}
