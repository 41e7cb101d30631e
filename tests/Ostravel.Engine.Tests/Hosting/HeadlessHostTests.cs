/*
 * Runs whole headless hosts against real outside resources: a web server on loopback and a
 * preferences file on disk. The web test starts its server, loads a scene whose Fetcher asks it
 * for a text, and steps frames until the answer shows. The other writes a preference through the
 * world and reads it with a second store.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ostravel.Engine.Content;
using Ostravel.Engine.Platform;
using Ostravel.Engine.Tests.Content;

namespace Ostravel.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    [Fact]
    public void ARoutineWaitsForARealWebReplyOnLoopback()
    {
        int port;
        // Port 0 lets the system pick a free port; the probe must be closed before the server can
        // listen on it.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var server = new HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // Answers one request, 100 ms late, so that the first frame cannot already have the reply.
        _ = Task.Run(async () =>
        {
            var ctx = await server.GetContextAsync();
            await Task.Delay(100);
            var body = Encoding.UTF8.GetBytes("selamat datang");
            ctx.Response.OutputStream.Write(body);
            ctx.Response.Close();
        });

        using var folder = new ContentFolder().Write("scenes/Net.json",
            $$"""{ "objects": [ { "name": "F", "behaviours": [ { "type": "Fetcher", "url": "http://127.0.0.1:{{port}}/hello" } ] } ] }""");
        using var host = HeadlessHost.FromFolder(folder.Root, new BehaviourRegistry().Register(typeof(Fetcher)), options: new HeadlessOptions { RealWeb = true });
        var fetcher = host.World.Index.FirstNamed("F")!.GetBehaviour<Fetcher>()!;

        host.Step();
        Assert.Equal("", fetcher.result);
        // The reply takes real time to come; frames go on meanwhile, as in the game.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A failed request ends the loop too, since Fetcher then puts the error in result; the 20
        // s limit only stops a hang.
        while (fetcher.result == "" && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.Equal((WebResult.Success, "selamat datang"), (fetcher.outcome, fetcher.result));
    }

    [Fact]
    public void SavesOnDiskOutliveTheWorldThatWroteThem()
    {
        using var host = HeadlessHost.FromLibrary(new ContentLibrary(), options: new HeadlessOptions { PrefsOnDisk = true });
        host.World.Prefs.SetString("gamedata1", "{\"poin\":3}");
        var file = Path.Combine(host.DataFolder!, DataFolders.PreferencesFileName);
        // Opened while the host still runs, so the value must have reached the file without
        // waiting for the host to close.
        var reopened = new FilePreferenceStore(file, new CapturingLog());
        Assert.Equal("{\"poin\":3}", reopened.GetString("gamedata1"));
    }
}
