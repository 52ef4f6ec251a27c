/*
 * Runs a sound manager inside a test host and checks it from two sides: the state it reports and
 * the level of the audio it produces. A test that measures sound calls ManualAudio first, writes
 * the stored switches, creates the manager and then runs a frame, after which it plays sounds and
 * reads the output with Settled. The expected levels are sums of MusicLevel, LoopLevel and
 * EffectLevel, so a wrong, missing or extra voice shows up as a wrong number. Many tests store the
 * music switch as 0 to keep music out of that sum.
 */
using Hopscape.Engine;
using Hopscape.Engine.Audio;
using static Hopscape.Game.Tests.core.SoundKit;

namespace Hopscape.Game.Tests.core;

public class SoundMngTests
{
    /// <summary>
    /// A null value leaves the key unwritten, which is how a first run is set up; writing a 0
    /// instead would mean "switched off".
    /// </summary>
    private static void Store(TestHost t, string key, int? value)
    {
        if (value is { } v) t.Runtime.Prefs!.SetInt(key, v);
    }

    /// <summary>
    /// The two switches are independent, and each stored number is traced through to the output.
    /// Stored music 2 with sound 1, for example, gives musicOn false, a disabled music source and a
    /// level of 0, while soundOn stays true.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]   // first run: both on
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(2, 1, false, true)]        // music is on only for exactly 1
    [InlineData(0, 0, false, false)]
    public void The_switches_come_from_Music_and_Sound_at_start(int? music, int? sound, bool musicOn, bool soundOn)
    {
        using var t = new TestHost();
        var audio = ManualAudio(t);
        // Both keys must be written before the manager is created, because it takes its switches
        // from them when it starts.
        Store(t, SoundMng.MusicKey, music);
        Store(t, SoundMng.SoundKey, sound);
        var mng = Manager(t);
        t.Frame();

        Assert.Equal(musicOn, mng.musicOn);
        Assert.Equal(soundOn, mng.soundOn);
        Assert.Equal(musicOn, mng.musicAudio!.Enabled);
        Assert.Equal(musicOn, mng.musicAudio.IsPlaying);
        Assert.Equal(musicOn ? MusicLevel : 0f, Settled(audio), 4);
    }

    /// <summary>
    /// Music is off as well, so the final level of 0 can only mean that no effect got through.
    /// </summary>
    [Fact]
    public void With_sound_stored_off_no_effect_plays_at_all()
    {
        using var t = new TestHost();
        var audio = ManualAudio(t);
        Store(t, SoundMng.MusicKey, 0);
        Store(t, SoundMng.SoundKey, 0);
        var mng = Manager(t);
        t.Frame();

        mng.PlayOneShot(AudioType.buttonClick, 1);
        foreach (var type in Enum.GetValues<AudioType>()) mng.PlayOneShot(type, 1);
        // A refused loop must leave the source untouched: were Loop or Clip set here, the asserts
        // below would fail even though nothing is heard.
        mng.PlayLoopTime(AudioType.spin);

        Assert.Equal(0, mng.soundAudio!.VoiceCount);
        Assert.False(mng.soundAudio.Loop);
        Assert.Null(mng.soundAudio.Clip);
        Assert.Equal(0f, Settled(audio));
        Assert.Empty(mng.SoundsThisFrame);
    }

    [Fact]
    public void Music_switches_off_and_back_on_restarting_its_clip()
    {
        using var t = new TestHost();
        var audio = ManualAudio(t);
        var mng = Manager(t);
        t.Frame();
        Assert.Equal(MusicLevel, Settled(audio), 4);

        mng.UpdateMusicAudio(0);
        Assert.False(mng.musicOn);
        Assert.False(mng.musicAudio!.IsPlaying);
        Render(audio, 256); // the stop fades out briefly
        Assert.Equal(0f, Settled(audio));

        mng.UpdateMusicAudio(1);
        Assert.True(mng.musicOn);
        Assert.True(mng.musicAudio.IsPlaying);
        // Position 0 shows that the clip starts over instead of resuming where it was stopped.
        Assert.Equal(0f, mng.musicAudio.Time, 3);
        Assert.Equal(MusicLevel, Settled(audio), 4);
    }

    [Fact]
    public void The_sound_button_protocol_clicks_before_muting_and_is_silent_when_unmuting()
    {
        // The screens' sound button: click first, then flip the switch.
        using var t = new TestHost();
        var audio = ManualAudio(t);
        Store(t, SoundMng.MusicKey, 0);
        var mng = Manager(t);
        t.Frame();
        void Press()
        {
            // The order matters. With sound on, the click is played before the switch goes off and
            // is heard; with sound off, it is refused before the switch goes on.
            mng.PlayOneShot(AudioType.buttonClick, 1);
            mng.soundOn = !mng.soundOn;
            Prefs.SetInt(SoundMng.SoundKey, mng.soundOn ? 1 : 0);
        }

        Press();
        Assert.False(mng.soundOn);
        Assert.Equal(new[] { "buttonClick" }, mng.SoundsThisFrame);
        Assert.Equal(EffectLevel, Settled(audio), 4);

        // The new frame empties the list of sounds and the half second lets the first click run
        // out, so what follows measures the second press alone.
        t.Frame();
        Render(audio, Second / 2);
        Press();
        Assert.True(mng.soundOn);
        Assert.Empty(mng.SoundsThisFrame);
        Assert.Equal(0f, Settled(audio));
        // The default of -1 tells a stored 1 apart from a key that was never written.
        Assert.Equal(1, Prefs.GetInt(SoundMng.SoundKey, -1));
    }

    [Fact]
    public void A_loop_survives_a_sound_off_and_stops_once_sound_is_on_again()
    {
        using var t = new TestHost();
        var audio = ManualAudio(t);
        Store(t, SoundMng.MusicKey, 0);
        var mng = Manager(t);
        t.Frame();

        mng.PlayLoopTime(AudioType.finish);
        Assert.Equal(LoopLevel, Settled(audio), 4);

        mng.UpdateSoundAudio(false);
        // While sound is off this stop has no effect, and switching sound off does not end a
        // running loop either, so the loop is still heard at full level.
        mng.StopLoopTime();
        Render(audio, Second / 2); // many times round the short loop clip
        Assert.True(mng.soundAudio!.IsPlaying);
        Assert.Equal(LoopLevel, Settled(audio), 4);

        mng.UpdateSoundAudio(true);
        // The stop has to be asked for again, as the earlier request was dropped and not
        // remembered.
        mng.StopLoopTime();
        Assert.False(mng.soundAudio.IsPlaying);
        Assert.False(mng.soundAudio.Loop);
        Assert.Null(mng.soundAudio.Clip);
        Render(audio, 256);
        Assert.Equal(0f, Settled(audio));
    }

    /// <summary>
    /// The volume given to PlayOneShot is set on the source that the loop also plays through, so it
    /// outlasts the effect that brought it.
    /// </summary>
    [Fact]
    public void A_jump_at_07_sets_the_running_loops_volume_until_the_next_effect_sets_it_again()
    {
        using var t = new TestHost();
        var audio = ManualAudio(t);
        Store(t, SoundMng.MusicKey, 0);
        var mng = Manager(t);
        t.Frame();

        mng.PlayLoopTime(AudioType.spin);
        Assert.Equal(LoopLevel, Settled(audio), 4);

        mng.PlayOneShot(AudioType.jump, 0.7f);
        Render(audio, 512);
        // Both voices are scaled: the sum is 0.7 of loop and jump together, not a full loop plus
        // 0.7 of a jump.
        Assert.Equal(0.7f * (LoopLevel + EffectLevel), Settled(audio), 4);

        Render(audio, Second / 4); // the jump is over; the loop keeps the jump's volume
        Assert.Equal(1, mng.soundAudio!.VoiceCount);
        Assert.Equal(0.7f * LoopLevel, Settled(audio), 4);

        // A coin at volume 1 also brings the loop back to its full level.
        mng.PlayOneShot(AudioType.coin, 1f);
        Render(audio, 512);
        Assert.Equal(LoopLevel + EffectLevel, Settled(audio), 4);
    }

    /// <summary>
    /// Each one-shot gets a voice of its own, even when the same clip is already playing, whereas
    /// the source holds one loop clip. The finish loop therefore adds nothing once spin starts: 3
    /// one-shots + 1 loop = 4 voices.
    /// </summary>
    [Fact]
    public void One_shots_overlap_and_a_new_loop_replaces_the_old_one()
    {
        using var t = new TestHost();
        var audio = ManualAudio(t);
        Store(t, SoundMng.MusicKey, 0);
        var mng = Manager(t);
        t.Frame();

        mng.PlayOneShot(AudioType.coin, 1);
        mng.PlayOneShot(AudioType.coin, 1);
        mng.PlayOneShot(AudioType.eatStar, 1);
        Assert.Equal(3 * EffectLevel, Settled(audio), 4);

        mng.PlayLoopTime(AudioType.finish);
        mng.PlayLoopTime(AudioType.spin);
        Assert.Same(mng.audioClips[(int)AudioType.spin], mng.soundAudio!.Clip);
        Assert.Equal(4, mng.soundAudio.VoiceCount); // three one-shots and one loop
        Assert.Equal(3 * EffectLevel + LoopLevel, Settled(audio), 4);
    }

    [Fact]
    public void Each_kind_plays_the_clip_at_its_value_in_the_list()
    {
        using var t = new TestHost();
        var audio = ManualAudio(t);
        Store(t, SoundMng.MusicKey, 0);
        var mng = Manager(t);
        // A level of its own for every clip: what is heard tells which clip played.
        for (int i = 0; i < mng.audioClips.Count; i++) mng.audioClips[i] = Constant(0.01f * (i + 1), Second, $"clip{i}");
        t.Frame();
        foreach (var type in Enum.GetValues<AudioType>())
        {
            // Each clip lasts a full second, so without this stop the previous kind would still
            // sound and add its level. Alone, buttonClick (value 0) reads 0.01 and the last kind
            // (value 17) reads 0.18.
            mng.soundAudio!.Stop();
            mng.PlayOneShot(type, 1);
            Assert.Equal(0.01f * ((int)type + 1), Settled(audio), 4);
        }
        // All the calls fall within one frame, so the list holds every kind once, in the order
        // played.
        Assert.Equal(Enum.GetNames<AudioType>(), mng.SoundsThisFrame);
    }

    [Fact]
    public void A_short_clip_list_skips_the_missing_kinds_with_one_line_each()
    {
        using var t = new TestHost();
        var audio = ManualAudio(t);
        Store(t, SoundMng.MusicKey, 0);
        var mng = Manager(t);
        // Places 0 to 4 remain. Coin is still among them, while jump and spin now point past the
        // end of the list.
        mng.audioClips.RemoveRange(5, mng.audioClips.Count - 5);
        t.Frame();

        mng.PlayOneShot(AudioType.jump, 1);
        // Repeated on purpose: the second miss of the same kind must not log another line.
        mng.PlayOneShot(AudioType.jump, 1);
        mng.PlayLoopTime(AudioType.spin);
        mng.PlayOneShot(AudioType.coin, 1);

        Assert.Equal(1, t.Log.Recent.Count(r => r.Message.Contains("jump")));
        Assert.Equal(1, t.Log.Recent.Count(r => r.Message.Contains("spin")));
        Assert.Equal(EffectLevel, Settled(audio), 4);
        // A skipped kind is not listed as raised, since nothing was played for it.
        Assert.Equal(new[] { "coin" }, mng.SoundsThisFrame);
    }

    [Fact]
    public void The_sounds_of_a_frame_are_listed_during_that_frame_only()
    {
        using var t = new TestHost();
        ManualAudio(t);
        var mng = Manager(t);
        var seen = new List<string>();
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.OnUpdate = frame =>
        {
            if (frame == 3) { mng.PlayOneShot(AudioType.jump, 0.7f); mng.PlayOneShot(AudioType.coin, 1); }
            if (frame == 4) mng.PlayLoopTime(AudioType.finish);
        };
        // Reading in LateUpdate comes after the plays made in Update of the same frame, so frame 3
        // sees both of its sounds and frame 5 sees none left over from frame 4.
        probe.OnLate = frame => seen.Add($"{frame}:{string.Join(",", SoundMng.RaisedThisFrame)}");
        t.Scene.Add(probe.GameObject);

        t.Frames(6);
        Assert.Equal(new[] { "1:", "2:", "3:jump,coin", "4:finish", "5:", "6:" }, seen);
    }

    [Fact]
    public void With_no_sound_manager_the_frame_list_is_empty()
    {
        using var t = new TestHost();
        Assert.Empty(SoundMng.RaisedThisFrame);
    }

    /// <summary>
    /// Counts frames in Update and reports the same number in LateUpdate. The count goes up only
    /// while OnUpdate is set, because ?. skips evaluating ++frame when the delegate is null.
    /// </summary>
    private sealed class Probe : Component
    {
        public Action<int>? OnUpdate, OnLate;
        private int frame;
        protected override void Update() => OnUpdate?.Invoke(++frame);
        protected override void LateUpdate() => OnLate?.Invoke(frame);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_plays_on_across_scene_loads()
    {
        using var t = new TestHost();
        var audio = ManualAudio(t);
        t.Runtime.Scenes.Register("Level", _ => { });
        var first = Manager(t, name: "first");
        t.Frame();
        Assert.Same(first, Singleton<SoundMng>.singleton);

        for (int load = 0; load < 3; load++)
        {
            t.Runtime.Scenes.Load("Level");
            t.Frame();
            var again = Manager(t, name: "again");
            t.Frame();
            t.Frame();
            // The local still holds its reference, so the test relies on the engine's own == to
            // report a destroyed object as null; Assert.Null would look at the bare reference.
            Assert.True(again == null, "the later manager is gone");
            Assert.False(first == null);
            Assert.Same(first, Singleton<SoundMng>.singleton);
            Assert.Same(first, Singleton<SoundMng>.singleton);
        }
        // Three loads each brought in another manager, yet a single one may remain among the
        // persistent roots.
        Assert.Single(t.Runtime.Scenes.Persistent.Roots, r => r.GetComponent<SoundMng>() is not null);
        Assert.True(first.musicAudio!.IsPlaying);
        Assert.Equal(MusicLevel, Settled(audio), 4);
    }

    [Fact]
    public void A_destroyed_manager_leaves_the_place_to_the_next_one()
    {
        using var t = new TestHost();
        ManualAudio(t);
        var first = Manager(t);
        t.Frame();
        EngineObject.Destroy(first.GameObject);
        // The singleton is checked only after a frame has passed since Destroy; the place must be
        // empty before the next manager is created, or that one would count as a second and remove
        // itself.
        t.Frame();
        Assert.Null(Singleton<SoundMng>.singleton);
        var next = Manager(t);
        t.Frame();
        Assert.Same(next, Singleton<SoundMng>.singleton);
    }
}
