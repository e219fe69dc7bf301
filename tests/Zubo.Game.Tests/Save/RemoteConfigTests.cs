/*
 * Checks that JsonRemoteConfigService lays the numbers of a JSON document, from a file or a local
 * HTTP address, over the game's defaults, and that a faulty, missing, slow or endless source
 * leaves the defaults in force and gets logged. The service tests share one path: set the
 * defaults, start the fetch, poll until it is taken in, then read values and the captured log.
 * Polling matters, because fetched numbers become visible when the test thread updates the
 * service. The component test takes the same path through RemoteConfig, where host frames do the
 * polling, and on into GameData.
 */
using System.Net;
using System.Net.Sockets;
using Zubo.Engine;
using Zubo.Game.Save;
using Zubo.Game.Tests.Support;

namespace Zubo.Game.Tests.Save;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zubo-remote-").FullName;
    public void Dispose()
    {
        // SaveServices is static and the component test puts its own stores and service there, so
        // it is reset before the next test can see them.
        SaveServices.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    private static IReadOnlyDictionary<string, long> Defaults => RemoteConfig.defaults;

    /// <summary>Polls on the main thread (by <paramref name="poll"/>) until the service's fetch has been taken in.</summary>
    private static void WaitForFetch(JsonRemoteConfigService service, Action? poll = null)
    {
        // The ten seconds bound a fetch that hangs: the loop then ends and the assertion below
        // fails, instead of the test run standing still.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (service.IsFetching && DateTime.UtcNow < deadline)
        {
            (poll ?? service.Update)();
            // The fetch works in the background, so the pause gives it time between polls.
            Thread.Sleep(5);
        }
        Assert.False(service.IsFetching, "the fetch did not finish");
    }

    /// <summary>
    /// Inside this class the name File means this helper, which is why the framework's class is
    /// written out in full below.
    /// </summary>
    private string File(string name, string text)
    {
        string path = Path.Combine(_folder, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Defaults_apply_without_a_source()
    {
        var service = new JsonRemoteConfigService(null);
        service.SetDefaults(Defaults);
        service.FetchAndActivate();
        // With a null source nothing is left in flight, so this holds straight after the call,
        // without a poll. A key that is in neither place reads as 0.
        Assert.False(service.IsFetching);
        Assert.Equal(2, service.GetLong(RemoteConfig.LIVES_REFILL_REWARDVIDEO_LIMIT));
        Assert.Equal(1800, service.GetLong(RemoteConfig.LIVES_REFILL_REWARDVIDEO_TIMEOUT));
        Assert.Equal(0, service.GetLong("unknown"));
    }

    [Fact]
    public void A_file_overrides_the_defaults_once_the_fetch_is_polled()
    {
        // The document also exercises lenient parsing: a comment, a trailing comma and a number
        // written as text ("600"). The extra value is 2 × 4294967296 + 5, so cutting it to 32 bits
        // would give 5 and fail the check below.
        var service = new JsonRemoteConfigService(File("remote.json", """
            { "lives_refill_rewardvideo_limit": 5, // three more
              "lives_refill_rewardvideo_timeout": "600", "extra": 8589934597, }
            """));
        service.SetDefaults(Defaults);
        service.FetchAndActivate();
        Assert.Equal(2, service.GetLong(RemoteConfig.LIVES_REFILL_REWARDVIDEO_LIMIT)); // not before the main thread takes it in
        WaitForFetch(service);
        Assert.Equal(5, service.GetLong(RemoteConfig.LIVES_REFILL_REWARDVIDEO_LIMIT));
        Assert.Equal(600, service.GetLong(RemoteConfig.LIVES_REFILL_REWARDVIDEO_TIMEOUT));
        Assert.Equal(8589934597, service.GetLong("extra"));
    }

    /// <summary>
    /// Three stages of refusal: valid JSON of the wrong shape, text that does not parse, and a
    /// value of the wrong kind. Truncating 2.5 would also give 2, the default, so in that case it
    /// is the log that proves the refusal.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{ broken", "not valid JSON")]
    [InlineData("""{ "lives_refill_rewardvideo_limit": 2.5 }""", "is not an integer")]
    public void Faulty_documents_keep_the_defaults(string json, string logged)
    {
        var service = new JsonRemoteConfigService(File("bad.json", json));
        service.SetDefaults(Defaults);
        // Capture starts before the fetch, so that messages from the fetch itself are caught too.
        using var log = Log.Capture();
        service.FetchAndActivate();
        WaitForFetch(service);
        Assert.Equal(2, service.GetLong(RemoteConfig.LIVES_REFILL_REWARDVIDEO_LIMIT));
        Assert.True(log.ContainsText(logged));
    }

    [Fact]
    public void A_missing_file_is_logged_and_keeps_the_defaults()
    {
        var service = new JsonRemoteConfigService(Path.Combine(_folder, "none.json"));
        service.SetDefaults(Defaults);
        using var log = Log.Capture();
        service.FetchAndActivate();
        WaitForFetch(service);
        Assert.Equal(2, service.GetLong(RemoteConfig.LIVES_REFILL_REWARDVIDEO_LIMIT));
        Assert.True(log.ContainsText("could not be fetched"));
    }

    [Fact]
    public async Task Values_can_come_from_an_address()
    {
        var port = FreePort();
        using var server = new HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        // The listener must be running before the fetch starts, or the connection would be
        // refused.
        server.Start();
        var serving = Task.Run(async () =>
        {
            var context = await server.GetContextAsync();
            var body = """{ "lives_refill_rewardvideo_limit": 4 }"""u8.ToArray();
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        });
        var service = new JsonRemoteConfigService($"http://127.0.0.1:{port}/config.json");
        service.SetDefaults(Defaults);
        service.FetchAndActivate();
        WaitForFetch(service);
        // Awaiting the server task brings out an exception thrown while serving, and the limit
        // stops the test from waiting on it forever.
        await serving.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(4, service.GetLong(RemoteConfig.LIVES_REFILL_REWARDVIDEO_LIMIT));
    }

    /// <summary>A source that is hard to read, made for one case (a file, a device, a pipe, a local server), and what is left to clean up.</summary>
    private delegate string MakeSource(RemoteConfigTests test, List<IDisposable> cleanup);

    // name → the source, the time limit in seconds, a fragment of what is logged
    public static TheoryData<string> HostileSources => new(HostileCases.Keys);

    /// <summary>
    /// Keyed by name so that the theory passes plain strings and looks the delegates up itself. The
    /// limits suit the case: the silent sources get 0.3 s, well under the 3 s the server sleeps,
    /// while the oversized ones get 10 s so that size, not time, ends them. The huge file is two
    /// braces around a full limit of spaces, 1048578 bytes against 1048576.
    /// </summary>
    private static readonly Dictionary<string, (MakeSource Make, double Seconds, string Logged)> HostileCases = new()
    {
        ["a file over the size limit"] = ((t, _) => t.File("huge.json", "{" + new string(' ', JsonRemoteConfigService.DefaultSizeLimit) + "}"), 10, "larger than 1048576 bytes"),
        ["a device that never ends"] = ((_, _) => "/dev/zero", 10, "larger than 1048576 bytes"),
        ["a pipe nobody writes to"] = ((t, c) => t.Pipe("remote.pipe", c), 0.3, "did not arrive within 0.3 s"),
        ["an address that never answers"] = ((_, c) => Serve(c, (response, _) => Thread.Sleep(3000)), 0.3, "did not arrive within 0.3 s"),
        ["an address with an endless body"] = ((_, c) => Serve(c, Endless), 10, "larger than 1048576 bytes"),
        ["a document with a very long name"] = ((t, _) => t.File("long.json", $$"""{ "{{new string('k', 5000)}}": "x" }"""), 10, "… (5000 characters)"),
    };

    [Theory]
    [MemberData(nameof(HostileSources))]
    public void A_hostile_source_never_holds_the_game_up_nor_fills_memory_and_is_logged_briefly(string name)
    {
        // The "or" belongs to the pattern, so the Windows check covers both names: the device path
        // and the named pipe are skipped there, and run elsewhere.
        if (OperatingSystem.IsWindows() && name is "a device that never ends" or "a pipe nobody writes to") return;
        var (make, seconds, logged) = HostileCases[name];
        var cleanup = new List<IDisposable>();
        try
        {
            var service = new JsonRemoteConfigService(make(this, cleanup), TimeSpan.FromSeconds(seconds));
            service.SetDefaults(Defaults);
            using var log = Log.Capture();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            service.FetchAndActivate();
            // Measures the start alone: the call has to return without waiting for the source,
            // even one that blocks on opening or never answers.
            Assert.True(clock.ElapsedMilliseconds < 500, $"starting the fetch took {clock.ElapsedMilliseconds} ms");

            WaitForFetch(service);

            Assert.Equal(2, service.GetLong(RemoteConfig.LIVES_REFILL_REWARDVIDEO_LIMIT));
            Assert.True(log.ContainsText(logged), string.Join("\n", log.Entries.Select(e => e.Message)));
            // Guards against echoing a source's content into the log: the 5000-character name has
            // to appear shortened, with its length given.
            Assert.All(log.Entries, e => Assert.True(e.Message.Length < 400, $"a log line of {e.Message.Length} characters"));
        }
        finally
        {
            foreach (var item in cleanup) item.Dispose();
        }
    }

    /// <summary>A named pipe; cleaning up opens and closes its other end, so the reader left waiting ends too.</summary>
    private string Pipe(string name, List<IDisposable> cleanup)
    {
        string path = Path.Combine(_folder, name);
        NamedPipe.Make(path);
        // Opening a pipe for writing blocks until a reader has it open, so it runs on a task with
        // a two-second wait; cleanup then goes on even if the reader has already gone. Closing the
        // write end gives a waiting reader its end of file.
        cleanup.Add(new Closer(() => Task.Run(() => new FileStream(path, FileMode.Open, FileAccess.Write).Dispose()).Wait(TimeSpan.FromSeconds(2))));
        return path;
    }

    private sealed class Closer(Action close) : IDisposable
    {
        public void Dispose() => close();
    }

    /// <summary>A local address that answers every request with <paramref name="respond"/>, for a few seconds at most.</summary>
    private static string Serve(List<IDisposable> cleanup, Action<HttpListenerResponse, CancellationToken> respond)
    {
        int port = FreePort();
        var server = new HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // Bounds both the wait for a request and the endless body, so the background task ends
        // even if no client comes or the client keeps reading.
        var stop = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        _ = Task.Run(async () =>
        {
            try
            {
                // One request is taken, then the task ends. The exceptions caught below are the
                // expected ways out: time up, the listener disposed by cleanup, or the client
                // hanging up in mid-write.
                var context = await server.GetContextAsync().WaitAsync(stop.Token);
                respond(context.Response, stop.Token);
                context.Response.Abort();
            }
            catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException) { }
        });
        cleanup.Add(stop);
        cleanup.Add(server);
        return $"http://127.0.0.1:{port}/config.json";
    }

    /// <summary>A body that goes on until the client stops reading (or the server's time is up).</summary>
    private static void Endless(HttpListenerResponse response, CancellationToken stop)
    {
        // Chunked sending announces no length, so the reader has to count what arrives. Sixteen
        // chunks of 65536 bytes make exactly 1048576, and the next one passes the limit.
        response.SendChunked = true;
        var chunk = new byte[64 * 1024];
        chunk.AsSpan().Fill((byte)' ');
        while (!stop.IsCancellationRequested) response.OutputStream.Write(chunk);
    }

    [Fact]
    public void The_component_reads_the_service_and_the_game_data_follows_it()
    {
        var service = new JsonRemoteConfigService(File("remote.json", """{ "lives_refill_rewardvideo_limit": 3, "lives_refill_rewardvideo_timeout": 60 }"""));
        using var bed = new SaveTestBed();
        // Replaces the service the test bed installed, and must come before the component is
        // created, which takes its service from here.
        SaveServices.Use(bed.Local, bed.Cloud, service);
        var config = bed.Scene.CreateObject("RemoteConfig").AddComponent<RemoteConfig>();
        Assert.Same(config, RemoteConfig.Instance);
        Assert.Equal(2, config.RefillLivesRewardVideoLimit);
        Assert.Equal(TimeSpan.FromSeconds(1800), config.RefillLivesRewardVideoTimeOut);
        // Stepping the host instead of calling the service shows that the component polls it
        // during frames.
        WaitForFetch(service, () => bed.Host.StepFrames(1));
        Assert.Equal(3, config.RefillLivesRewardVideoLimit);
        Assert.Equal(TimeSpan.FromSeconds(60), config.RefillLivesRewardVideoTimeOut);

        var data = bed.StartGameData();
        Assert.Equal(3, data.LivesRefillRewardVideosLeft);
        data.MarkRewardVideoView();
        // One second past the fetched timeout of 60 s, the full count of 3 is back after the
        // viewing. Under the default of 1800 s, 61 s would not be enough.
        bed.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(3, data.LivesRefillRewardVideosLeft);
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free number; the probe is stopped before
    /// returning so that the HTTP listener can bind to it.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
