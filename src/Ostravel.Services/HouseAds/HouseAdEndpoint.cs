/*
 * Serves the feed of active ads for a tag, counts clicks and delivers the ads' pictures, all out
 * of the store. HandleAsync reads the form and goes to FeedAsync or ClickAsync by the single field
 * it holds. The feed names picture addresses that lead clients back to PictureAsync. The handlers
 * note the kind of request in its RequestOutcome, and the class keeps no state between requests.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Ostravel.Services.Configuration;
using Ostravel.Services.Http;
using Ostravel.Services.Storage;

namespace Ostravel.Services.HouseAds;

// One address, two requests: "tag" asks for the feed, "idclicked" reports a click.
public sealed class HouseAdEndpoint(IServiceStore store, ServiceSettings settings, PublicAddress address)
{
    public const string Path = "/treskel/treskeladovrin.php";
    public const string PicturePath = "/treskel/pictures";

    private static readonly JsonWriterOptions JsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public async Task<IResult> HandleAsync(HttpContext context)
    {
        var log = RequestOutcome.Of(context);
        log.Kind = "houseads";
        var (form, error) = await FormBody.ReadAsync(context, settings.MaxRequestBodyBytes);
        if (form is null) return error!;
        // The count makes a form with both fields, or with an extra one, fall through to the 400
        // below.
        if (form.Has("tag") && form.Names.Count == 1) return await FeedAsync(context, form.Get("tag")!);
        if (form.Has("idclicked") && form.Names.Count == 1) return await ClickAsync(context, form.Get("idclicked")!);
        return Reply.Error(context, StatusCodes.Status400BadRequest, "expected exactly one field, \"tag\" or \"idclicked\"");
    }

    private async Task<IResult> FeedAsync(HttpContext context, string tag)
    {
        var log = RequestOutcome.Of(context);
        log.Kind = "feed";
        if (FieldRules.CheckName(context, "tag", tag, settings.HouseAds.MaxTagLength) is { } badTag) return badTag;
        log.Game = tag;
        var ads = await store.ActiveAdsAsync(tag);
        // Asked for during a request, not in the constructor: the endpoint is created while routes
        // are mapped, before the server has a listening address to resolve.
        var baseUrl = address.BaseUrl;
        using var json = new MemoryStream();
        // The writer buffers, so it must be disposed before json.ToArray() is called, or the end
        // of the document would be missing.
        using (var writer = new Utf8JsonWriter(json, JsonOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("adsdata");
            foreach (var ad in ads)
            {
                // The ads command refuses such links; one that reached the store some other way would shift the fields.
                if (ad.Link.Contains('#')) continue;
                // For ad 7 with a PNG picture the entry is the link, "#", a picture address ending
                // in "/7.png", "#" and "7".
                writer.WriteStringValue($"{ad.Link}#{PictureUrl(baseUrl, ad)}#{ad.Id.ToString(CultureInfo.InvariantCulture)}");
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        log.Outcome = $"ok, {ads.Count} ads";
        return Results.Bytes(json.ToArray(), "application/json; charset=utf-8");
    }

    private async Task<IResult> ClickAsync(HttpContext context, string value)
    {
        RequestOutcome.Of(context).Kind = "click";
        // Digits only: a sign, a space or a number beyond the range of a long gets a 400, while a
        // well-formed id the store does not know gets a 404.
        if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            return Reply.Error(context, StatusCodes.Status400BadRequest, "field \"idclicked\" must be a decimal ad id");
        if (!await store.CountClickAsync(id))
            return Reply.Error(context, StatusCodes.Status404NotFound, $"no house ad with id {id}");
        return Reply.Text(context, "click counted");
    }

    public async Task<IResult> PictureAsync(HttpContext context, string file)
    {
        var log = RequestOutcome.Of(context);
        log.Kind = "picture";
        // Whatever follows the first dot is ignored: "12.png", "12.jpg" and "12" all ask for ad
        // 12, and the content type comes from the store. ".png" leaves an empty id, which fails to
        // parse and gets a 404.
        var dot = file.IndexOf('.');
        var idText = dot < 0 ? file : file[..dot];
        if (!long.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            return Reply.Error(context, StatusCodes.Status404NotFound, "no such picture");
        var picture = await store.FindPictureAsync(id);
        if (picture is null) return Reply.Error(context, StatusCodes.Status404NotFound, "no such picture");
        log.Outcome = "ok";
        // An ad's picture never changes once stored.
        context.Response.Headers.CacheControl = "public, max-age=86400";
        return Results.Bytes(picture.Bytes, picture.ContentType);
    }

    private static string PictureUrl(string baseUrl, HouseAd ad) =>
        $"{baseUrl}{PicturePath}/{ad.Id.ToString(CultureInfo.InvariantCulture)}.{HouseAdRules.Extension(ad.PictureType)}";
}
