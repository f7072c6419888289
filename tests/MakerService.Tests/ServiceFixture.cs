using System.Text;
using MakerService.Endpoints;

namespace MakerService.Tests;

/// <summary>One service on a free loopback port, shared by the tests of a class, and a client for it.</summary>
public sealed class ServiceFixture : IAsyncLifetime
{
    private MakerServiceHost? _host;

    public MakerServiceHost Host => _host ?? throw new InvalidOperationException("not started");

    public HttpClient Client { get; } = new() { Timeout = TimeSpan.FromSeconds(60) };

    public async Task InitializeAsync() => _host = await MakerServiceHost.StartAsync();

    public async Task DisposeAsync()
    {
        Client.Dispose();
        if (_host is not null)
        {
            await _host.DisposeAsync();
        }
    }

    /// <summary>Sends the endpoint's request: the form (in the given order) for a POST endpoint, a GET otherwise.</summary>
    public Task<HttpResponseMessage> SendAsync(MakerEndpoint endpoint, IEnumerable<KeyValuePair<string, string>>? form = null, string query = "") =>
        Send(Client, Host, endpoint, form, query);

    public static Task<HttpResponseMessage> Send(HttpClient client, MakerServiceHost host, MakerEndpoint endpoint,
        IEnumerable<KeyValuePair<string, string>>? form = null, string query = "")
    {
        var url = host.Url(MakerEndpoints.PathOf(endpoint)) + query;
        return MakerEndpoints.IsPost(endpoint)
            ? client.PostAsync(url, new FormUrlEncodedContent(form ?? Forms.Good(endpoint)))
            : client.GetAsync(url);
    }

    public async Task<(int Status, string Text)> TextAsync(MakerEndpoint endpoint, IEnumerable<KeyValuePair<string, string>>? form = null, string query = "")
    {
        using var response = await SendAsync(endpoint, form, query);
        return ((int)response.StatusCode, Encoding.UTF8.GetString(await response.Content.ReadAsByteArrayAsync()));
    }
}
