using System.Collections;

namespace Engine.Tests.Services;

/// <summary>
/// A headless host that holds web replies to its own clock: the frame in which a routine sees a
/// reply depends on when the request was sent, not on how fast the service or the machine is.
/// </summary>
[Collection("Runtime")]
public sealed class ReplyScheduleTests : IDisposable
{
    private const float Frame = 0.05f;
    private const double Delay = 0.25;

    private readonly HeadlessHost _host = new() { FrameSeconds = Frame, ReplyDelaySeconds = Delay };

    public void Dispose() => _host.Dispose();

    private sealed class Waiter : Component
    {
        public int? ResumedAtFrame;
        public string? Text;

        public void Fetch(string url) => StartRoutine(Run(url));

        private IEnumerator Run(string url)
        {
            using var request = WebRequest.Get(url);
            yield return request.Send();
            ResumedAtFrame = Time.FrameCount;
            Text = request.Text;
        }
    }

    private static LoopbackHttpServer AnswerAfter(int milliseconds) => new(async (_, s, t) =>
    {
        await Task.Delay(milliseconds, t);
        await LoopbackHttpServer.WriteResponseAsync(s, 200, "OK", "configured", t);
    });

    [Theory]
    [InlineData(0)] // in long before it is due: held back
    [InlineData(200)]
    [InlineData(1500)] // due long before it is in: the frame waits for it
    public void A_reply_is_seen_in_the_frame_its_delay_of_host_time_ends_however_late_it_comes(int serverMilliseconds)
    {
        using var server = AnswerAfter(serverMilliseconds);
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        _host.Step();
        var sentAtFrame = Time.FrameCount;
        waiter.Fetch(server.Url("/config"));

        // The host runs far ahead of the wall clock; a reply that is in early must still wait.
        for (var i = 0; i < 4; i++)
        {
            if (serverMilliseconds == 0)
            {
                Thread.Sleep(50);
            }
            _host.Step();
            Assert.Null(waiter.ResumedAtFrame);
        }
        _host.Step(3);

        // 0.25 s of host time is five frames of 0.05 s after the one that sent it.
        Assert.Equal(sentAtFrame + 5, waiter.ResumedAtFrame);
        Assert.Equal("configured", waiter.Text);
        Assert.Equal(0, _host.Runtime.Replies.Outstanding);
    }

    [Fact]
    public async Task A_request_sent_from_another_thread_is_not_held_to_this_clock()
    {
        using var server = AnswerAfter(0);
        using var request = WebRequest.Get(server.Url("/config"));
        await Task.Run(() => request.Send());
        // Only a bound that keeps a broken build from hanging: a loaded machine may take seconds to answer.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }

        Assert.True(request.IsDone, "a request of another thread waited for frames of this host");
        Assert.Equal(0, _host.Runtime.Replies.Outstanding);
    }
}
