using System.Diagnostics;
using Engine;
using Engine.Raylib;
using OrvoWorks.Content;
using OrvoWorks.Content.Framework;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Generic;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The window's sound, heard: the game plays into a PulseAudio null sink whose monitor is
/// recorded while the menu music and then the siren play, each at the sliders' full and at a
/// quarter of it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SoundOutputTests
{
    private const string SceneName = "Test: Sound Output";

    // Above this the sink heard something: a null sink's silence is exact zeros.
    private const double Silence = 0.002;

    private readonly ITestOutputHelper _output;

    public SoundOutputTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [SkippableFact]
    public void The_menu_music_and_the_siren_reach_the_speakers_at_the_sliders_volumes()
    {
        Display.Require();
        using var sink = PulseSink.Open(out var reason);
        Skip.If(sink is null, reason);

        var data = Path.Combine(Path.GetTempPath(), "sound-output-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "notifications.json"), "{ \"Permission\": \"Denied\", \"Pending\": [] }");
        var levels = new Dictionary<string, double>();
        string? stuck = null;
        try
        {
            RaylibHost.Run(new HostOptions { Audio = true, DataDir = data, Frames = 3000, WindowSize = new WindowSize(640, 360) }, () =>
            {
                GameContent.Register();
                SceneManager.Register(SceneName, _ =>
                {
                    FrameworkObjects.Build();
                    var probe = new SceneObject("Sound Probe");
                    SceneObject.DontDestroyOnLoad(probe);
                    probe.AddComponent<SoundProbe>(p =>
                    {
                        p.Sink = sink;
                        p.Levels = levels;
                        p.Stuck = s => stuck = s;
                    });
                });
                SceneManager.LoadScene(SceneName);
            });
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        foreach (var (name, level) in levels)
        {
            _output.WriteLine($"{name}: RMS {level:0.0000}");
        }
        Assert.True(stuck is null, stuck);
        Assert.True(levels["music"] > Silence, $"The menu music did not reach the sink (RMS {levels["music"]:0.0000}).");
        Assert.True(levels["music off"] < Silence, $"The music slider at 0 still left RMS {levels["music off"]:0.0000}.");
        Assert.True(levels["siren"] > Silence, $"The siren did not reach the sink (RMS {levels["siren"]:0.0000}).");
        // The sliders' values are linear gains: a quarter of the slider is a quarter of the level.
        AssertQuarter("music at a quarter", levels["music at a quarter"], levels["music"]);
        AssertQuarter("siren at a quarter", levels["siren at a quarter"], levels["siren"]);
    }

    private static void AssertQuarter(string name, double quarter, double full)
    {
        var ratio = quarter / full;
        Assert.True(ratio is > 0.12 and < 0.45, $"{name}: RMS {quarter:0.0000} against {full:0.0000} at full, {ratio:0.00} of it.");
    }

    /// <summary>
    /// Steps through the phases in real time: each sets the sliders, lets the change reach the
    /// sink, then records a second of it (counted in what was recorded: the recorder is slow to
    /// start the first time).
    /// </summary>
    private sealed class SoundProbe : Component
    {
        private const double Settle = 0.4;
        private const double Listen = 1.0;

        public PulseSink? Sink;
        public Dictionary<string, double> Levels = new();
        public Action<string>? Stuck;

        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private int _phase;
        private double _phaseStart;
        private PulseSink.Recording? _recording;

        private static STG_GameSettings Settings => STG_GameSettings.Instance!;

        protected override void Start() => SceneManager.LoadScene(nameof(Scenes.MainMenu));

        protected override void LateUpdate()
        {
            var now = _clock.Elapsed.TotalSeconds;
            if (now > 60)
            {
                Finish($"Stuck in phase {_phase} after a minute.");
                return;
            }
            switch (_phase)
            {
                case 0 when STG_SFXController.Instance is { BGAudioSource: { IsPlaying: true } music } sound && music.Clip == sound.MenusMusic:
                    Settings.MusicSlider!.Value = 1f;
                    Next(now);
                    break;
                case 1:
                    Measure(now, "music", () => Settings.MusicSlider!.Value = 0.25f);
                    break;
                case 2:
                    Measure(now, "music at a quarter", () => Settings.MusicSlider!.Value = 0f);
                    break;
                case 3:
                    Measure(now, "music off", () =>
                    {
                        var gm = GameManager.Instance;
                        gm.SessionStartScene = Scenes.PlayerSelection;
                        gm.CurrentLevel = 2; // the first day's tutorial talks over it
                        gm.CurrentPlayer = 1;
                        gm.CurrentGameMode = GameMode.LevelMode;
                        SceneManager.LoadScene(nameof(Scenes.GamePlay));
                    });
                    break;
                case 4 when SceneObject.FindObjectOfType<Player_Switch>() is { BikeSiren: not null } rider && Time.FrameCount > 0:
                    rider.ToggleSiren();
                    Next(now);
                    break;
                case 5:
                    Measure(now, "siren", () => Settings.SFXSlider!.Value = 0.25f);
                    break;
                case 6:
                    Measure(now, "siren at a quarter", () => Finish(null));
                    break;
            }
        }

        /// <summary>Record once the last change has settled; after a second of sound, note the level and make the next change.</summary>
        private void Measure(double now, string name, Action then)
        {
            if (_recording is null && now - _phaseStart >= Settle)
            {
                _recording = Sink!.Record();
            }
            else if (_recording is not null && _recording.Seconds >= Listen)
            {
                Levels[name] = _recording.Stop();
                _recording = null;
                then();
                Next(now);
            }
        }

        private void Next(double now)
        {
            _phase++;
            _phaseStart = now;
        }

        private void Finish(string? stuck)
        {
            _recording?.Stop();
            _recording = null;
            if (stuck is not null)
            {
                Stuck?.Invoke(stuck);
            }
            Application.Quit();
        }
    }
}
