/*
 * Plays sound effects by name through AudioSystem and follows each one from creation to removal,
 * using a HeadlessAudio that records what was played. AudioSystem.playEffect adds a player object
 * to sfxs; its sfxCtrl starts the clip on a later frame, counts its lifetime and finally removes
 * it. Tests advance time only through Frame, so lifetimes are exact to one frame. The constructor
 * and Dispose set up and clear the static engine, scene and store state around each test.
 */
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Tests.Data;

namespace Quorble.Tests.Content;

/// <summary>Effects by name through the headless sound output, stepped frame by frame.</summary>
public sealed class AudioSystemTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly DataStoreFixture store = new();
    private readonly HeadlessAudio audio = new();

    /// <summary>
    /// The asset root and the audio output must be in place before Init, which loads the clips
    /// through them. The store field is created before this body runs, so the sound switch is read
    /// from the fixture.
    /// </summary>
    public AudioSystemTests()
    {
        Resources.root = Path.Combine(AppContext.BaseDirectory, "assets");
        Engine.audio = audio;
        AudioSystem.Init();
    }

    public void Dispose()
    {
        Scene.Reset();
        store.Dispose();
    }

    /// <summary>
    /// The engine runs first, so a clip started by a player in this frame is already known to the
    /// output when its own clock advances by the same step.
    /// </summary>
    private void Frame(float dt = Dt)
    {
        Engine.Frame(dt);
        audio.Update(dt);
    }

    /// <summary>
    /// Indexes the live list, so a number refers to another player once an earlier one has been
    /// removed.
    /// </summary>
    private static sfxCtrl Player(int i) => AudioSystem.instance.sfxs[i].GetComponent<sfxCtrl>()!;

    [Fact]
    public void Init_loads_every_clip_of_the_music_folder_by_name()
    {
        string[] files = Directory.GetFiles(Path.Combine(Resources.root, "music"), "*.wav");
        Assert.NotEmpty(files);
        Assert.Equal(files.Length, AudioSystem.allMusic.Count);
        foreach (string f in files)
        {
            IAudioClip? clip = AudioSystem.allMusic[Path.GetFileNameWithoutExtension(f)];
            Assert.NotNull(clip);
            // Lengths agree to four decimals with the length read from the file itself.
            Assert.Equal(HeadlessAudio.WavLength(f), clip.Length, 4);
        }
        SceneObject sfx = AudioSystem.instance.sfxGo!;
        Assert.Equal("sfx", sfx.name);
        Assert.Same(Scene.root, sfx.parent);
        Assert.Empty(AudioSystem.instance.sfxs);
    }

    [Fact]
    public void An_effect_starts_on_the_players_first_frame_and_plays_once()
    {
        AudioSystem.playEffect(Res.SFX_NEW_LEVEL);

        Assert.Single(AudioSystem.instance.sfxs);
        Assert.Same(AudioSystem.instance.sfxGo, AudioSystem.instance.sfxs[0].parent);
        // The call only creates the player; the sound waits for the player's first frame. The
        // second frame below shows that it is not started again.
        Assert.Empty(audio.played);

        Frame();
        Frame();
        Assert.Equal(new[] { "newlevel" }, audio.played);
        Assert.True(Player(0).AS!.IsPlaying);
    }

    [Fact]
    public void Plays_of_the_same_clip_overlap_each_on_its_own_source()
    {
        AudioSystem.playEffect("p1");
        Frame();
        AudioSystem.playEffect("p1");
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        Frame();

        // The order follows the calls: the second p1 and the button sound start in the same frame,
        // in the order they were asked for.
        Assert.Equal(new[] { "p1", "p1", "btn" }, audio.played);
        Assert.Equal(3, AudioSystem.instance.sfxs.Count);
        Assert.NotSame(Player(0).AS, Player(1).AS);
        for (int i = 0; i < 3; i++) Assert.True(Player(i).AS!.IsPlaying, $"player {i} stopped");
    }

    /// <summary>
    /// The lifetime is counted in whole frames, so it may overrun twice the clip length by up to
    /// one frame: a 0.5 s clip would leave between 1.0 s and about 1.017 s.
    /// </summary>
    [Fact]
    public void A_player_lives_twice_its_clip_length_then_leaves_and_is_destroyed()
    {
        float length = AudioSystem.allMusic[Res.SFX_PAGE_FLIP]!.Length;
        AudioSystem.playEffect(Res.SFX_PAGE_FLIP);
        SceneObject go = AudioSystem.instance.sfxs[0];
        Frame(); // first run: starts the clip and counts its first frame
        float lived = Dt;
        // The 10 second limit ends the loop if a player never leaves, so the range check below
        // fails instead of the test hanging.
        while (AudioSystem.instance.sfxs.Count > 0 && lived < 10f)
        {
            Frame();
            lived += Dt;
        }
        Assert.InRange(lived, 2 * length - 0.001f, 2 * length + Dt + 0.001f);
        Assert.True(go.isDestroyed);
        Assert.Equal(0, AudioSystem.instance.sfxGo!.childCount);
    }

    [Fact]
    public void Finished_players_give_their_voices_back_so_a_long_session_does_not_grow()
    {
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 10; i++) AudioSystem.playEffect(Res.SFX_BTN);
            Frame();
            // Exactly ten in every round: a source kept from the round before would make this 20
            // in the second.
            Assert.Equal(10, audio.liveSources);
            // At most 60 frames, one second, are allowed for all ten to finish.
            for (int f = 0; f < 60 && AudioSystem.instance.sfxs.Count > 0; f++) Frame();
            Assert.Empty(AudioSystem.instance.sfxs);
            Assert.Equal(0, audio.liveSources);
        }
    }

    [Fact]
    public void With_sound_off_nothing_is_created_and_switching_on_again_plays_the_next_sound()
    {
        AudioSystem.SwitchSound(false);
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        AudioSystem.playEffect("p1");
        Frame();
        Assert.Empty(AudioSystem.instance.sfxs);
        Assert.Equal(0, AudioSystem.instance.sfxGo!.childCount);
        Assert.Empty(audio.played);

        // A switch handler sets the switch first, then asks for its button sound.
        AudioSystem.SwitchSound(true);
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        Frame();
        Assert.Equal(new[] { "btn" }, audio.played);
    }

    /// <summary>
    /// The switch is only asked when an effect is requested, so one already started plays on.
    /// </summary>
    [Fact]
    public void Switching_off_does_not_cut_effects_already_playing()
    {
        AudioSystem.playEffect(Res.SFX_LEVEL_COMPLETE);
        Frame();
        AudioSystem.SwitchSound(false);
        Frame();
        Assert.True(Player(0).AS!.IsPlaying);
    }

    [Theory]
    [InlineData(null, true)]     // fresh install
    [InlineData("false", false)]
    [InlineData("true", true)]
    public void The_switch_survives_a_restart_and_reads_on_when_never_set(string? stored, bool expected)
    {
        if (stored != null) AudioSystem.SwitchSound(stored == "true");
        store.Restart();
        // The static is set to the wrong value first, so the assert passes only if Init really
        // reads the stored one.
        AudioSystem.isSound = !expected;
        AudioSystem.Init();
        Assert.Equal(expected, AudioSystem.isSound);
    }

    [Fact]
    public void A_switch_edited_outside_the_game_reads_as_on()
    {
        AudioSystem.SwitchSound(false);
        Assert.Equal("false", Storage.ReadConfig(Storage.TypeSound, "true"));
        // The preference is written directly under its full key, past Storage. The capital F makes
        // it differ from the stored form "false", and such a value reads as on.
        Prefs.SetString("key_" + Storage.TypeSound, "False");
        AudioSystem.Init();
        Assert.True(AudioSystem.isSound);
    }

    [Fact]
    public void Paused_effects_stand_still_and_continue_where_they_were()
    {
        float length = AudioSystem.allMusic["p1"]!.Length;
        AudioSystem.playEffect("p1");
        AudioSystem.playEffect(Res.SFX_NEW_LEVEL);
        Frame();
        for (int i = 0; i < 6; i++) Frame();
        // Seven frames, about 0.117 s, have run by now, counting the one that started the clips.
        float livedBefore = Player(0).curTime;

        AudioSystem.PauseSound();
        for (int i = 0; i < 120; i++) Frame(); // two seconds, far longer than either lifetime
        Assert.Equal(2, AudioSystem.instance.sfxs.Count);
        Assert.False(Player(0).AS!.IsPlaying);
        Assert.False(Player(1).AS!.IsPlaying);
        // Exact float equality is meant: a paused player must add nothing at all to its time.
        Assert.Equal(livedBefore, Player(0).curTime);

        AudioSystem.ResumeSound();
        Assert.True(Player(0).AS!.IsPlaying);
        Assert.True(Player(1).AS!.IsPlaying);
        SceneObject first = AudioSystem.instance.sfxs[0];
        float lived = livedBefore;
        while (!first.isDestroyed && lived < 10f)
        {
            Frame();
            lived += Dt;
        }
        // The paused two seconds did not count towards the lifetime.
        Assert.InRange(lived, 2 * length - 0.001f, 2 * length + Dt + 0.001f);
    }

    /// <summary>
    /// Both calls do nothing while the switch is off. In the first half the effect therefore keeps
    /// playing; in the second it was paused with sound on, and a resume with sound off leaves it
    /// paused.
    /// </summary>
    [Fact]
    public void With_sound_off_pause_and_resume_leave_playing_effects_alone()
    {
        AudioSystem.playEffect(Res.SFX_LEVEL_COMPLETE);
        Frame();
        AudioSystem.SwitchSound(false);
        AudioSystem.PauseSound();
        Assert.False(Player(0).isPause);
        Assert.True(Player(0).AS!.IsPlaying);

        AudioSystem.SwitchSound(true);
        AudioSystem.PauseSound();
        AudioSystem.SwitchSound(false);
        AudioSystem.ResumeSound();
        Assert.True(Player(0).isPause);
        Assert.False(Player(0).AS!.IsPlaying);
    }

    [Fact]
    public void Going_to_the_background_pauses_effects_and_coming_back_resumes_them()
    {
        AudioSystem.playEffect(Res.SFX_SCORE);
        Frame();
        Engine.SetPaused(true);
        Frame();
        Assert.False(Player(0).AS!.IsPlaying);
        // Read after the frame that follows the pause, so the 200 frames below, over three
        // seconds, must not add to it.
        float lived = Player(0).curTime;
        for (int i = 0; i < 200; i++) Frame();
        Assert.Equal(lived, Player(0).curTime);

        Engine.SetPaused(false);
        Frame();
        Assert.True(Player(0).AS!.IsPlaying);
    }

    /// <summary>
    /// Two pauses overlap here, the game's own and the background's. Ending the background one must
    /// not end the other; only ResumeSound does.
    /// </summary>
    [Fact]
    public void Coming_back_from_the_background_keeps_an_effect_the_game_paused()
    {
        AudioSystem.playEffect(Res.SFX_SCORE);
        Frame();
        AudioSystem.PauseSound();
        Engine.SetPaused(true);
        Frame();
        Engine.SetPaused(false);
        Frame();
        Assert.False(Player(0).AS!.IsPlaying);

        AudioSystem.ResumeSound();
        Assert.True(Player(0).AS!.IsPlaying);
    }

    /// <summary>
    /// An unknown name still gets a player at first, which then removes itself on its first frame
    /// without a sound.
    /// </summary>
    [Fact]
    public void A_name_without_a_clip_is_silent_and_leaves_nothing_behind()
    {
        AudioSystem.playEffect("no_such_clip");
        Assert.Single(AudioSystem.instance.sfxs);
        Frame();
        Assert.Empty(audio.played);
        Assert.Empty(AudioSystem.instance.sfxs);
        Assert.Equal(0, AudioSystem.instance.sfxGo!.childCount);
    }

    /// <summary>
    /// The cases fit the name p followed by (tiles mod 14) + 1: 13 gives p14, 14 wraps round to p1
    /// and 15 gives p2.
    /// </summary>
    [Theory]
    [InlineData(0, "p1")]   // the press
    [InlineData(1, "p2")]   // stepped back to one tile
    [InlineData(2, "p3")]
    [InlineData(13, "p14")]
    [InlineData(14, "p1")]
    [InlineData(15, "p2")]
    public void Chain_sound_for_each_chain_length(int tiles, string expected)
    {
        Assert.Equal(expected, Res.DotSound(tiles));
        Assert.Same(Res.DotSound(tiles), Res.DotSound(tiles)); // cached: no string built while dragging
    }

    /// <summary>
    /// If the second release put the source back into the pool again, b and c would be the same
    /// object and two effects would cut each other off.
    /// </summary>
    [Fact]
    public void A_source_released_twice_is_handed_out_once()
    {
        IAudioSource a = audio.CreateSource();
        a.Release();
        a.Release();
        IAudioSource b = audio.CreateSource(), c = audio.CreateSource();
        Assert.Same(a, b);
        Assert.NotSame(b, c);
        // A count lowered twice by the double release would read 1 here.
        Assert.Equal(2, audio.liveSources);
    }
}
