/*
 * Starts the service inside the test process and talks to it over real HTTP. StartAsync settles
 * folder and settings, starts the host and wraps it with a client bound to its address. The
 * leaderboard helpers build on each other: RegisterAsync, UpdateScoreAsync and ListAsync fill in
 * the fields, LeaderboardAsync encodes them and PostAsync sends them. Replies come back as Answer,
 * already read in full.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;
using Ostravel.Services.Hosting;

namespace Ostravel.Services.Tests.Support;

// The real service on a loopback port with its store in a folder of its own, deleted afterwards.
public sealed class TestService : IAsyncDisposable
{
    private readonly bool _ownsFolder;

    private TestService(ServiceHost host, string folder, bool ownsFolder)
    {
        Host = host;
        Folder = folder;
        _ownsFolder = ownsFolder;
        // Allows up to 128 connections at once, so that tests can send many requests in parallel.
        Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 128 })
        {
            BaseAddress = new Uri(host.BaseUrl + "/"),
        };
    }

    public ServiceHost Host { get; }
    public string Folder { get; }
    public HttpClient Http { get; }

    public static async Task<TestService> StartAsync(IDictionary<string, string?>? settings = null, string connectionString = "", string? folder = null,
        CapturedLog? log = null, TimeProvider? time = null)
    {
        // Has to be noted before the next line fills the folder in. A folder handed in by the
        // caller outlives this instance, so that StoreLocation can start the service on it again.
        var owns = folder is null;
        folder ??= Path.Combine(Path.GetTempPath(), "ostravel-services-tests", Guid.NewGuid().ToString("N"));
        // A default that the caller's settings, copied in afterwards, can override under the same
        // key.
        var all = new Dictionary<string, string?> { ["RateLimit:Permits"] = "0" };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>()) all[key] = value;
        var host = await ServiceHost.StartAsync(new ServiceHostOptions
        {
            DataDirectory = folder,
            ConnectionString = connectionString,
            Settings = all,
            Time = time,
            ConfigureLogging = log is null ? null : logging =>
            {
                // Lowered to Debug so that the captured log also receives entries below the usual
                // minimum level.
                logging.SetMinimumLevel(LogLevel.Debug);
                logging.AddProvider(log);
            },
        });
        return new TestService(host, folder, owns);
    }

    // Posts the body bytes as given, the way the game's web client sends a form.
    public async Task<Answer> PostAsync(string path, string encodedBody, string contentType = "application/x-www-form-urlencoded")
    {
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(encodedBody));
        // Added without validation so that a test can also send a content type that .NET would
        // refuse to parse.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var response = await Http.PostAsync(path.TrimStart('/'), content);
        return await Answer.ReadAsync(response);
    }

    public async Task<Answer> GetAsync(string pathAndQuery)
    {
        using var response = await Http.GetAsync(pathAndQuery.TrimStart('/'));
        return await Answer.ReadAsync(response);
    }

    public Task<Answer> LeaderboardAsync(params (string Name, string Value)[] fields) =>
        PostAsync("/anonleader/v2.php", ClientForm.Encode(fields));

    public async Task<string> RegisterAsync(string game, string player, string nickname, int? initialScore = null)
    {
        var fields = new List<(string, string)> { ("playerid", player) };
        // Without an initial score the field is left out altogether, not sent as 0; only the save
        // record below then says 0.
        if (initialScore is { } score) fields.Add(("initialscore", score.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        fields.Add(("newnickname", nickname));
        fields.Add(("gamename", game));
        fields.Add(("gamedata", SaveRecord.Json(initialScore ?? 0, "", player)));
        var answer = await LeaderboardAsync(fields.ToArray());
        // RegisterAsync and ListAsync insist on 200 and return the text, while UpdateScoreAsync
        // hands back the whole answer for the test to judge.
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        return answer.Text;
    }

    /// <summary>
    /// Unless game data is given, a save record with the same score and the nickname "Nick" is
    /// sent.
    /// </summary>
    public async Task<Answer> UpdateScoreAsync(string game, string player, int score, string? gameData = null) =>
        await LeaderboardAsync(("playerupdate", player), ("score", score.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("gamename", game), ("gamedata", gameData ?? SaveRecord.Json(score, "Nick", player)));

    public async Task<string> ListAsync(string game, string player = "11111")
    {
        var answer = await LeaderboardAsync(("playerid", player), ("loadplayers", game));
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        return answer.Text;
    }

    public async ValueTask DisposeAsync()
    {
        // The client closes first, then the host, and the folder goes last because the running
        // service keeps its store there.
        Http.Dispose();
        await Host.DisposeAsync();
        if (_ownsFolder && Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
