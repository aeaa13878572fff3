using Engine;

namespace MERIDAX;

/// <summary>One entry of the sound table: the variants of an effect and how its source plays them.</summary>
[Serializable]
public class Sound
{
    public AudioClip[] Clips = [];
    /// <summary>Compared exactly (ordinal, case-sensitive).</summary>
    public string Tag = "";
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool IsLoop;
    /// <summary>Made by the sound manager at creation for an entry with clips.</summary>
    public AudioSource? Source;
}
