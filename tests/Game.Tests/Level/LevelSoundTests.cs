/*
 * Checks which clip the sound controller plays as a level starts, pauses and ends. Each test
 * builds the controller before Play, so that it exists when the gameplay scene starts. Its
 * Initialized flag and the clip on its music source carry the state from one step to the next.
 */
using Engine;
using OrvoWorks.Content.Framework;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Generic;

namespace Game.Tests.Level;

public sealed class LevelSoundTests : LevelTestBase
{
    [Fact]
    public void Gameplay_music_already_playing_is_kept_and_silence_gets_the_menu_music()
    {
        var sound = FrameworkObjects.BuildSoundController();
        // As the loading screen leaves it: the gameplay music on, the started flag cleared.
        sound.CrossFadeMusicLoop(SoundType.GamePlayMusic);
        Host.RunFor(3f);
        // Music is on while the flag is still false, so the scene has to go by what is playing,
        // not by the flag alone.
        Assert.False(sound.Initialized);
        Assert.Same(sound.GamePlayMusic, sound.BGAudioSource!.Clip);
        Play(2);
        Assert.Same(sound.GamePlayMusic, sound.BGAudioSource.Clip);
        Assert.True(sound.BGAudioSource.IsPlaying);

        sound.StopMusicLoop();
        Host.LoadScene("GamePlay");
        Host.Step();
        Assert.Same(sound.MenusMusic, sound.BGAudioSource.Clip);
        Assert.True(sound.Initialized);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pausing_pauses_the_music_and_the_end_of_a_level_stops_it_with_its_jingle(bool win)
    {
        var sound = FrameworkObjects.BuildSoundController();
        Play(2);
        var music = sound.BGAudioSource!;
        Assert.True(music.IsPlaying);

        Host.PressKey(Key.Escape);
        Assert.True(music.IsPaused);
        Host.PressKey(Key.Escape);
        Assert.False(music.IsPaused);
        Assert.True(music.IsPlaying);

        Host.PressKey(win ? ShiftDebugKeys.CompleteKey : ShiftDebugKeys.FailKey);
        // There is no RunToEnd here: the music stops and the jingle starts with the key press,
        // ahead of the delayed end panel.
        Assert.False(music.IsPlaying);
        Assert.False(sound.Initialized);
        Assert.Same(win ? sound.LevelComplete : sound.LevelFailed, sound.SFXAudioSource!.Clip);
        Assert.True(sound.SFXAudioSource.IsPlaying);
    }
}
