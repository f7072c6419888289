using Engine;
using MakerService;
using MakerService.Faults;
using OrvoWorks.AdWeave;
using OrvoWorks.Automation;
using OrvoWorks.Content;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Soak;

/// <summary>
/// A headless shift replays from its seed and frame step: from the start of the game, through the
/// web-service stand-in's replies, to the shift the bot plays, frame for frame, however fast the
/// service answers on the machine's clock.
/// </summary>
public sealed class ShiftReplayTests : GameTestBase
{
    private const int Day = 8;
    private const int Seed = 5;
    private const float ShiftSeconds = 150f;
    private const int TraceEvery = 30;

    [Fact]
    public void Two_runs_of_one_draw_give_the_same_scene_trace_with_a_quick_and_a_slow_service()
    {
        var quick = PlayAndTrace(serviceDelayMs: null);
        var slow = PlayAndTrace(serviceDelayMs: 300);

        Assert.True(quick.Count > ShiftSeconds * 60 / TraceEvery, "the shift did not run");
        Assert.Equal(quick, slow);
    }

    /// <summary>
    /// A fresh start of the game against a fresh stand-in, the menu on the host's clock, then the
    /// first seconds of one shift by the bot; a line with the frame, the game time and the scene's
    /// pose hash every few frames.
    /// </summary>
    private List<string> PlayAndTrace(int? serviceDelayMs)
    {
        EngineRuntime.ResetStatics();
        STGSettings.StageOfRun = Stage.TESTING;
        Prefs.Reset();
        Log.Clear();
        var dataDir = Path.Combine(DataFolder, serviceDelayMs is null ? "quick" : "slow");
        Directory.CreateDirectory(dataDir);
        using var service = MakerServiceHost.Start();
        if (serviceDelayMs is { } delay)
        {
            service.Faults.SetAll(Fault.Slow(delay));
        }
        Application.PersistentDataPath = dataDir;
        STGSettings.Instance.WebServiceURL = service.BaseUrl;
        STGSettings.Instance.ConnectivityCheckURL = service.Url("connectivity");
        AWSettings.Instance.WebServiceURL = service.BaseUrl;
        AWSettings.Instance.RegionCheckURL = service.Url("getconfig/pubvendors");

        using var host = new HeadlessHost(dataDir) { ReplyDelaySeconds = 0.1 };
        var trace = new List<string>();
        GameContent.Start();
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().Name == nameof(Scenes.MainMenu), 60f), "the game did not reach the menu");
        host.RunFor(3f);
        trace.Add($"menu {Time.FrameCount} {Time.GameTime:R}");

        var bot = BotShift.Begin(host, Day, Seed, out var error);
        Assert.True(bot is not null, error);
        var start = Time.FrameCount;
        while (Time.FrameCount - start < ShiftSeconds * 60 && bot.Trouble is null)
        {
            host.Step();
            if ((Time.FrameCount - start) % TraceEvery == 0)
            {
                trace.Add($"{Time.FrameCount - start} {Time.GameTime:R} {PoseHash.OfActiveScene():x16}");
            }
        }
        Assert.True(service.Received.All.Count > 0, "the game asked the stand-in nothing");
        return trace;
    }
}
