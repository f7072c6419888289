using Engine;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Audio;

namespace OrvoWorks.Content.Framework;

/// <summary>
/// The framework objects the first scene carries and that then live for the whole run: the sound
/// controller with its two players, clips and mixer, the settings panel, and the reminder
/// notifications. A later copy of any of them removes itself.
/// </summary>
public static class FrameworkObjects
{
    /// <summary>Player volume of the music; the same at the menu and in gameplay, so the cross-fade lands where it began.</summary>
    public const float MusicPlayerVolume = 0.8f;

    public const double ReminderHours = 24;

    public static readonly string[] ReminderMessages =
    [
        "The city needs you, officer! Traffic is piling up downtown.",
        "A new shift is waiting for you at the duty post.",
        "Speeders are loose on the main road. Time to ride!",
        "Your bike is fuelled and ready. Start today's shift!",
        "Cones, tickets and chases: the streets miss their best rider.",
    ];

    public static void Build()
    {
        BuildSoundController();
        SettingsPanelBuilder.Build();
        BuildNotificationManager();
    }

    public static STG_SFXController BuildSoundController()
    {
        GameSounds.Prepare();
        var mixer = GameAudioMixer.Create();
        var root = new SceneObject("STG_SFXController");
        var music = new SceneObject("Music", root.Transform).AddComponent<AudioSource>(s =>
        {
            s.Loop = true;
            s.Output = mixer.FindGroup(GameAudioMixer.MusicGroup);
        });
        var effects = new SceneObject("Effects", root.Transform).AddComponent<AudioSource>(s =>
        {
            s.Loop = false;
            s.Output = mixer.FindGroup(GameAudioMixer.SfxGroup);
        });
        return root.AddComponent<STG_SFXController>(c =>
        {
            c.SoundFadeDuration = 0.5f;
            c.SplashScreen = GameSounds.SplashScreen;
            c.MenusMusic = GameSounds.MenusMusic;
            c.GamePlayMusic = GameSounds.GamePlayMusic;
            c.MenusMusicVolume = MusicPlayerVolume;
            c.GamePlayVolume = MusicPlayerVolume;
            c.LevelComplete = GameSounds.LevelComplete;
            c.LevelFailed = GameSounds.LevelFailed;
            c.CountDown = GameSounds.CountDown;
            c.ButtonPress = GameSounds.ButtonPress;
            c.VirtualItemPurchase = GameSounds.VirtualItemPurchase;
            c.BGAudioSource = music;
            c.SFXAudioSource = effects;
            c.SoundMixer = mixer;
        });
    }

    public static STG_NotificationManager BuildNotificationManager() =>
        new SceneObject("STG_NotificationManager").AddComponent<STG_NotificationManager>(n =>
        {
            n.TimeValue = ReminderHours;
            n.Messages = ReminderMessages.ToArray();
        });
}
