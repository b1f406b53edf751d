/*
 * Runs the game's online check against canned HTTP replies and looks at what it leaves in
 * GameMaster: onlineMode and startTime. The launch helper starts the game with a check aimed at a
 * given address, and the check helper steps frames until the callback has run. TinyServer hands
 * out its replies from a background task, one for each connection. A failed check must still call
 * back, switch online mode off and keep the earlier start time.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Tests.Game.Managers;

/// <summary>The network-time check against a small HTTP server on 127.0.0.1; nothing here leaves the machine.</summary>
public sealed class NetworkTimeTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();
    private readonly HttpClient http = new HttpClient();

    public void Dispose()
    {
        http.Dispose();
        app.Dispose();
    }

    /// <summary>
    /// The default of five seconds stays below the ten that the check helper waits, so a time-out
    /// ends in a callback before the helper gives up. The case without an answer passes 0.5 to keep
    /// the test short.
    /// </summary>
    private GameManager launch(string url, float timeout = 5f)
        => app.Launch(configure: m => m.networkTime = new NetworkTimeCheck(http, new NetworkTimeSettings { RequestUrl = url, TimeoutSeconds = timeout }));

    /// <summary>Runs frames (with real waiting, as the reply comes from another thread) until the callback ran.</summary>
    private void check(GameManager gm, ref int calls)
    {
        int before = calls;
        // A lambda cannot capture a ref parameter, so the callback counts in this box and the
        // total is copied back to calls at the end.
        var box = new StrongBox(calls);
        gm.CheckNetworkIsAvailable(() => box.Value++);
        // The limit is real time. If the callback never comes, the loop ends after ten seconds and
        // the caller's assertion on the count fails, instead of the run hanging.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (box.Value == before && DateTime.UtcNow < until)
        {
            System.Threading.Thread.Sleep(5);
            app.Host.Step();
        }

        calls = box.Value;
    }

    private sealed class StrongBox
    {
        public StrongBox(int v) => Value = v;

        public int Value;
    }

    [Fact]
    public void The_date_header_sets_the_start_time_and_a_second_check_replaces_it()
    {
        using var server = new TinyServer("HTTP/1.1 200 OK\r\nDate: Tue, 15 Nov 1994 08:12:31 GMT\r\nContent-Length: 5\r\n\r\nhello",
                                          "HTTP/1.1 200 OK\r\nDate: Wed, 16 Nov 1994 09:00:00 GMT\r\nContent-Length: 0\r\n\r\n");
        var gm = launch(server.Url);
        int calls = 0;
        check(gm, ref calls);
        Assert.Equal(1, calls);
        Assert.True(GameMaster.onlineMode);
        Assert.Equal(new DateTime(1994, 11, 15, 8, 12, 31, DateTimeKind.Utc), GameMaster.startTime);
        // DateTime equality compares the ticks and ignores the kind, so the kind needs an
        // assertion of its own.
        Assert.Equal(DateTimeKind.Utc, GameMaster.startTime!.Value.Kind);

        check(gm, ref calls);
        Assert.Equal(2, calls);
        Assert.Equal(new DateTime(1994, 11, 16, 9, 0, 0, DateTimeKind.Utc), GameMaster.startTime);
        Assert.Equal("GET", server.Methods[0]);
    }

    /// <summary>Every way a check can fail: a canned reply of the local server, no server, no check, a client that throws.</summary>
    public static IEnumerable<object[]> OfflineCases => new object[][]
    {
        new object[] { "no date header" },
        new object[] { "an unreadable date" },
        new object[] { "an error status" },
        new object[] { "no answer within the time-out" },
        new object[] { "no server at all" },
        new object[] { "no check set up" },
        new object[] { "a client that cannot send" },
    };

    /// <summary>
    /// Null serves two purposes. For the case without an answer it makes the server stay silent;
    /// for the last three cases the server is not contacted at all. The 503 reply carries a
    /// readable date, so it shows that a date does not count when the status is an error.
    /// </summary>
    private static string? replyOf(string what) => what switch
    {
        "no date header" => "HTTP/1.1 200 OK\r\nContent-Length: 0\r\n\r\n",
        "an unreadable date" => "HTTP/1.1 200 OK\r\nDate: yesterday\r\nContent-Length: 0\r\n\r\n",
        "an error status" => "HTTP/1.1 503 Service Unavailable\r\nDate: Tue, 15 Nov 1994 08:12:31 GMT\r\nContent-Length: 0\r\n\r\n",
        _ => null,
    };

    [Theory]
    [MemberData(nameof(OfflineCases))]
    public void A_failed_check_is_offline_keeps_the_start_time_and_still_calls_back(string what)
    {
        // A null from replyOf has the type string, so params wraps it into an array with one null
        // entry rather than passing a null array.
        using var server = new TinyServer(replyOf(what));
        using var failing = new HttpClient(new FailingHandler());
        GameManager gm = what switch
        {
            "no server at all" => launch($"http://127.0.0.1:{closedPort()}/"),
            "no check set up" => app.Launch(),
            "a client that cannot send" => app.Launch(configure: m => m.networkTime = new NetworkTimeCheck(failing)),
            _ => launch(server.Url, timeout: 0.5f),
        };
        // Both values start out different from what a failure could set by chance: onlineMode is
        // true, so the later false comes from the check, and startTime holds a known date that
        // must survive.
        var earlier = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        GameMaster.startTime = earlier;
        GameMaster.onlineMode = true;
        int calls = 0;
        check(gm, ref calls);
        Assert.True(calls == 1, what);
        Assert.False(GameMaster.onlineMode, what);
        Assert.Equal(earlier, GameMaster.startTime);
    }

    /// <summary>A loopback port that was free a moment ago: nothing listens there.</summary>
    private static int closedPort()
    {
        // Port 0 lets the system choose. The number is known only once the listener has started,
        // and stopping it leaves a port where a connection finds no listener.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public void The_local_clock_answers_its_time_on_the_next_frame_and_sends_nothing()
    {
        var time = new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        var gm = app.Launch(configure: m => m.networkTime = new LocalNetworkClock(time));
        int calls = 0;
        gm.CheckNetworkIsAvailable(() => calls++);
        // The callback must not run inside the call itself; it waits for the next frame even
        // though the clock needs no network.
        Assert.Equal(0, calls);
        app.Host.Step();
        Assert.Equal(1, calls);
        Assert.True(GameMaster.onlineMode);
        Assert.Equal(time, GameMaster.startTime);
        // A time of kind Local is refused in the constructor, so the clock cannot put a local time
        // into startTime, which is UTC when it comes from the network.
        Assert.Throws<ArgumentException>(() => new LocalNetworkClock(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Local)));
    }

    /// <summary>
    /// Throws something other than the HttpRequestException of an ordinary connection failure, so
    /// the check has to count an unexpected exception as offline too.
    /// </summary>
    private sealed class FailingHandler : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, System.Threading.CancellationToken cancellationToken)
            => throw new NotSupportedException("this client cannot send");
    }

    /// <summary>
    /// An FTP scheme, text that is no address and a time-out of zero are each refused by the
    /// constructor, before any request is made.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/", 5f)]
    [InlineData("not an address", 5f)]
    [InlineData("http://127.0.0.1/", 0f)]
    public void Bad_settings_are_refused(string url, float timeout)
    {
        Assert.Throws<InvalidDataException>(() => new NetworkTimeCheck(http, new NetworkTimeSettings { RequestUrl = url, TimeoutSeconds = timeout }));
    }

    /// <summary>Answers each connection with the next canned reply (null: never answers).</summary>
    private sealed class TinyServer : IDisposable
    {
        private readonly TcpListener listener = new TcpListener(IPAddress.Loopback, 0);
        private readonly System.Threading.CancellationTokenSource stop = new System.Threading.CancellationTokenSource();
        /// <summary>
        /// Clients that get no answer are kept here so that their connections stay open until
        /// Dispose. A closed connection would end the request early instead of letting it run into
        /// its time-out.
        /// </summary>
        private readonly List<TcpClient> held = new List<TcpClient>();

        public TinyServer(params string?[] replies)
        {
            listener.Start();
            Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
            // The loop is not awaited. The listener has already started, so a client that connects
            // before the first accept waits in the backlog.
            _ = Task.Run(() => serve(replies));
        }

        public string Url { get; }

        public List<string> Methods { get; } = new List<string>();

        private async Task serve(string?[] replies)
        {
            try
            {
                for (int i = 0; !stop.IsCancellationRequested; i++)
                {
                    var client = await listener.AcceptTcpClientAsync(stop.Token);
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    int n = await stream.ReadAsync(buffer, stop.Token);
                    string request = Encoding.ASCII.GetString(buffer, 0, n);
                    // The method is the first word of the request, so "GET / HTTP/1.1" gives GET.
                    // It is stored before the reply goes out, so a test whose check has succeeded
                    // can already read it.
                    lock (Methods)
                        Methods.Add(request.Split(' ')[0]);
                    // The last reply is used again once the list runs out: with two replies,
                    // connections 0 and 1 get their own and connection 2 gets the second again.
                    string? reply = replies[Math.Min(i, replies.Length - 1)];
                    if (reply == null)
                    {
                        held.Add(client);
                        continue;
                    }

                    await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), stop.Token);
                    // Closing after each reply makes the client open a new connection for its next
                    // request, and that is what moves the loop on to the next reply.
                    client.Dispose();
                }
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException or IOException)
            {
            }
        }

        public void Dispose()
        {
            // Cancelling ends a pending accept or read with an exception that serve catches as its
            // normal way out.
            stop.Cancel();
            listener.Stop();
            foreach (var c in held)
                c.Dispose();
        }
    }
}
