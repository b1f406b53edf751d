using System.Net.Http.Headers;
using Vantorra.Data;
using Vantorra.Engine;
using Vantorra.Engine.Diagnostics;

namespace Vantorra.Game.Managers;

/// <summary>Where the network time comes from.</summary>
public sealed record NetworkTimeSettings
{
    /// <summary>The page that is asked for the time; by default the game's setting <see cref="EWData.requestURL"/>.</summary>
    public string RequestUrl { get; init; } = EWData.requestURL;

    /// <summary>Seconds after which an unanswered request counts as offline.</summary>
    public float TimeoutSeconds { get; init; } = 5f;

    public NetworkTimeSettings Validated()
    {
        if (!Uri.TryCreate(RequestUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new InvalidDataException($"{nameof(NetworkTimeSettings)}.{nameof(RequestUrl)} must be an absolute http or https address, not '{RequestUrl}'.");
        if (!(TimeoutSeconds > 0) || float.IsInfinity(TimeoutSeconds))
            throw new InvalidDataException($"{nameof(NetworkTimeSettings)}.{nameof(TimeoutSeconds)} must be a positive number of seconds, not {TimeoutSeconds}.");
        return this;
    }
}

/// <summary>Where the game takes the current time from at launch: the network time page, or a local clock.</summary>
public interface INetworkClock
{
    /// <summary>
    /// Starts one check and returns at once; <paramref name="completed"/> runs later on the main thread of
    /// <paramref name="runtime"/> with the time in UTC, or null when offline.
    /// </summary>
    void Start(Runtime runtime, Action<DateTime?> completed);
}

/// <summary>
/// A clock that answers every check on the next frame with a time of its own and sends nothing anywhere: tests and
/// runs without a window take it, so they never wait for the network and a seed plays the same run.
/// </summary>
public sealed class LocalNetworkClock : INetworkClock
{
    /// <summary>The time the local clock answers unless told otherwise.</summary>
    public static readonly DateTime defaultTime = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public LocalNetworkClock(DateTime? time = null)
    {
        DateTime t = time ?? defaultTime;
        Time = t.Kind == DateTimeKind.Utc ? t : throw new ArgumentException("The local clock's time must be in UTC.", nameof(time));
    }

    /// <summary>The time every check answers.</summary>
    public DateTime Time { get; }

    public void Start(Runtime runtime, Action<DateTime?> completed)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(completed);
        DateTime t = Time;
        runtime.MainThread.Post(() => completed(t));
    }
}

/// <summary>
/// Asks one web page for the current time: a single GET whose "date" reply header gives the time; the body is never
/// read. Any failure (no network, an error status, no or an unreadable header, no answer within the time-out) counts
/// as offline. The answer is handed back on the main thread.
/// </summary>
public sealed class NetworkTimeCheck : INetworkClock
{
    private readonly HttpClient client;
    private readonly NetworkTimeSettings settings;

    /// <param name="client">The HTTP client to use (tests pass one that reaches a local server).</param>
    public NetworkTimeCheck(HttpClient client, NetworkTimeSettings? settings = null)
    {
        this.client = client ?? throw new ArgumentNullException(nameof(client));
        this.settings = (settings ?? new NetworkTimeSettings()).Validated();
    }

    public NetworkTimeSettings Settings => settings;

    /// <summary>
    /// Starts one check and returns at once; <paramref name="completed"/> runs later on the main thread of
    /// <paramref name="runtime"/> with the time in UTC, or null when offline.
    /// </summary>
    public void Start(Runtime runtime, Action<DateTime?> completed)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(completed);
        var main = runtime.MainThread;
        var log = runtime.Logger;
        _ = Task.Run(async () =>
        {
            DateTime? result = null;
            try
            {
                result = await requestTime(log).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the caller is waiting for an answer: it is offline.
                log.Warning($"Network time: the check failed ({e.GetType().Name}: {e.Message}); playing offline.");
            }
            finally
            {
                main.Post(() => completed(result));
            }
        });
    }

    private async Task<DateTime?> requestTime(Logger log)
    {
        using var timeout = new System.Threading.CancellationTokenSource(TimeSpan.FromSeconds(settings.TimeoutSeconds));
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, settings.RequestUrl);
            using HttpResponseMessage response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                log.Info($"Network time: the page answered {(int)response.StatusCode}; playing offline.");
                return null;
            }

            DateTime? date = readDate(response.Headers);
            if (date == null)
                log.Info("Network time: the reply has no readable date header; playing offline.");
            return date;
        }
        catch (OperationCanceledException)
        {
            log.Info($"Network time: no answer within {settings.TimeoutSeconds} s; playing offline.");
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            log.Info($"Network time: {e.Message}; playing offline.");
            return null;
        }
    }

    private static DateTime? readDate(HttpResponseHeaders headers)
    {
        try
        {
            return headers.Date?.UtcDateTime;
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
