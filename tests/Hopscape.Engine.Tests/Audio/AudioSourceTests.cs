/*
 * Drives audio sources, the mixer and the output device through a headless runtime and checks the
 * samples that come out. Tests on a ManualHost move playback only by calling Render or Settled, so
 * each of those calls also uses up clip frames, and their order and lengths are part of the test.
 * Tests on a plain Host let RunFrames move the audio instead, with no device or with a FakeOutput.
 * Clips hold a constant level, so a sample reads as the sum of level times gain over the sounding
 * voices. Buffers interleave stereo: frame f has left at f * 2 and right at f * 2 + 1.
 */
using Hopscape.Engine.Audio;
using static Hopscape.Engine.Tests.Audio.AudioTestKit;

namespace Hopscape.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Frames in one second. A clip this long is still sounding after the short renders below, so a
    /// drop in level cannot come from the clip running out.
    /// </summary>
    private const int Second = AudioMixer.SampleRate;

    [Fact]
    public void One_shots_overlap_and_all_follow_the_sources_live_volume()
    {
        using var host = ManualHost(out var audio, out _);
        var src = Source(host.Runtime.Scenes.Active);
        var clip = Constant(0.2f, Second);

        // Each call adds a voice, and the optional argument scales only that voice: 0.2 + 0.2 *
        // 0.5 + 0.2 = 0.5.
        src.PlayOneShot(clip);
        src.PlayOneShot(clip, 0.5f);
        src.PlayOneShot(clip);
        Assert.Equal(3, src.VoiceCount);
        Assert.Equal(0.5f, Settled(audio), 4);

        // One change of the source reaches every voice it is playing, after a short glide.
        src.Volume = 0.5f;
        var glide = Render(audio, 1024);
        // The first frame must still be near the old 0.5, because the gain ramps rather than
        // jumps; the mean is taken from GainRampFrames on, where only the halved level is left.
        Assert.InRange(glide[0], 0.49f, 0.5f);
        Assert.Equal(0.25f, MeanLeft(glide, AudioMixer.GainRampFrames, 1024), 4);
    }

    [Fact]
    public void A_one_shot_at_a_new_volume_also_changes_the_playing_loop()
    {
        // The effects source plays a loop and one-shots alike: setting its volume for a jump moves the loop too.
        using var host = ManualHost(out var audio, out _);
        var effects = Source(host.Runtime.Scenes.Active);
        effects.Loop = true;
        // 300 frames is shorter than one render, so the loop wraps several times inside the
        // measured block and a faulty wrap would shift the mean.
        effects.Clip = Constant(0.4f, 300, "loop");
        effects.Play();
        Assert.Equal(0.4f, Settled(audio), 4);

        effects.Volume = 0.7f;
        effects.PlayOneShot(Constant(0.1f, Second, "jump"));
        Render(audio, 512);
        // The one-shot got no scale of its own, so both voices take the source's 0.7: 0.28 + 0.07
        // = 0.35.
        Assert.Equal(0.7f * 0.4f + 0.7f * 0.1f, Settled(audio), 4);
    }

    [Fact]
    public void A_loop_keeps_playing_and_ends_at_the_clip_end_once_loop_is_turned_off()
    {
        using var host = ManualHost(out var audio, out _);
        var src = Source(host.Runtime.Scenes.Active);
        src.Clip = Constant(0.3f, 1000);
        src.Loop = true;
        src.Play();

        // Ten whole rounds plus 123 frames leave the voice at frame 123 of the clip, with 877 to
        // go.
        var b = Render(audio, 10 * 1000 + 123);
        Assert.True(src.IsPlaying);
        // Checking each frame, not a mean, catches a gap of even one frame at a wrap, and also
        // rules out a fade-in at the start.
        Assert.All(Enumerable.Range(0, 10_123), f => Assert.Equal(0.3f, b[f * 2], 4));

        src.Loop = false;
        // 1000 frames pass the 877 that remained, so the voice reaches the clip's end in this
        // block and has left the mixer too.
        Render(audio, 1000);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, audio.Mixer.VoiceCount);
    }

    [Fact]
    public void A_one_shot_ends_on_its_own_and_a_play_restarts_the_clip()
    {
        using var host = ManualHost(out var audio, out _);
        var src = Source(host.Runtime.Scenes.Active);
        src.PlayOneShot(Constant(0.5f, 600));
        // One frame of the 600 is still to come, so the source must count as playing; the next two
        // frames run past the end.
        Render(audio, 599);
        Assert.True(src.IsPlaying);
        Render(audio, 2);
        Assert.False(src.IsPlaying);

        src.Clip = Constant(0.5f, 2000);
        src.Play();
        Render(audio, 1500);
        // The first run still has 500 frames left here. Play replaces it rather than overlapping
        // it, unlike PlayOneShot, and the count and Time show this before anything more is
        // rendered.
        src.Play();
        Assert.Equal(1, src.VoiceCount);
        Assert.Equal(0, src.Time);
    }

    [Fact]
    public void Listener_volume_scales_every_source_except_those_that_ignore_it()
    {
        using var host = ManualHost(out var audio, out _);
        var scene = host.Runtime.Scenes.Active;
        var effects = Source(scene, "effects");
        var music = Source(scene, "music");
        music.IgnoreListenerVolume = true;
        music.Pan = 1; // music on the right only, effects on both sides
        effects.PlayOneShot(Constant(0.2f, Second));
        music.Clip = Constant(0.3f, Second);
        music.Play();

        AudioListener.Volume = 0.5f;
        // This block is thrown away: it gives the gain glide time to finish, so that frame 100 of
        // the next block shows the final level.
        Render(audio, 512);
        var b = Render(audio, 512);
        Assert.Equal(0.1f, b[100 * 2], 4);            // left: effects only, halved
        Assert.Equal(0.1f + 0.3f, b[100 * 2 + 1], 4); // right: music untouched

        AudioListener.Volume = 0;
        Render(audio, 512);
        b = Render(audio, 512);
        Assert.Equal(0f, b[100 * 2], 4);
        Assert.Equal(0.3f, b[100 * 2 + 1], 4);
        // The volume is set through a static property, yet it has to arrive in the audio system of
        // this host.
        Assert.Equal(0f, audio.ListenerVolume);
    }

    [Fact]
    public void A_disabled_source_is_silent_and_play_on_enable_restarts_it()
    {
        using var host = ManualHost(out var audio, out _);
        var src = Source(host.Runtime.Scenes.Active, playOnEnable: true);
        src.Loop = true;
        src.Clip = Constant(0.25f, 500);
        src.Play();
        src.PlayOneShot(Constant(0.25f, Second));
        Assert.Equal(0.5f, Settled(audio), 4);

        src.Enabled = false;
        var fade = Render(audio, 1024);
        Assert.False(src.IsPlaying);
        // The frames up to StopFadeFrames may still carry the fade; after it the samples must be
        // exactly zero, hence no tolerance.
        Assert.All(Enumerable.Range(AudioMixer.StopFadeFrames + 1, 1024 - AudioMixer.StopFadeFrames - 1), f => Assert.Equal(0f, fade[f * 2]));
        // Starting sounds on a disabled source must leave nothing to hear, neither now nor once it
        // is enabled: a one-shot kept back would make the later level 0.5 instead of 0.25.
        src.Play();
        src.PlayOneShot(Constant(0.25f, Second));
        Assert.Equal(0f, Settled(audio));

        src.Enabled = true; // starts the clip again; the one-shots stay gone
        Assert.Equal(0.25f, Settled(audio), 4);

        // Switching off the game object must act like disabling the source. The 256 frames leave
        // room for the fade, and the mixer must then have let go of the voices.
        src.GameObject.SetActive(false);
        Render(audio, 256);
        Assert.Equal(0f, Settled(audio));
        Assert.Equal(0, audio.Mixer.VoiceCount);
    }

    [Fact]
    public void The_silent_stand_in_for_a_broken_file_plays_as_nothing_even_on_a_loop()
    {
        using var host = ManualHost(out var audio, out _);
        var src = Source(host.Runtime.Scenes.Active);
        src.Clip = AudioClip.Silent("broken");
        src.Loop = true;
        src.Play();
        src.PlayOneShot(AudioClip.Silent("broken too"));
        // The counts below are read after this render, so they show that no silent voice stays
        // behind on the loop, not that none was ever made.
        Assert.Equal(0f, Settled(audio));
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.VoiceCount);
        Assert.Equal(0, audio.Mixer.VoiceCount);
    }

    [Fact]
    public void Stopping_fades_out_over_a_few_milliseconds_instead_of_clicking()
    {
        using var host = ManualHost(out var audio, out _);
        var src = Source(host.Runtime.Scenes.Active);
        src.Clip = Constant(0.8f, Second);
        src.Play();
        Render(audio, 300);
        src.Stop();
        var b = Render(audio, 300);
        // The level may only fall or hold, by less than 0.01 a frame. A hard cut would be a single
        // step of 0.8; within this bound the way down from 0.8 takes more than 80 frames.
        for (int f = 1; f < 300; f++) Assert.True(b[f * 2] <= b[f * 2 - 2] && b[f * 2 - 2] - b[f * 2] < 0.01f, $"step at frame {f}");
        Assert.Equal(0f, b[(AudioMixer.StopFadeFrames + 1) * 2]);
    }

    [Fact]
    public void The_games_time_scale_leaves_audio_alone_unless_a_source_follows_it()
    {
        using var host = ManualHost(out var audio, out _);
        var scene = host.Runtime.Scenes.Active;
        var plain = Source(scene, "plain");
        var follower = Source(scene, "follower");
        follower.FollowTimeScale = true;
        follower.Pan = 1;
        // Panned hard to opposite sides, the two sources can be read separately from one buffer:
        // plain on the left, follower on the right.
        plain.Pan = -1;
        plain.PlayOneShot(Constant(0.5f, 2000));
        follower.PlayOneShot(Constant(0.5f, 2000));

        host.Runtime.Time.TimeScale = 0;
        // Runs a game frame at the new scale before the audio is rendered. On a ManualHost this
        // frame does not itself use up any of the clips.
        host.RunFrame();
        var b = Render(audio, 1000);
        Assert.Equal(0.5f, b[500 * 2], 4);        // left: plays on
        Assert.Equal(0f, b[500 * 2 + 1]);         // right: frozen with the game
        // Together with the block before, this makes 2001 frames, one past the end of a 2000-frame
        // clip. The follower has not moved, so it still counts as playing.
        Render(audio, 1001);
        Assert.False(plain.IsPlaying);
        Assert.True(follower.IsPlaying);
    }

    [Fact]
    public void Pause_holds_every_voice_where_it_is()
    {
        using var host = ManualHost(out var audio, out _);
        var src = Source(host.Runtime.Scenes.Active);
        src.Clip = Constant(0.5f, 1000);
        src.Play();
        Render(audio, 400);
        src.Pause();
        // Settled renders 1024 frames, more than the 600 the clip has left, so a voice that moved
        // on while paused would be finished by now.
        Assert.Equal(0f, Settled(audio));
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        src.UnPause();
        Assert.False(src.IsPaused);
        // Time must still stand at about frame 400, give or take one; the 601 frames that follow
        // then pass the remaining 600.
        Assert.InRange(src.Time, 399f / Second, 401f / Second);
        Render(audio, 601);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Loud_overlaps_are_bent_under_full_scale_and_quiet_ones_are_untouched()
    {
        using var host = ManualHost(out var audio, out _);
        var src = Source(host.Runtime.Scenes.Active);
        // Unlimited, the six voices would add up to 5.4, far over full scale.
        for (int i = 0; i < 6; i++) src.PlayOneShot(Constant(0.9f, Second));
        var b = Render(audio, 512);
        Assert.All(b, s => Assert.InRange(s, 0.95f, 1f));
        // Limit already bends 1.0 downwards but has to return 0.5 and -0.8 exactly, so any curve
        // must begin beyond 0.8 in either direction.
        Assert.InRange(AudioMixer.Limit(1.0f), 0.9f, 0.99f);
        Assert.Equal(0.5f, AudioMixer.Limit(0.5f));
        Assert.Equal(-0.8f, AudioMixer.Limit(-0.8f));
    }

    [Fact]
    public void Past_the_voice_limit_a_new_sound_cuts_the_oldest_one_shot_not_the_music()
    {
        using var host = ManualHost(out var audio, out _);
        audio.Mixer.MaxVoices = 4;
        var scene = host.Runtime.Scenes.Active;
        var music = Source(scene, "music");
        music.Clip = Constant(0.1f, 100);
        music.Loop = true;
        music.Play();
        var effects = Source(scene, "effects");
        // The music takes one of the four places, which leaves three for effects: 17 of these 20
        // one-shots are cut. The final level is 4 * 0.1 = 0.4, read after a block in which the cut
        // ones can fade.
        for (int i = 0; i < 20; i++) effects.PlayOneShot(Constant(0.1f, Second));

        Assert.Equal(3, effects.VoiceCount);
        Assert.True(music.IsPlaying);
        Render(audio, 512);
        Assert.Equal(0.4f, Settled(audio), 4);
    }

    [Fact]
    public void A_copied_object_plays_on_its_own()
    {
        using var host = ManualHost(out var audio, out _);
        var src = Source(host.Runtime.Scenes.Active);
        src.Clip = Constant(0.2f, Second);
        src.Loop = true;
        src.Volume = 0.5f;
        src.Play();

        // The copy takes over settings such as clip and volume, but not the voice that is playing.
        var copy = EngineObject.Instantiate(src.GameObject).GetComponent<AudioSource>()!;
        Assert.Same(src.Clip, copy.Clip);
        Assert.Equal(0.5f, copy.Volume);
        Assert.Equal(0, copy.VoiceCount);
        // Starting and stopping the copy must not touch the voice of the first source, whose 0.2 *
        // 0.5 = 0.1 is all that is left once the copy has faded.
        copy.Play();
        copy.Stop();
        Assert.Equal(1, src.VoiceCount);
        Assert.Equal(0.1f, Settled(audio), 4);
    }

    [Fact]
    public void Without_a_device_sounds_still_end_on_time_as_frames_run()
    {
        using var host = Host(out var log);
        var src = Source(host.Runtime.Scenes.Active);
        src.PlayOneShot(Constant(0.5f, Second / 10)); // 0.1 s
        host.Runtime.Time.TimeScale = 0.1f;            // game slowed: audio is not
        // Five frames must last less than the clip's 0.1 s and seven at least that long. Had the
        // time scale counted, seven frames would have covered only a tenth of their length and the
        // sound would still be playing.
        host.RunFrames(5);
        Assert.True(src.IsPlaying);
        host.RunFrames(2);
        Assert.False(src.IsPlaying);
        Assert.Empty(log.Recent);
    }

    /// <summary>
    /// Renders into a buffer it throws away, so each Pump moves the mixer on by 735 frames. With
    /// Fail set, Pump throws before it counts or renders anything.
    /// </summary>
    private sealed class FakeOutput : IAudioOutput
    {
        public int Pumps;
        public bool Fail;
        public string Description => "fake";
        public void Pump(AudioMixer mixer)
        {
            if (Fail) throw new InvalidOperationException("device unplugged");
            Pumps++;
            mixer.Render(new float[735 * 2]);
        }
        public void Dispose() { }
    }

    [Fact]
    public void With_no_sound_device_the_game_runs_silently_and_says_so_once()
    {
        using var host = Host(out var log);
        var audio = AudioSystem.For(host.Runtime);
        // Throws from the factory itself, as a missing native library would, so OpenDevice never
        // gets an output to hold.
        Func<IAudioOutput> missing = () => throw new DllNotFoundException("libopenal.so.1");

        Assert.False(audio.OpenDevice(missing));
        // The second attempt must also return false instead of throwing, and must not add to the
        // log: the single line checked below covers both attempts and the ten frames.
        Assert.False(audio.OpenDevice(missing));
        var src = Source(host.Runtime.Scenes.Active);
        src.PlayOneShot(Constant(0.5f, Second));
        host.RunFrames(10);

        Assert.False(audio.HasDevice);
        var line = Assert.Single(log.Recent);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("no sound device", line.Message);
        Assert.Contains("libopenal.so.1", line.Message);
        Assert.Contains("silently", line.Message);
    }

    [Fact]
    public void A_device_that_fails_mid_game_is_dropped_once_and_time_goes_on()
    {
        using var host = Host(out var log);
        var audio = AudioSystem.For(host.Runtime);
        var device = new FakeOutput();
        Assert.True(audio.OpenDevice(() => device));
        host.RunFrames(3);
        // One pump for each frame run.
        Assert.Equal(3, device.Pumps);

        device.Fail = true;
        var src = Source(host.Runtime.Scenes.Active);
        src.PlayOneShot(Constant(0.5f, Second / 10));
        // The exception from Pump must not come out of RunFrames. After the device is dropped, the
        // remaining frames have to carry the 0.1 s clip to its end without it.
        host.RunFrames(8);
        Assert.False(audio.HasDevice);
        Assert.False(src.IsPlaying);
        Assert.Single(log.Recent, r => r.Message.Contains("no sound device") && r.Message.Contains("device unplugged"));
    }

    [Fact]
    public void A_scene_load_silences_what_the_old_scene_played_and_keeps_what_lives_on()
    {
        using var host = ManualHost(out var audio, out _);
        var rt = host.Runtime;
        // The new scene is set up empty, so whatever is heard after the load comes from the object
        // that was kept.
        rt.Scenes.Register("Next", _ => { });
        var level = Source(rt.Scenes.Active, "level");
        var music = Source(rt.Scenes.Active, "music");
        rt.Scenes.KeepAcrossLoads(music.GameObject);
        level.PlayOneShot(Constant(0.25f, Second));
        music.Clip = Constant(0.25f, 100);
        music.Loop = true;
        music.Play();

        rt.Scenes.LoadNow("Next");
        // Lets the old scene's one-shot fade out. With both voices alive the level would be 0.5;
        // 0.25 is the music alone.
        Render(audio, 512);
        Assert.Equal(0.25f, Settled(audio), 4);
        Assert.True(music.IsPlaying);
    }
}
