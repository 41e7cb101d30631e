namespace Ostravel.Engine.Platform;

// What a finished exchange produced, made off the main thread and applied to its request in Pump.
internal sealed record WebCompletion(WebResult Result, long StatusCode, string Error, byte[] Bytes, Picture? Picture)
{
    public static WebCompletion Failed(WebResult result, string error) => new(result, 0, error, [], null);

    // Classifies a reply that arrived: 2xx is success, anything else a protocol error with the status
    // line as its text. A picture request whose body does not decode is a data processing error.
    public static WebCompletion FromReply(string url, bool wantsPicture, long status, string statusLine, byte[] body)
    {
        if (status is < 200 or > 299)
        {
            return new WebCompletion(WebResult.ProtocolError, status, statusLine, body, null);
        }

        if (!wantsPicture)
        {
            return new WebCompletion(WebResult.Success, status, "", body, null);
        }

        try
        {
            return new WebCompletion(WebResult.Success, status, "", body, Picture.Decode(body, url));
        }
        catch (FormatException e)
        {
            return new WebCompletion(WebResult.DataProcessingError, status, e.Message, body, null);
        }
    }
}
