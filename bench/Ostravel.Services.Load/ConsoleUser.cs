/*
 * Loads a web console as one signed-in browser session. RunAsync fetches the sign-in form, posts
 * its token back with the key, then requests the pages round robin on the same client, so the
 * session's cookies go with each request. Answers are tallied in PagesRead and Failures, which
 * keep adding up if RunAsync is called again.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;

namespace Ostravel.Services.Load;

// An operator at the console: signed in once, then reading its pages in turn at a steady pace
// (pagesPerSecond; 0: as fast as answers come) until stopped.
public sealed partial class ConsoleUser
{
    public const string Key = "load-admin-key-0123456789";

    public static readonly string KeyHash = Ostravel.Services.Admin.AdminKey.HashOf(Key, new byte[16], 10_000);

    private static readonly string[] Pages =
        ["/admin", "/admin/ads", "/admin/boards", "/admin/board?game=vintarosk&period=all", "/admin/board?game=vintarosk&period=week",
         "/admin/players?q=Budi", "/admin/settings"];

    public long PagesRead { get; private set; }
    public long Failures { get; private set; }

    public async Task RunAsync(string baseUrl, double pagesPerSecond, CancellationToken stop)
    {
        // Redirects are not followed, so a successful sign-in is seen as 302 Found, and a page
        // that redirects counts as a failure instead of as the page it leads to.
        using var http = new HttpClient(new SocketsHttpHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false, UseProxy = false })
        {
            BaseAddress = new Uri(baseUrl + "/"),
        };
        var signInPage = await http.GetStringAsync("admin/sign-in", stop);
        var token = TokenField().Match(signInPage).Groups[1].Value;
        using (var signIn = await http.PostAsync("admin/sign-in", new FormUrlEncodedContent([new("_csrf", token), new("key", Key)]), stop))
        {
            if (signIn.StatusCode != HttpStatusCode.Found) throw new InvalidOperationException($"console sign-in failed: {signIn.StatusCode}");
        }
        var interval = pagesPerSecond > 0 ? TimeSpan.FromSeconds(1 / pagesPerSecond) : TimeSpan.Zero;
        var next = Stopwatch.GetTimestamp();
        for (var i = 0; !stop.IsCancellationRequested; i++)
        {
            try
            {
                using var response = await http.GetAsync(Pages[i % Pages.Length], stop);
                await response.Content.ReadAsByteArrayAsync(stop);
                if (response.StatusCode == HttpStatusCode.OK) PagesRead++;
                else Failures++;
                if (interval > TimeSpan.Zero)
                {
                    // The schedule advances from the previous due time, not from when the answer
                    // came, so a slow page is made up for. At 5 pages per second the step is 0.2
                    // s; after a 0.3 s answer the wait is negative and the next request goes out
                    // at once.
                    next += (long)(interval.TotalSeconds * Stopwatch.Frequency);
                    var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
                    if (wait > TimeSpan.Zero) await Task.Delay(wait, stop);
                }
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
    }

    [GeneratedRegex("name=\"_csrf\" value=\"([^\"]*)\"")]
    private static partial Regex TokenField();
}
