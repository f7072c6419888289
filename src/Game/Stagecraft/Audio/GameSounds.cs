using Engine;

namespace OrvoWorks.Stagecraft.Audio;

/// <summary>
/// The game's clips, made by the synthesiser on first use and kept for the run (they never
/// change, so the next scene or a restart of the framework objects reuses them).
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> s_menus = new(GameMusic.BuildMenuMusic);
    private static readonly Lazy<AudioClip> s_gamePlay = new(GameMusic.BuildGamePlayMusic);
    private static readonly Lazy<AudioClip> s_splash = new(GameSoundEffects.Splash);
    private static readonly Lazy<AudioClip> s_levelComplete = new(GameSoundEffects.LevelComplete);
    private static readonly Lazy<AudioClip> s_levelFailed = new(GameSoundEffects.LevelFailed);
    private static readonly Lazy<AudioClip> s_buttonPress = new(GameSoundEffects.ButtonPress);
    private static readonly Lazy<AudioClip> s_countDown = new(GameSoundEffects.CountDown);
    private static readonly Lazy<AudioClip> s_purchase = new(GameSoundEffects.VirtualItemPurchase);

    /// <summary>
    /// Make every clip now, the two music loops side by side on worker threads (they are most of
    /// the work and need nothing but the synthesiser), and wait for them.
    /// </summary>
    public static void Prepare()
    {
        var music = Task.WhenAll(Task.Run(() => s_menus.Value), Task.Run(() => s_gamePlay.Value));
        _ = s_splash.Value;
        _ = s_levelComplete.Value;
        _ = s_levelFailed.Value;
        _ = s_buttonPress.Value;
        _ = s_countDown.Value;
        _ = s_purchase.Value;
        music.GetAwaiter().GetResult();
    }

    public static AudioClip MenusMusic => s_menus.Value;

    public static AudioClip GamePlayMusic => s_gamePlay.Value;

    public static AudioClip SplashScreen => s_splash.Value;

    public static AudioClip LevelComplete => s_levelComplete.Value;

    public static AudioClip LevelFailed => s_levelFailed.Value;

    public static AudioClip ButtonPress => s_buttonPress.Value;

    public static AudioClip CountDown => s_countDown.Value;

    public static AudioClip VirtualItemPurchase => s_purchase.Value;
}
