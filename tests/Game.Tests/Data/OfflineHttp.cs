namespace Vantorra.Game.Tests.Data;

/// <summary>A network that is never there: every request fails as a machine without a connection fails it.</summary>
public sealed class OfflineHttp : HttpMessageHandler
{
    /// <summary>A client whose every request fails offline.</summary>
    public static HttpClient Client() => new HttpClient(new OfflineHttp());

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, System.Threading.CancellationToken cancellationToken)
        => throw new HttpRequestException("offline");
}
