namespace MERIDAX;

/// <summary>Sound effects by tag.</summary>
public class SoundManager : Singleton<SoundManager>
{
    public void Play(string tag)
    {
    }
}
