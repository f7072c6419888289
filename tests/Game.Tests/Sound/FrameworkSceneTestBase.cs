using Engine;
using OrvoWorks.Content;
using OrvoWorks.Content.Framework;
using OrvoWorks.Platform.Native;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Sound;

/// <summary>
/// Tests of the first scene's framework objects: either a bare scene with the sound controller
/// and the settings panel on a loaded save, or the real splash scene; and restarts on the same
/// data folder, as a second launch of the game.
/// </summary>
public abstract class FrameworkSceneTestBase : SceneTestBase
{
    /// <summary>A scene with only the sound controller and the settings panel.</summary>
    public const string SoundAndSettingsScene = "Test: Sound and Settings";

    private readonly List<HeadlessHost> _restartedHosts = new();

    protected FrameworkSceneTestBase()
    {
        SceneManager.Register(SoundAndSettingsScene, _ =>
        {
            FrameworkObjects.BuildSoundController();
            SettingsPanelBuilder.Build();
        });
    }

    /// <summary>The host of the current run (a restart replaces it).</summary>
    protected HeadlessHost Run => _restartedHosts.Count > 0 ? _restartedHosts[^1] : Host;

    protected static STG_SFXController Sound => STG_SFXController.Instance ?? throw new InvalidOperationException("no sound controller");

    protected static STG_GameSettings Settings => STG_GameSettings.Instance ?? throw new InvalidOperationException("no settings panel");

    protected static AudioMixer Mixer => Sound.SoundMixer ?? throw new InvalidOperationException("no mixer");

    protected static float MixerValue(string parameter) =>
        Mixer.GetFloat(parameter, out var v) ? v : throw new InvalidOperationException("no parameter " + parameter);

    /// <summary>Load the save file (as the game manager does) and open the bare scene on it.</summary>
    protected void LoadSoundAndSettings()
    {
        SaveData.Instance = new SaveData();
        STG_SaveSystem.LoadProgress();
        Run.LoadScene(SoundAndSettingsScene);
        Settings.LoadStoredValues();
    }

    /// <summary>Start the game at its splash screen and run its first frames.</summary>
    protected void StartAtSplash()
    {
        // Offline, whatever runs on this machine: the remote configuration stays out of the way.
        STGSettings.Instance.WebServiceURL = "http://127.0.0.1:9/";
        STGSettings.Instance.ConnectivityCheckURL = "http://127.0.0.1:9/connectivity";
        GameContent.Start();
        Run.Step(3);
    }

    /// <summary>Answer the notification question in advance, so no dialogue covers the screens.</summary>
    protected void DecideNotificationsBeforehand(NotificationPermissionStatus status = NotificationPermissionStatus.Denied) =>
        File.WriteAllText(Path.Combine(DataFolder, NotificationSchedule.FileName), $"{{\"Permission\":\"{status}\",\"Pending\":[]}}");

    /// <summary>A new process on the same data folder: fresh statics and a new host.</summary>
    protected void Restart()
    {
        EngineRuntime.ResetStatics();
        Prefs.Reset();
        Log.Clear();
        _restartedHosts.Add(new HeadlessHost(DataFolder));
        GameContent.Register();
    }

    /// <summary>Click at a fraction of a control's width, on its middle line, as the mouse would.</summary>
    protected void ClickAcross(string controlName, float fraction)
    {
        var rect = SceneObject.Find(controlName)!.GetComponent<UiRect>()!.CanvasRect;
        var ui = Run.Runtime.Ui;
        Run.ClickAt(new System.Numerics.Vector2(rect.X + rect.Width * fraction, rect.Center.Y) * ui.Scale);
    }

    public override void Dispose()
    {
        foreach (var h in _restartedHosts)
        {
            h.Dispose();
        }
        base.Dispose();
    }
}
