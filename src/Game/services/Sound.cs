using Engine;

namespace MERIDAX;

/// <summary>One entry of the sound table: the variants of an effect and how they play.</summary>
[Serializable]
public class Sound
{
    public AudioClip[] Clips = Array.Empty<AudioClip>();
    public string Tag = "";
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool IsLoop;
    [NonSerialized] public AudioSource? Source;
}
