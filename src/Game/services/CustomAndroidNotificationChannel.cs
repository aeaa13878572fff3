namespace MERIDAX;

/// <summary>A notification channel registered at every launch.</summary>
[Serializable]
public class CustomAndroidNotificationChannel : BaseModel
{
    public string Id = "";
    public string Name = "";
    public string Description = "";
    /// <summary>None 0, low 2, default 3, high 4.</summary>
    public int Importance = 3;
}
