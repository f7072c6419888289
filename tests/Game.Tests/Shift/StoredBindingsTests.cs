/*
 * Feeds stored control bindings to a headless host and checks which keys the game then uses.
 * ControlBindings.Current is read only after StoredControls is set on the host. Valid text
 * overrides just the actions it names, while unusable text leaves the defaults in force and logs
 * one warning.
 */
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Shift;

/// <summary>The bindings as the host keeps them: read back at the next start, and the defaults when what is kept cannot be used.</summary>
public sealed class StoredBindingsTests : GameTestBase
{
    private static List<LogEntry> Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();

    [Fact]
    public void Bindings_made_in_one_run_are_the_keys_of_the_next()
    {
        // Declared outside the using block because the text must outlive the first host, which is
        // disposed before the statics are reset.
        string? kept;
        using (var first = new HeadlessHost(DataFolder))
        {
            Assert.True(ControlBindings.Current.TryRebind(GameAction.Throttle, Key.I, out _));
            Assert.True(ControlBindings.Current.TryRebind(GameAction.Run, Key.Q, out _));
            kept = first.StoredControls;
        }
        // A new process: nothing of the last run but what the host kept.
        EngineRuntime.ResetStatics();
        using var second = new HeadlessHost(DataFolder) { StoredControls = kept };

        Assert.Equal([Key.I], ControlBindings.Current.KeysOf(GameAction.Throttle));
        Assert.Equal([Key.Q], ControlBindings.Current.KeysOf(GameAction.Run));
        // GetOn was not rebound, so its default has to survive the round trip alongside the two
        // changed keys.
        Assert.Equal([Key.E], ControlBindings.Current.KeysOf(GameAction.GetOn));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_file_that_names_only_some_actions_keeps_the_defaults_for_the_rest()
    {
        using var host = new HeadlessHost(DataFolder) { StoredControls = "{\"Camera\": [\"V\"]}" };

        Assert.Equal([Key.V], ControlBindings.Current.KeysOf(GameAction.Camera));
        Assert.Equal([Key.W, Key.Up], ControlBindings.Current.KeysOf(GameAction.Throttle));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The rows range from text that is not JSON, through wrong shapes and unknown names, to
    /// entries well formed by themselves. In the last row each action is fine alone, but both claim
    /// I. Forms that .NET enum parsing would accept, such as "5" and "A, B", must be refused as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[\"W\"]")]
    [InlineData("{\"Throttle\": \"W\"}")]
    [InlineData("{\"Throttle\": []}")]
    [InlineData("{\"Throttle\": [\"Banana\"]}")]
    [InlineData("{\"Throttle\": [\"5\"]}")]
    [InlineData("{\"Throttle\": [\"A, B\"]}")]
    [InlineData("{\"Throttle\": [\"w\"]}")]
    [InlineData("{\"Throttle\": [7]}")]
    [InlineData("{\"Throttle\": [\"I\", \"I\"]}")]
    [InlineData("{\"Fly\": [\"W\"]}")]
    [InlineData("{\"Pause\": [\"P\"]}")]
    [InlineData("{\"Throttle\": [\"Escape\"]}")]
    [InlineData("{\"Throttle\": [\"T\"]}")]
    [InlineData("{\"Throttle\": [\"I\"], \"Brake\": [\"I\"]}")]
    public void A_broken_file_gives_the_default_keys_with_one_warning(string stored)
    {
        using var host = new HeadlessHost(DataFolder) { StoredControls = stored };

        var bindings = ControlBindings.Current;

        // One bad entry discards the whole text: in the row binding both Throttle and Brake to I,
        // neither keeps it and each action returns to its defaults.
        foreach (var info in ActionInfo.All)
        {
            Assert.Equal(info.DefaultKeys, bindings.KeysOf(info.Action));
        }
        var warning = Assert.Single(Warnings);
        Assert.Contains("control bindings cannot be used", warning.Message, StringComparison.Ordinal);
        // Nothing is written back until the player changes a key: the file stays for mending.
        Assert.Equal(stored, host.StoredControls);
    }
}
