using System.Text.Json;
using Fipple.Engine.Resources;

/// <summary>
/// Reads the packaged house ads ("Ads/house_ads.json": ad units, each with a format and its ads). Safe to
/// call from any thread; every problem comes back as an <see cref="AdError"/>, never as an exception.
/// </summary>
public static class HouseAdsCatalogue
{
    /// <summary>The resource name of the ads file.</summary>
    public const string ResourceName = "Ads/house_ads";

    /// <summary>The ads of one unit of the given format ("banner" or "interstitial"), or why there are none.</summary>
    public static (IReadOnlyList<HouseAd>? Ads, AdError? Error) LoadUnit(ResourceStore resources, string unitId, string format)
    {
        string? json;
        try { json = resources.LoadText(ResourceName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, new AdError($"The ads file {ResourceName}.json cannot be read: {e.Message}"));
        }
        if (json == null) return (null, new AdError($"The ads file {ResourceName}.json is missing."));
        try
        {
            using var document = JsonDocument.Parse(json);
            foreach (var unit in document.RootElement.GetProperty("units").EnumerateArray())
            {
                if (unit.GetProperty("id").GetString() != unitId) continue;
                if (unit.GetProperty("format").GetString() != format)
                    return (null, new AdError($"The ad unit '{unitId}' is not a {format} unit."));
                var ads = new List<HouseAd>();
                foreach (var ad in unit.GetProperty("ads").EnumerateArray())
                    ads.Add(new HouseAd(ad.GetProperty("title").GetString() ?? "", ad.GetProperty("text").GetString() ?? ""));
                if (ads.Count == 0) return (null, new AdError($"The ad unit '{unitId}' has no ads."));
                return (ads, null);
            }
            return (null, new AdError($"The ads file has no ad unit '{unitId}'."));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            return (null, new AdError($"The ads file {ResourceName}.json is damaged: {e.Message}"));
        }
    }
}
