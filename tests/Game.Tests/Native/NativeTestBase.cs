using Engine;
using Game.Tests.Sound;
using OrvoWorks.Platform.Native;

namespace Game.Tests.Native;

/// <summary>Tests of the in-window native-services kit, in a plain scene with a canvas of its own beneath the kit.</summary>
public abstract class NativeTestBase : FrameworkSceneTestBase
{
    public const string PlainScene = "Test: Plain Screen";

    protected NativeTestBase()
    {
        SceneManager.Register(PlainScene, _ =>
        {
            // A screen of the game beneath the dialogues, with buttons on the keys the dialogues use.
            var canvas = OrvoWorks.Content.Ui.UiKit.Canvas("Screen Canvas");
            var screen = new SceneObject("Screen", canvas.Transform);
            screen.AddComponent<UiRect>().Stretch();
            screen.AddComponent<ScreenButtons>();
        });
    }

    protected static LocalNativeServices Kit => NativeServices.Local ?? throw new InvalidOperationException("the in-window kit is not in use");

    /// <summary>Load the plain screen and create the kit, its clock at <paramref name="nowUtc"/>.</summary>
    protected LocalNativeServices OpenPlainScreen(DateTime? nowUtc = null)
    {
        Run.LoadScene(PlainScene);
        _ = NativeServices.Instance;
        Kit.UtcNow = () => nowUtc ?? new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        return Kit;
    }

    protected static ScreenButtons Screen => SceneObject.FindObjectOfType<ScreenButtons>() ?? throw new InvalidOperationException("no screen");

    protected string ScheduleFile => Path.Combine(DataFolder, NotificationSchedule.FileName);

    /// <summary>Buttons of a screen beneath the dialogues, one of them on Enter and one on Escape.</summary>
    public sealed class ScreenButtons : Component
    {
        public int Plays;
        public int Backs;

        protected internal override void Awake()
        {
            var play = OrvoWorks.Content.Ui.UiKit.Button(Transform, "Play", "Play", new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 80), shortcut: Key.Enter);
            play.OnClick.AddPersistentListener(() => Plays++);
            var back = OrvoWorks.Content.Ui.UiKit.Button(Transform, "Back", "Back", new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(20, 20), new System.Numerics.Vector2(200, 60), shortcut: Key.Escape);
            back.OnClick.AddPersistentListener(() => Backs++);
        }
    }
}
