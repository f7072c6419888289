using Engine;

namespace OrvoWorks.Stagecraft.Audio;

/// <summary>The game's mixer: a music group and an effects group whose gains are the exposed parameters the settings move.</summary>
public static class GameAudioMixer
{
    public const string MusicGroup = "Music";
    public const string SfxGroup = "SFX";
    public const string MusicVolume = "MusicVolume";
    public const string SfxVolume = "SFXVolume";

    /// <summary>A fresh mixer (its parameters are the run's state, so each run gets its own).</summary>
    public static AudioMixer Create()
    {
        var mixer = new AudioMixer("GameMixer");
        mixer.AddGroup(MusicGroup, MusicVolume);
        mixer.AddGroup(SfxGroup, SfxVolume);
        return mixer;
    }
}
