using System.Text.Json;
using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.Ads;

/// <summary>The house-ad feed: one "link#image#id" text per ad.</summary>
public sealed class YalvoAdsData : ISettingRecord
{
    public string[] adsdata = [];

    /// <summary>The feed in a reply body; a body without "adsdata" is an empty feed. Null, with the reason, when the body is not such a JSON object.</summary>
    public static YalvoAdsData? FromJson(string text, out string problem)
    {
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"the reply is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return null;
            }
            if (!doc.RootElement.TryGetProperty("adsdata", out var list) || list.ValueKind == JsonValueKind.Null)
                return new YalvoAdsData();
            if (list.ValueKind != JsonValueKind.Array)
            {
                problem = "\"adsdata\" is not an array";
                return null;
            }
            var entries = new List<string>();
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String)
                {
                    problem = $"\"adsdata\" holds a {item.ValueKind.ToString().ToLowerInvariant()}, not a text";
                    return null;
                }
                entries.Add(item.GetString()!);
            }
            return new YalvoAdsData { adsdata = [.. entries] };
        }
        catch (JsonException e)
        {
            problem = $"the reply is not JSON ({e.Message})";
            return null;
        }
    }
}
