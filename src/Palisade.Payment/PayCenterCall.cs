/*
 * Turns the device's time zone into text: a region name when the zone's standard name is a listed
 * abbreviation, otherwise whatever stands in the first parentheses of its display name. A read of
 * the property tries the cache first, then picks a zone and passes its two names to the resolver,
 * which fills the cache only on a table match.
 */
using Palisade.Engine;
using Palisade.Net;

namespace Palisade.Payment;

/// <summary>The device's time zone as a region name the payment centre knows.</summary>
public static class PayCenterCall
{
    /// <summary>
    /// Keys match exactly, case included, so "CET" gives Europe/Paris while a long name such as
    /// "Central European Standard Time" misses and falls to the display name.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> timezoneNames = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["ADT"] = "America/Halifax", ["AKDT"] = "America/Juneau", ["AKST"] = "America/Juneau", ["ART"] = "America/Argentina/Buenos_Aires",
        ["AST"] = "America/Halifax", ["BDT"] = "Asia/Dhaka", ["BRST"] = "America/Sao_Paulo", ["BRT"] = "America/Sao_Paulo",
        ["BST"] = "Europe/London", ["CAT"] = "Africa/Harare", ["CDT"] = "America/Chicago", ["CEST"] = "Europe/Paris",
        ["CET"] = "Europe/Paris", ["CLST"] = "America/Santiago", ["CLT"] = "America/Santiago", ["COT"] = "America/Bogota",
        ["CST"] = "America/Chicago", ["EAT"] = "Africa/Addis_Ababa", ["EDT"] = "America/New_York", ["EEST"] = "Europe/Istanbul",
        ["EET"] = "Europe/Istanbul", ["EST"] = "America/New_York", ["GMT"] = "GMT", ["GST"] = "Asia/Dubai",
        ["HKT"] = "Asia/Hong_Kong", ["HST"] = "Pacific/Honolulu", ["ICT"] = "Asia/Bangkok", ["IRST"] = "Asia/Tehran",
        ["IST"] = "Asia/Calcutta", ["JST"] = "Asia/Tokyo", ["KST"] = "Asia/Seoul", ["MDT"] = "America/Denver",
        ["MSD"] = "Europe/Moscow", ["MSK"] = "Europe/Moscow", ["MST"] = "America/Denver", ["NZDT"] = "Pacific/Auckland",
        ["NZST"] = "Pacific/Auckland", ["PDT"] = "America/Los_Angeles", ["PET"] = "America/Lima", ["PHT"] = "Asia/Manila",
        ["PKT"] = "Asia/Karachi", ["PST"] = "America/Los_Angeles", ["SGT"] = "Asia/Singapore", ["UTC"] = "UTC",
        ["WAT"] = "Africa/Lagos", ["WEST"] = "Europe/Lisbon", ["WET"] = "Europe/Lisbon", ["WIT"] = "Asia/Jakarta",
    };

    private static readonly WorldLocal<Cache> Cached = new(() => new Cache());

    public static string Timezone
    {
        get
        {
            var cache = Cached.Value;
            // Empty means nothing is stored yet; once a region is, later reads skip the zone
            // lookup and its log lines.
            if (cache.timezone.Length > 0)
            {
                return cache.timezone;
            }
            // Without a current world there is no platform device to ask, so the system's local
            // zone stands in.
            var zone = World.HasCurrent ? World.Current.Platform.Device.TimeZone : TimeZoneInfo.Local;
            return Resolve(zone.StandardName, zone.DisplayName, cache);
        }
    }

    internal static string Resolve(string standardName, string displayName, Cache cache)
    {
        NetLog.Log("def timezone = " + standardName + "/" + displayName);
        if (timezoneNames.TryGetValue(standardName, out var region))
        {
            cache.timezone = region;
            NetLog.Log("use timezone = " + region);
            return region;
        }
        var open = displayName.IndexOf('(', StringComparison.Ordinal);
        // Searching from past the opening bracket keeps close above open, so the slice below
        // cannot have a negative length.
        var close = open < 0 ? -1 : displayName.IndexOf(')', open + 1);
        if (close < 0)
        {
            // Without a bracket pair the result is the cache as it stands, which is empty when
            // called from Timezone.
            return cache.timezone;
        }
        // "(UTC+01:00) Amsterdam" has its brackets at 0 and 10, so characters 1 to 9 give
        // "UTC+01:00". This is returned without being cached.
        var offset = displayName[(open + 1)..close];
        NetLog.Log("use timezone = " + offset);
        return offset;
    }

    internal sealed class Cache
    {
        public string timezone = "";
    }
}
