/*
 * Serves the admin page for house ads and the form posts that change them. Map ties one page and
 * five actions to the console; ListAsync renders the ads as a table whose forms and buttons post
 * back to those actions. Each action reads its fields, refuses bad input with a status and a
 * reason, makes one store call and ends in AdminConsole.Done with a log text and a note key. No
 * ads are kept here between requests: the store holds them, and the limits come from the settings
 * and HouseAdRules.
 */
using System.Globalization;
using System.Text;
using Ostravel.Services.Configuration;
using Ostravel.Services.HouseAds;
using Ostravel.Services.Http;
using Ostravel.Services.Storage;
using static Ostravel.Services.Admin.AdminHtml;

namespace Ostravel.Services.Admin;

// House ads: the list in feed order with pictures and clicks; add, edit, enable or disable, reorder, remove.
public sealed class AdminAdsPages(IServiceStore store, ServiceSettings settings)
{
    /// <summary>
    /// Serves as the list's route and as the page each action names to Done.
    /// </summary>
    private const string PagePath = "/admin/ads";

    public void Map(AdminConsole console, IEndpointRouteBuilder routes)
    {
        console.MapPage(routes, PagePath, ListAsync);
        // Room for the picture and the form's few fields around it.
        console.MapAction(routes, "/admin/ads/add", AddAsync, settings.HouseAds.MaxPictureBytes + 16 * 1024L);
        // These forms carry only short fields, so they pass no size limit of their own.
        console.MapAction(routes, "/admin/ads/edit", EditAsync);
        console.MapAction(routes, "/admin/ads/active", SetActiveAsync);
        console.MapAction(routes, "/admin/ads/move", MoveAsync);
        console.MapAction(routes, "/admin/ads/remove", RemoveAsync);
    }

    /// <summary>
    /// OrderBy is a stable sort, so ads with the same tag keep the order in which the store
    /// returned them; sorting by tag alone must not disturb it. Ordinal comparison puts "Zoo"
    /// before "apple".
    /// </summary>
    private async Task ListAsync(AdminRequest request)
    {
        // Each tag is a feed of its own: its ads together, in their feed order.
        var ads = (await store.AllAdsAsync()).OrderBy(ad => ad.Tag, StringComparer.Ordinal).ToList();
        var t = request.FormToken;
        var body = new StringBuilder();
        body.Append("<h2>Add a house ad</h2><div class=\"card\"><form method=\"post\" action=\"/admin/ads/add\" enctype=\"multipart/form-data\" class=\"row\" id=\"add-ad\">")
            .Append(Token(t))
            .Append("<label>Tag<input type=\"text\" name=\"tag\" id=\"new-tag\" required maxlength=\"").Append(settings.HouseAds.MaxTagLength).Append("\" placeholder=\"yalvo\"></label>")
            .Append("<label>Link<input type=\"url\" name=\"link\" id=\"new-link\" required maxlength=\"").Append(HouseAdRules.MaxLinkLength).Append("\" placeholder=\"https://\"></label>")
            .Append("<label>Picture (PNG or JPEG, up to ").Append(settings.HouseAds.MaxPictureBytes / 1024).Append(" KiB, ").Append(HouseAdRules.MaxPictureSide)
            .Append(" px a side)<input type=\"file\" name=\"picture\" id=\"new-picture\" accept=\"image/png,image/jpeg\" required data-preview=\"new-preview\"></label>")
            .Append("<img id=\"new-preview\" class=\"preview\" alt=\"\">")
            .Append("<button type=\"submit\" class=\"primary\" id=\"add-ad-submit\">Add</button></form></div>");

        body.Append("<h2>By tag, in feed order</h2>");
        if (ads.Count == 0)
        {
            body.Append("<p class=\"muted\">No house ads.</p>");
        }
        else
        {
            body.Append("<table id=\"ads\"><tr><th>Picture</th><th class=\"num\">Id</th><th>Tag and link</th><th class=\"num\">Clicks</th><th>In feed</th><th>Order</th><th></th></tr>");
            foreach (var ad in ads)
            {
                // Written as plain invariant digits because IdAsync accepts nothing else when the
                // forms post it back; group separators, for example, would be refused.
                var id = ad.Id.ToString(CultureInfo.InvariantCulture);
                // The Enable/Disable button posts the wanted state, not a toggle: an active ad
                // sends active=0, so pressing it again on an outdated page does not switch the ad
                // back on. The arrows post a step of -1 for up and 1 for down, and every form
                // carries the form token.
                body.Append("<tr id=\"ad-").Append(id).Append("\"><td><img class=\"thumb\" alt=\"picture of ad ").Append(id).Append("\" src=\"")
                    .Append(HouseAdEndpoint.PicturePath).Append('/').Append(id).Append('.').Append(HouseAdRules.Extension(ad.PictureType)).Append("\"></td>")
                    .Append("<td class=\"num\">").Append(id).Append("</td><td>")
                    .Append("<form method=\"post\" action=\"/admin/ads/edit\" class=\"row\">").Append(Token(t))
                    .Append("<input type=\"hidden\" name=\"id\" value=\"").Append(id).Append("\">")
                    .Append("<label>Tag<input type=\"text\" name=\"tag\" value=\"").Append(E(ad.Tag)).Append("\" required></label>")
                    .Append("<label>Link<input type=\"url\" name=\"link\" value=\"").Append(E(ad.Link)).Append("\" required></label>")
                    .Append("<button type=\"submit\">Save</button></form></td>")
                    .Append("<td class=\"num\">").Append(ad.Clicks.ToString("N0", CultureInfo.InvariantCulture)).Append("</td><td>")
                    .Append(ad.Active ? "yes " : "<span class=\"muted\">no</span> ")
                    .Append(Button("/admin/ads/active", ad.Active ? "Disable" : "Enable", t, fields: [("id", id), ("active", ad.Active ? "0" : "1")]))
                    .Append("</td><td>")
                    .Append(Button("/admin/ads/move", "↑", t, fields: [("id", id), ("step", "-1")]))
                    .Append(Button("/admin/ads/move", "↓", t, fields: [("id", id), ("step", "1")]))
                    .Append("</td><td>")
                    .Append(Button("/admin/ads/remove", "Remove", t, $"Remove house ad {id} for good?", "danger", ("id", id)))
                    .Append("</td></tr>");
            }
            body.Append("</table>");
        }
        await AdminConsole.HtmlAsync(request.Context, Page("House ads", PagePath, body.ToString(), t, AdminConsole.Note(request)));
    }

    private async Task AddAsync(AdminRequest request)
    {
        // Trimmed before the checks, so the length limits count what will be stored and a tag of
        // spaces alone is refused as empty.
        var tag = request.Field("tag").Trim();
        var link = request.Field("link").Trim();
        var file = request.Form.Files.GetFile("picture");
        // The link is checked only when the tag has passed, so the reply names one problem at a
        // time.
        if ((TagProblem(tag) ?? HouseAdRules.LinkProblem(link)) is { } problem)
        {
            await AdminConsole.RefuseAsync(request.Context, StatusCodes.Status400BadRequest, problem);
            return;
        }
        if (file is null || file.Length == 0)
        {
            await AdminConsole.RefuseAsync(request.Context, StatusCodes.Status400BadRequest, "choose a picture (PNG or JPEG)");
            return;
        }
        // The route's limit covers the whole form and leaves 16 KiB of slack, so a slightly
        // oversized picture can still get this far. With a limit of 102400 bytes, the request may
        // have 118784, and a picture of 110000 is refused here.
        if (file.Length > settings.HouseAds.MaxPictureBytes)
        {
            await AdminConsole.RefuseAsync(request.Context, StatusCodes.Status413PayloadTooLarge,
                $"the picture has {file.Length} bytes, more than HouseAds:MaxPictureBytes ({settings.HouseAds.MaxPictureBytes})");
            return;
        }
        // The picture is held in memory whole; the checks above keep this array between 1 byte and
        // the configured maximum. ReadExactlyAsync throws if the stream ends early, so a partly
        // filled array is never stored.
        var picture = new byte[file.Length];
        await using (var stream = file.OpenReadStream()) await stream.ReadExactlyAsync(picture);
        // The type comes from the bytes themselves, not from the file name or the content type the
        // browser sent. It is relied on to be non-null whenever no problem is returned.
        var (type, pictureProblem) = HouseAdRules.CheckPicture(picture);
        if (pictureProblem is not null)
        {
            await AdminConsole.RefuseAsync(request.Context, StatusCodes.Status400BadRequest, $"the picture \"{file.FileName}\" {pictureProblem}");
            return;
        }
        var id = await store.AddAdAsync(new NewHouseAd(tag, link, picture, type!));
        // Set only once the ad is stored, so a refused upload records no tag in the request's
        // outcome.
        RequestOutcome.Of(request.Context).Game = FormBody.Shorten(tag);
        AdminConsole.Done(request, $"added house ad {id}", PagePath, "ad-added");
    }

    private async Task EditAsync(AdminRequest request)
    {
        // On a bad id, IdAsync has already written the refusal, so returning is all that is left
        // to do; the actions below depend on this too.
        if (await IdAsync(request) is not { } id) return;
        var tag = request.Field("tag").Trim();
        var link = request.Field("link").Trim();
        if ((TagProblem(tag) ?? HouseAdRules.LinkProblem(link)) is { } problem)
        {
            await AdminConsole.RefuseAsync(request.Context, StatusCodes.Status400BadRequest, problem);
            return;
        }
        // Only tag and link are passed on; this form has no way to replace a picture. A false
        // result still counts as done, but with the note "nothing".
        var changed = await store.UpdateAdAsync(id, tag, link);
        AdminConsole.Done(request, $"edited house ad {id}", PagePath, changed ? "ad-saved" : "nothing");
    }

    private async Task SetActiveAsync(AdminRequest request)
    {
        if (await IdAsync(request) is not { } id) return;
        // Any value other than "1", a missing field included, disables the ad.
        var active = request.Field("active") == "1";
        var changed = await store.SetAdActiveAsync(id, active);
        // The unchanged case is tested first, so "ad-enabled" and "ad-disabled" appear only when
        // the store reports a change.
        AdminConsole.Done(request, $"{(active ? "enabled" : "disabled")} house ad {id}", PagePath, !changed ? "nothing" : active ? "ad-enabled" : "ad-disabled");
    }

    private async Task MoveAsync(AdminRequest request)
    {
        if (await IdAsync(request) is not { } id) return;
        // Only "-1" moves the ad up; any other value counts as one step down, so the store
        // receives no step but -1 or 1.
        var step = request.Field("step") == "-1" ? -1 : 1;
        var moved = await store.MoveAdAsync(id, step);
        AdminConsole.Done(request, $"moved house ad {id}", PagePath, moved ? "ad-moved" : "nothing");
    }

    private async Task RemoveAsync(AdminRequest request)
    {
        if (await IdAsync(request) is not { } id) return;
        var removed = await store.RemoveAdAsync(id);
        AdminConsole.Done(request, $"removed house ad {id}", PagePath, removed ? "ad-removed" : "nothing");
    }

    /// <summary>
    /// Returns the posted id, or null after answering with status 400. NumberStyles.None allows
    /// digits only: "7" passes, while "-7", "+7", " 7", an empty field and numbers too large for a
    /// long are refused. Whether an ad with that id exists is not checked here.
    /// </summary>
    private static async Task<long?> IdAsync(AdminRequest request)
    {
        if (long.TryParse(request.Field("id"), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return id;
        await AdminConsole.RefuseAsync(request.Context, StatusCodes.Status400BadRequest, "field \"id\" must be a house ad's id");
        return null;
    }

    /// <summary>
    /// Gives the refusal text, or null for a usable tag. The add form's maxlength only guides the
    /// browser and the edit form has none, so this is where the server enforces the limit for both.
    /// </summary>
    private string? TagProblem(string tag) =>
        tag.Length == 0 || tag.Length > settings.HouseAds.MaxTagLength || !WireText.IsClean(tag)
            ? $"tag: 1 to {settings.HouseAds.MaxTagLength} characters without \",\", \"@\" or control characters"
            : null;
}
