/*
 * Tests the sound and vibration switches, the tag-driven sound table and the haptics output. The
 * constructor subscribes to both switch events and swaps in a recording haptics device, so a test
 * reads outcomes from the event list, the recorded calls, the stored values and the playing voice
 * count. Each manager reads its switch from Prefs when it is created, so stored values must be set
 * before the helper that creates it is called. A stored 0 means on and other numbers mean off.
 */
using Engine;
using MERIDAX;

namespace Game.Tests.Services;

public class SoundAndVibrationTests : GameFixture
{
    private sealed class RecordingHaptics : IHapticsDevice
    {
        public readonly List<string> Calls = new();
        public void Play(HapticPattern pattern) => Calls.Add(pattern.ToString());
        public void Vibrate() => Calls.Add("vibrate");
    }

    /// <summary>
    /// Filled by both listeners in the order the events arrive, so a test can check the order as
    /// well as the content.
    /// </summary>
    private readonly List<string> m_events = new();
    private readonly RecordingHaptics m_haptics = new();

    /// <summary>
    /// Runs before a test body creates a manager, which is why the announcements made at creation
    /// are recorded too.
    /// </summary>
    public SoundAndVibrationTests()
    {
        EventService.AddListener<SoundStateChangedEvent>(e => m_events.Add($"sound {e.State}"));
        EventService.AddListener<VibrationStateChanged>(e => m_events.Add($"vibration {e.State}"));
        Haptics.Device = m_haptics;
    }

    /// <summary>
    /// The haptics device is static and outlives this instance, so a logging device replaces the
    /// recorder before the fixture is torn down.
    /// </summary>
    public override void Dispose()
    {
        Haptics.Device = new LoggedHaptics();
        base.Dispose();
    }

    /// <summary>
    /// Each clip lasts 0.2 s, so a voice is still playing when a test counts it without running
    /// time, and has ended after a run of 0.25 s.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Synthesize(name, new ToneSynth { duration = 0.2f }, 8000);

    /// <summary>
    /// The object is created detached so the table is in place before the manager wakes. Waking is
    /// what gives the entries their sources, so setting the table after it would be too late.
    /// Adopting the object into the active scene has to come before WakeTree.
    /// </summary>
    private static SoundManager Sounds(params Sound[] table)
    {
        var go = GameObject.CreateDetached("SoundManager");
        var manager = go.AddComponent<SoundManager>();
        Authored.Set(manager, "Sounds", table.ToList());
        Runtime.Current.Adopt(go, Runtime.Current.ActiveScene);
        Runtime.Current.WakeTree(go);
        return manager;
    }

    private static VibrationManager Vibration() => new GameObject("VibrationManager").AddComponent<VibrationManager>();

    /// <summary>
    /// Counts playing voices, not sources, so two overlapping plays on one source count as 2.
    /// </summary>
    private static int Voices => Runtime.Current.GetService<AudioSystem>().PlayingVoiceCount;

    /// <summary>
    /// The first two values are what is stored, the last two the expected switch states. With (5,
    /// 0) sound is off and vibration on, and the stored values end up as 1 and 0: an odd non-zero
    /// number is normalised to 1.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)] // first launch: nothing stored
    [InlineData(5, 0, false, true)]
    [InlineData(0, 5, true, false)]
    [InlineData(1, 1, false, false)]
    public void Both_switches_are_read_applied_written_back_and_announced_at_creation(int? storedSound, int? storedVibration, bool sound, bool vibration)
    {
        // A null leaves the key unset, which is how the first launch is played.
        if (storedSound is int s) Prefs.SetInt("sound_state_data", s);
        if (storedVibration is int v) Prefs.SetInt("vibration_state_data", v);

        Sounds();
        var vibrationManager = Vibration();

        // Sound comes first only because its manager is created first.
        Assert.Equal([$"sound {sound}", $"vibration {vibration}"], m_events);
        Assert.Equal(sound ? 1f : 0f, AudioListener.volume);
        // The fallback of -1 matches neither state, so a value that was not written back fails
        // here.
        Assert.Equal(sound ? 0 : 1, Prefs.GetInt("sound_state_data", -1));
        Assert.Equal(vibration ? 0 : 1, Prefs.GetInt("vibration_state_data", -1));
        Assert.Equal(vibration, vibrationManager.GetState());
    }

    [Fact]
    public void The_settings_buttons_flip_each_switch_from_its_stored_value()
    {
        var sound = Sounds();
        var vibration = Vibration();
        // Drops the two announcements made at creation, leaving only those of the flips.
        m_events.Clear();

        // the switch buttons call ChangeState(stored value != 0)
        sound.ChangeState(Prefs.GetInt("sound_state_data") != 0);
        vibration.ChangeState(Prefs.GetInt("vibration_state_data") != 0);
        Assert.Equal(["sound False", "vibration False"], m_events);
        Assert.Equal(0f, AudioListener.volume);
        // Stored 0 gave ChangeState(false), which wrote 1. The next press therefore passes true
        // and writes 0 again.
        Assert.Equal((1, 1), (Prefs.GetInt("sound_state_data"), Prefs.GetInt("vibration_state_data")));

        sound.ChangeState(Prefs.GetInt("sound_state_data") != 0);
        Assert.Equal("sound True", m_events[^1]);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(0, Prefs.GetInt("sound_state_data"));
    }

    [Fact]
    public void A_tag_plays_one_of_its_clips_on_its_entry_source_and_plays_overlap()
    {
        var manager = Sounds(
            new Sound { Tag = "PUT", Clips = [Clip("put a"), Clip("put b"), Clip("put c")], Volume = 0.5f, Pitch = 1.2f },
            new Sound { Tag = "HORN" });
        // Reads the manager's own list back through its authored field, to reach the Source that
        // waking set on each entry.
        var table = (List<Sound>)AuthoredFields.Of(typeof(SoundManager)).Single(f => f.Name == "Sounds").GetValue(manager)!;

        Assert.Equal(2, manager.GetComponents<AudioSource>().Length); // also for the entry without clips
        Assert.NotNull(table[0].Source);
        Assert.Equal((0.5f, 1.2f), (table[0].Source!.volume, table[0].Source!.pitch));
        // The entry without clips keeps a null Source although a component was added for it, so
        // code that uses Source has to allow for null.
        Assert.Null(table[1].Source);

        manager.Play("PUT");
        manager.Play("PUT");
        // Both plays went to the one source of the entry, and the second did not cut off the
        // first.
        Assert.Equal(2, Voices);
        Assert.True(table[0].Source!.isPlaying);

        manager.Play("HORN"); // no clips
        manager.Play("put"); // tags are case-sensitive
        manager.Play("CASH"); // no entry
        // The three plays above neither throw nor add a voice.
        Assert.Equal(2, Voices);
    }

    /// <summary>
    /// The duplicate does not stop the manager from being created. It surfaces when the tag is
    /// played, with the tag quoted in the message and no voice started.
    /// </summary>
    [Fact]
    public void A_tag_standing_twice_in_the_table_is_an_error()
    {
        var manager = Sounds(new Sound { Tag = "CASH", Clips = [Clip("a")] }, new Sound { Tag = "CASH", Clips = [Clip("b")] });

        var e = Assert.Throws<InvalidOperationException>(() => manager.Play("CASH"));
        Assert.Contains("\"CASH\"", e.Message);
        Assert.Equal(0, Voices);
    }

    [Fact]
    public void Haptics_follow_only_the_vibration_switch_and_sounds_only_the_sound_switch()
    {
        var sound = Sounds(new Sound { Tag = "TAKE", Clips = [Clip("take")] });
        var vibration = Vibration();

        vibration.Haptic(EHapticType.HeavyImpact);
        vibration.Haptic(EHapticType.Success);
        vibration.Vibrate();
        // Nothing is stored, so vibration starts switched on and all three requests reach the
        // device in order.
        Assert.Equal(["HeavyImpact", "Success", "vibrate"], m_haptics.Calls);

        vibration.ChangeState(false);
        vibration.Haptic(EHapticType.LightImpact);
        vibration.Vibrate();
        sound.Play("TAKE");
        // Still the three calls from before: both requests made while switched off were dropped,
        // yet the sound played.
        Assert.Equal(3, m_haptics.Calls.Count);
        Assert.Equal(1, Voices);

        // The opposite combination: haptics get through again while the listener volume is 0.
        sound.ChangeState(false);
        vibration.ChangeState(true);
        vibration.Haptic(EHapticType.MediumImpact);
        Assert.Equal("MediumImpact", m_haptics.Calls[^1]);
        Assert.Equal(0f, AudioListener.volume);
    }

    [Fact]
    public void The_desktop_haptics_only_log_the_request()
    {
        // Replaces the recorder set by the constructor, since this test is about the log line of
        // the real desktop device.
        Haptics.Device = new LoggedHaptics();
        Vibration().Haptic(EHapticType.MediumImpact);

        Assert.Contains("Haptic MediumImpact (no haptics on this device)", Log.Messages);
    }

    [Fact]
    public void A_clip_played_on_its_own_source_goes_with_the_clip()
    {
        // The table is empty, so a source found on the manager can only come from the clip played
        // below.
        var manager = Sounds();
        manager.Play(Clip("once"), 1f, 1f);
        Assert.Single(manager.GetComponents<AudioSource>());

        // Outlasts the 0.2 s clip, after which its source has been removed. A null clip adds no
        // source at all.
        Rt.RunFor(0.25f);
        Assert.Empty(manager.GetComponents<AudioSource>());
        manager.Play(null, 1f, 1f);
        Assert.Empty(manager.GetComponents<AudioSource>());
    }
}
