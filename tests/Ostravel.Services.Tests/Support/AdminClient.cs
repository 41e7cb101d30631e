/*
 * Drives the admin console in tests as one browser session. Requests share one HttpClient and its
 * cookie container, and GetAsync remembers the form token of each page that carries one. PostAsync
 * and PostFileAsync send that token along, so a page with a form has to be read before a post that
 * should be accepted. PostRawAsync and SendAsync add no token, which leaves the request entirely
 * to the test.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace Ostravel.Services.Tests.Support;

// A browser's part in the console over plain HTTP: its own cookies, no redirects followed, and the
// anti-forgery token of the last page it read put into every form it posts.
public sealed partial class AdminClient : IDisposable
{
    public const string Key = "test-admin-key-0123456789";

    // The hash of Key, made once: the key's hash is slow on purpose.
    public static readonly string KeyHash = Ostravel.Services.Admin.AdminKey.HashOf(Key, new byte[16], 10_000);

    public static Dictionary<string, string?> Settings() => new() { ["Admin:KeyHash"] = KeyHash };

    private readonly HttpClient _http;

    public AdminClient(TestService service)
    {
        Cookies = new CookieContainer();
        // Redirects stay visible as replies, which is how SignedInAsync can tell a successful
        // sign-in by its 302.
        _http = new HttpClient(new SocketsHttpHandler { CookieContainer = Cookies, AllowAutoRedirect = false })
        {
            BaseAddress = new Uri(service.Host.BaseUrl + "/"),
        };
    }

    public CookieContainer Cookies { get; }

    /// <summary>
    /// Empty until a page with the field has been read; pages without it leave the last token in
    /// place.
    /// </summary>
    public string FormToken { get; private set; } = "";

    public static async Task<AdminClient> SignedInAsync(TestService service)
    {
        var client = new AdminClient(service);
        var answer = await client.SignInAsync(Key);
        Assert.Equal(HttpStatusCode.Found, answer.Status);
        // Reads a page of the signed-in session, so that FormToken comes from there and no longer
        // from the sign-in form.
        await client.GetAsync("/admin");
        return client;
    }

    public async Task<Answer> SignInAsync(string key)
    {
        // The form is fetched first for its token and any cookies set with it.
        await GetAsync("/admin/sign-in");
        return await PostAsync("/admin/sign-in", ("key", key));
    }

    public async Task<Answer> GetAsync(string path)
    {
        // The leading slash is cut so that the path resolves below the base address, which ends in
        // one.
        using var response = await _http.GetAsync(path.TrimStart('/'));
        var answer = await Answer.ReadAsync(response);
        // The value is HTML-decoded, as a browser does before it submits a field.
        if (TokenField().Match(answer.Text) is { Success: true } match) FormToken = WebUtility.HtmlDecode(match.Groups[1].Value);
        return answer;
    }

    public Task<Answer> PostAsync(string path, params (string Name, string Value)[] fields) =>
        PostRawAsync(path, [("_csrf", FormToken), .. fields]);

    public async Task<Answer> PostRawAsync(string path, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var response = await _http.PostAsync(path.TrimStart('/'), content);
        return await Answer.ReadAsync(response);
    }

    // A form with one file, as the browser sends the house-ad form.
    public async Task<Answer> PostFileAsync(string path, string fileField, string fileName, byte[] file, params (string Name, string Value)[] fields)
    {
        using var content = new MultipartFormDataContent();
        content.Add(new StringContent(FormToken), "_csrf");
        foreach (var (name, value) in fields) content.Add(new StringContent(value), name);
        content.Add(new ByteArrayContent(file), fileField, fileName);
        using var response = await _http.PostAsync(path.TrimStart('/'), content);
        return await Answer.ReadAsync(response);
    }

    /// <summary>
    /// The caller owns the response and disposes it.
    /// </summary>
    public async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request) => await _http.SendAsync(request);

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// Matches only when value directly follows name, in double quotes; group 1 is the still
    /// encoded token.
    /// </summary>
    [GeneratedRegex("name=\"_csrf\" value=\"([^\"]*)\"")]
    private static partial Regex TokenField();
}
