using Engine;

namespace MERIDAX;

/// <summary>Plays sound effects by tag from the authored table.</summary>
public class SoundManager : Singleton<SoundManager>
{
    [SerializeField] private List<Sound> Sounds = new();

    protected override void Awake()
    {
        foreach (var sound in Sounds)
        {
            var source = gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            if (sound.Clips.Length == 0) continue;
            source.clip = sound.Clips[GameRandom.Range(0, sound.Clips.Length)];
            source.pitch = sound.Pitch;
            source.volume = sound.Volume;
            source.loop = sound.IsLoop;
            sound.Source = source;
        }
        base.Awake();
    }

    public void Play(string tag)
    {
        var sound = Sounds.SingleOrDefault(s => s.Tag == tag);
        if (sound == null || sound.Clips.Length == 0) return;
        var clip = sound.Clips[GameRandom.Range(0, sound.Clips.Length)];
        if (clip == null) return;
        sound.Source?.PlayOneShot(clip);
    }
}
