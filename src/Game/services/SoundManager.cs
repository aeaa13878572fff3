using Engine;

namespace MERIDAX;

/// <summary>
/// Plays short effects by tag from the authored table and applies the player's sound switch to all of the
/// game's audio through the listener's master volume. The switch is stored as "sound_state_data", 0 meaning on.
/// </summary>
public class SoundManager : Singleton<SoundManager>
{
    [SerializeField] private List<Sound> Sounds = new();

    protected override void Awake()
    {
        foreach (var sound in Sounds)
        {
            var source = gameObject.AddComponent<AudioSource>();
            if (sound.Clips is null || sound.Clips.Length == 0) continue;
            source.clip = sound.Clips[GameRandom.Range(0, sound.Clips.Length)];
            source.pitch = sound.Pitch;
            source.volume = sound.Volume;
            source.loop = sound.IsLoop;
            sound.Source = source;
        }
        // written back at once, so any other stored value becomes 1
        ChangeState(Prefs.GetInt(CommonTypes.SOUND_STATE_KEY) == 0);
        base.Awake();
    }

    /// <summary>One random clip of the tag's entry, once, over whatever the entry's source still plays; a tag without an entry is silent.</summary>
    public void Play(string tag)
    {
        var sound = SingleMatch.Find(Sounds, (Manager: this, Tag: tag), static (e, s) => string.Equals(e.Tag, s.Tag, StringComparison.Ordinal),
            static s => $"SoundManager on '{s.Manager.gameObject.name}': more than one entry of the sound table has the tag \"{s.Tag}\" (field Sounds).");
        if (sound is null || sound.Clips is null || sound.Clips.Length == 0) return;
        var clip = sound.Clips[GameRandom.Range(0, sound.Clips.Length)];
        if (clip is null || sound.Source is null) return;
        sound.Source.PlayOneShot(clip);
    }

    /// <summary>Plays a clip once on a source of its own, which goes when the clip ends.</summary>
    public void Play(AudioClip? audioClip, float volume, float pitch)
    {
        if (audioClip is null) return;
        var source = gameObject.AddComponent<AudioSource>();
        source.clip = audioClip;
        source.volume = volume;
        source.pitch = pitch;
        source.Play();
        Destroy(source, audioClip.length);
    }

    public void ChangeState(bool state)
    {
        AudioListener.volume = state ? 1f : 0f;
        Prefs.SetInt(CommonTypes.SOUND_STATE_KEY, state ? 0 : 1);
        EventService.DispatchEvent(new SoundStateChangedEvent { State = state });
    }
}
