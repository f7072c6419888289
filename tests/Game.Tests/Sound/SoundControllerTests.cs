/*
 * Checks the sound controller's two players, one for looping music and one for effects, in a
 * running test scene. Each test loads the scene, asks the controller for a sound by its SoundType,
 * lets time run where needed, and then reads the player's clip, state, volume and mixer group.
 * Volumes combine two factors, the player's own and that of its mixer group, and the tests keep
 * these apart. The last test starts at the splash scene instead, to see that the sound objects
 * outlive a scene change.
 */
using Engine;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Audio;
using OrvoWorks.Stagecraft.Generic;

namespace Game.Tests.Sound;

public sealed class SoundControllerTests : FrameworkSceneTestBase
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.8f)]
    [InlineData(0f, 0.5f)]
    public void Stored_volumes_reach_the_music_and_effects_players_through_their_own_mixer_groups(float music, float sfx)
    {
        LoadSoundAndSettings();
        // The volumes are changed after loading, so the mixer does not know them until
        // LoadDefaultVolumes pushes them across.
        SaveData.Instance!.MusicVolume = music;
        SaveData.Instance.SFXVolume = sfx;

        Sound.LoadDefaultVolumes();

        Assert.Equal(music, MixerValue("MusicVolume"));
        Assert.Equal(sfx, MixerValue("SFXVolume"));
        var audio = Run.Runtime.Audio;
        // What is heard is the player's volume times its group's: with music at 0.25 it is a
        // quarter of the player's own, and at 0 it is silence. Different values for the two groups
        // reveal swapped wiring.
        Assert.Equal(Sound.BGAudioSource!.Volume * music, Sound.BGAudioSource.EffectiveVolume(audio), 5);
        Assert.Equal(Sound.SFXAudioSource!.Volume * sfx, Sound.SFXAudioSource.EffectiveVolume(audio), 5);
    }

    [Fact]
    public void The_menu_music_asked_for_twice_starts_once_and_again_after_a_stop()
    {
        LoadSoundAndSettings();
        var player = Sound.BGAudioSource!;

        Sound.PlayMusicLoop(SoundType.MenusMusic);
        // One second of playing gives the loop a position to lose: a restart on the second request
        // would put Time back near 0 and PlayCount at 2.
        Run.RunFor(1f);
        Sound.PlayMusicLoop(SoundType.MenusMusic);
        Run.Step();

        Assert.Same(GameSounds.MenusMusic, player.Clip);
        Assert.True(player.IsPlaying);
        Assert.True(player.Loop);
        Assert.Equal(1, player.PlayCount);
        Assert.True(player.Time > 0.9f, "the loop went on instead of starting over");
        Assert.Equal(FrameworkObjectsVolume, player.Volume);

        Sound.StopMusicLoop();
        Sound.PlayMusicLoop(SoundType.MenusMusic);
        // The second request above was ignored because the loop was still running; after a stop
        // the same request must start it again.
        Assert.Equal(2, player.PlayCount);
    }

    [Fact]
    public void A_new_effect_cuts_off_the_one_playing()
    {
        LoadSoundAndSettings();
        var player = Sound.SFXAudioSource!;
        Sound.PlaySingleSFX(SoundType.LevelComplete);
        // Half a second in, the jingle is still sounding, so the next effect really has something
        // to cut off.
        Run.RunFor(0.5f);
        Assert.True(player.IsPlaying);

        Sound.PlaySingleSFX(SoundType.ButtonPressed);

        Assert.Same(GameSounds.ButtonPress, player.Clip);
        Assert.Equal(0f, player.Time);
        Assert.Empty(Run.Runtime.Audio.OneShots); // nothing of the jingle plays on beside it
        Run.RunFor(0.2f);
        Assert.False(player.IsPlaying); // the click is short and does not loop
    }

    /// <summary>
    /// Pairs each effect with the name of its clip property, not the clip itself; the test looks
    /// the clip up by that name when it runs.
    /// </summary>
    public static TheoryData<SoundType, string> Effects => new()
    {
        { SoundType.GameSplash, nameof(GameSounds.SplashScreen) },
        { SoundType.LevelComplete, nameof(GameSounds.LevelComplete) },
        { SoundType.LevelFailed, nameof(GameSounds.LevelFailed) },
        { SoundType.ButtonPressed, nameof(GameSounds.ButtonPress) },
        { SoundType.CountDown, nameof(GameSounds.CountDown) },
        { SoundType.VirtualItemPurchased, nameof(GameSounds.VirtualItemPurchase) },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_plays_its_own_clip_on_the_effects_player(SoundType type, string clip)
    {
        LoadSoundAndSettings();
        Sound.PlaySingleSFX(type);

        var expected = (AudioClip)typeof(GameSounds).GetProperty(clip)!.GetValue(null)!;
        Assert.Same(expected, Sound.SFXAudioSource!.Clip);
        Assert.True(Sound.SFXAudioSource.IsPlaying);
        // The output group matters as much as the clip: on another group the effect would ignore
        // the effects volume.
        Assert.Same(Mixer.FindGroup("SFX"), Sound.SFXAudioSource.Output);
        Assert.False(Sound.BGAudioSource!.IsPlaying);
    }

    [Fact]
    public void The_loading_screen_cross_fade_lands_on_the_gameplay_music_at_the_music_volume()
    {
        LoadSoundAndSettings();
        Sound.PlayMusicLoop(SoundType.MenusMusic);
        // At this scale the 3 seconds below are just 0.03 seconds of game time, so a fade counted
        // in scaled time would not be finished.
        Time.TimeScale = 0.01f; // the fade counts real time

        Sound.CrossFadeMusicLoop(SoundType.GamePlayMusic);
        Run.RunFor(3f);

        Assert.Same(GameSounds.GamePlayMusic, Sound.BGAudioSource!.Clip);
        Assert.True(Sound.BGAudioSource.IsPlaying);
        Assert.False(Sound.Initialized);
        // The fade changes the volume on its way, so it has to end at the normal music level, here
        // to three decimals.
        Assert.Equal(FrameworkObjectsVolume, Sound.BGAudioSource.Volume, 3);
        Assert.Same(Mixer.FindGroup("Music"), Sound.BGAudioSource.Output);
    }

    [Fact]
    public void The_first_scene_plays_the_splash_jingle_and_keeps_the_sound_objects_for_the_run()
    {
        DecideNotificationsBeforehand();
        StartAtSplash();
        Assert.Same(GameSounds.SplashScreen, Sound.SFXAudioSource!.Clip);
        Assert.True(Sound.SFXAudioSource.IsPlaying);
        var controller = Sound;
        var settings = Settings;

        // The splash scene moves on by itself; the wait gives up after 8 seconds and fails the
        // test.
        Assert.True(Run.RunUntil(() => SceneManager.GetActiveScene().Name == "MainMenu", 8f));
        Run.Step(2);

        // Same reference and still alive: a second controller from the new scene, or a destroyed
        // first one, would fail here.
        Assert.Same(controller, STG_SFXController.Instance);
        Assert.True(controller.Alive);
        Assert.Same(settings, STG_GameSettings.Instance);
        Assert.True(settings.Alive);
    }

    private static float FrameworkObjectsVolume => OrvoWorks.Content.Framework.FrameworkObjects.MusicPlayerVolume;
}
