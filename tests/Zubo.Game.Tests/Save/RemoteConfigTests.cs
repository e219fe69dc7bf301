/*
 * Checks how remote config values reach the game: defaults first, then integers from a JSON
 * source, either a file or an HTTP address. Most tests set the defaults on a
 * JsonRemoteConfigService, call FetchAndActivate and poll through WaitForFetch, because fetched
 * values become readable only when the polling thread takes them in. The last test leaves those
 * steps to the running game and polls by stepping frames. xUnit creates a new instance per test,
 * so each has its own temp folder, and Dispose resets the static SaveServices before deleting it.
 */
using System.Net;
using System.Net.Sockets;
using Zubo.Engine;
using Zubo.Game.Save;

namespace Zubo.Game.Tests.Save;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zubo-remote-").FullName;
    public void Dispose()
    {
        SaveServices.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Taken from the component itself, so the 2 and 1800 asserted below are the game's own default
    /// values.
    /// </summary>
    private static IReadOnlyDictionary<string, long> Defaults => RemoteConfig.defaults;

    /// <summary>Polls on the main thread (by <paramref name="poll"/>) until the service's fetch has been taken in.</summary>
    private static void WaitForFetch(JsonRemoteConfigService service, Action? poll = null)
    {
        // The limit turns a fetch that hangs into a failed assertion instead of a run that never
        // ends. Polling stops as soon as IsFetching falls, so this relies on the flag staying true
        // until the values have been taken in.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (service.IsFetching && DateTime.UtcNow < deadline)
        {
            (poll ?? service.Update)();
            Thread.Sleep(5);
        }
        Assert.False(service.IsFetching, "the fetch did not finish");
    }

    private string File(string name, string text)
    {
        string path = Path.Combine(_folder, name);
        // The helper's own name hides System.IO.File inside this class, so the full name is
        // needed.
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Defaults_apply_without_a_source()
    {
        // With a null source FetchAndActivate starts nothing, so IsFetching is false at once and
        // no polling is needed.
        var service = new JsonRemoteConfigService(null);
        service.SetDefaults(Defaults);
        service.FetchAndActivate();
        Assert.False(service.IsFetching);
        Assert.Equal(2, service.GetLong(RemoteConfig.LIVES_REFILL_REWARDVIDEO_LIMIT));
        Assert.Equal(1800, service.GetLong(RemoteConfig.LIVES_REFILL_REWARDVIDEO_TIMEOUT));
        Assert.Equal(0, service.GetLong("unknown"));
    }

    [Fact]
    public void A_file_overrides_the_defaults_once_the_fetch_is_polled()
    {
        // The text holds a comment, a trailing comma and a number in quotes, which the reader must
        // accept. 8589934597 is 2^33 + 5, so a value cut to 32 bits would come out as 5.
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
    /// The rows fail at different depths: valid JSON of the wrong shape, text that does not parse,
    /// and a value that is not whole. The fetch must still end in each case, with the limit left at
    /// 2.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{ broken", "not valid JSON")]
    [InlineData("""{ "lives_refill_rewardvideo_limit": 2.5 }""", "is not an integer")]
    public void Faulty_documents_keep_the_defaults(string json, string logged)
    {
        var service = new JsonRemoteConfigService(File("bad.json", json));
        service.SetDefaults(Defaults);
        // Capturing starts before the fetch, so a message logged at any point of it is caught.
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
        server.Start();
        // Serves a single request on another thread, because this one is busy polling in
        // WaitForFetch.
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
        // Awaiting the task brings out an exception thrown while serving, which would otherwise go
        // unseen.
        await serving.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(4, service.GetLong(RemoteConfig.LIVES_REFILL_REWARDVIDEO_LIMIT));
    }

    [Fact]
    public void The_component_reads_the_service_and_the_game_data_follows_it()
    {
        var service = new JsonRemoteConfigService(File("remote.json", """{ "lives_refill_rewardvideo_limit": 3, "lives_refill_rewardvideo_timeout": 60 }"""));
        using var bed = new SaveTestBed();
        // Comes after the bed, whose constructor installs a service without a source, and before
        // the component that reads the service is added.
        SaveServices.Use(bed.Local, bed.Cloud, service);
        var config = bed.Scene.CreateObject("RemoteConfig").AddComponent<RemoteConfig>();
        Assert.Same(config, RemoteConfig.Instance);
        Assert.Equal(2, config.RefillLivesRewardVideoLimit);
        Assert.Equal(TimeSpan.FromSeconds(1800), config.RefillLivesRewardVideoTimeOut);
        // Steps frames instead of calling Update, which proves that the running host drives the
        // service.
        WaitForFetch(service, () => bed.Host.StepFrames(1));
        Assert.Equal(3, config.RefillLivesRewardVideoLimit);
        Assert.Equal(TimeSpan.FromSeconds(60), config.RefillLivesRewardVideoTimeOut);

        var data = bed.StartGameData();
        Assert.Equal(3, data.LivesRefillRewardVideosLeft);
        data.MarkRewardVideoView();
        // 61 seconds is just past the fetched timeout of 60 but far short of the default 1800, so
        // the full count of 3 returns only if the game data uses the fetched value.
        bed.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(3, data.LivesRefillRewardVideosLeft);
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick an unused port. The probe has to be stopped before the HTTP
        // server can listen on that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
