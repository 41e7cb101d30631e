namespace Ostravel.Services.Admin;

// A console request that passed the session check (and, for a form, the anti-forgery check).
public sealed class AdminRequest(HttpContext context, string formToken, IFormCollection? form)
{
    public HttpContext Context { get; } = context;

    // For the forms of the page being made.
    public string FormToken { get; } = formToken;

    public IFormCollection Form => form ?? throw new InvalidOperationException("a page request has no form");

    public string Field(string name) => form?[name].ToString() ?? "";

    public string Query(string name) => Context.Request.Query[name].ToString();
}
