using System.Globalization;
using Caprivolt.Engine;
using Newtonsoft.Json;

namespace Caprivolt.Game.Core;

/// <summary>
/// The player's country, or region within a large country, looked up once per installation from an
/// IP-geolocation web service. Only a name that is safe as a cloud document id is ever stored.
/// </summary>
public sealed class LocationManager : ReadyServiceManager<LocationManager>
{
    /// <summary>Countries for which the region is used instead of the country.</summary>
    public static readonly IReadOnlyList<string> big_countries =
        ["US", "BR", "CN", "IN", "RU", "ID", "PK", "NG", "BD", "MX", "JP", "ET", "PH", "EG", "VN"];

    public const string key_player_location_code = "key_player_location_code";
    public const string key_player_location_name = "key_player_location_name";

    /// <summary>Path and query asked of the service, after its base address.</summary>
    public const string request_path = "json?fields=status,country,countryCode,region,regionName";

    /// <summary>The setting in the data folder's services file that names the service's base address.</summary>
    public const string address_setting = "geolocation_address";

    public const float request_timeout_seconds = 10f;

    /// <summary>Longest location accepted, in characters.</summary>
    public const int max_location_length = 100;

    /// <summary>The service's answer; other fields are ignored.</summary>
    public sealed class LocationGO
    {
        public string? status;
        public string? country;
        public string? countryCode;
        public string? region;
        public string? regionName;
    }

    /// <summary>
    /// The service's base address (a setting). When null at creation it is read from the data folder's
    /// services file; when still unset the lookup answers as if offline.
    /// </summary>
    public string? serviceAddress;

    /// <summary>The request in flight, if any.</summary>
    public WebRequest? request { get; private set; }

    protected override void OnCreated()
    {
        if (Prefs.HasKey(key_player_location_name)) return;
        serviceAddress ??= DataFolderFiles.ServiceSetting(address_setting);
        StartLookup();
    }

    protected override void Start() => MarkReady();

    /// <summary>The stored location name, or null until a lookup has succeeded.</summary>
    public string? getLocation() => Prefs.HasKey(key_player_location_name) ? Prefs.GetString(key_player_location_name) : null;

    private void StartLookup()
    {
        if (string.IsNullOrWhiteSpace(serviceAddress))
        {
            world.Log.Info("location: no geolocation service set; location stays unknown");
            return;
        }
        var address = serviceAddress.EndsWith('/') ? serviceAddress : serviceAddress + "/";
        request = world.Service<WebRequests>().GetText(address + request_path, OnAnswer, request_timeout_seconds);
    }

    private void OnAnswer(WebRequest r)
    {
        request = null;
        if (!r.succeeded)
        {
            world.Log.Info($"location: lookup failed ({r.error}); asked again at the next start");
            return;
        }
        LocationGO? answer;
        try
        {
            answer = JsonConvert.DeserializeObject<LocationGO>(r.text ?? "");
        }
        catch (JsonException e)
        {
            world.Log.Warning($"location: the service's answer cannot be read ({e.Message})");
            return;
        }
        if (answer is null || answer.status != "success")
        {
            world.Log.Info($"location: the service answered status '{answer?.status}'");
            return;
        }
        Take(answer);
    }

    /// <summary>The country's code and name, or for a large country with a region, the region's.</summary>
    private void Take(LocationGO a)
    {
        bool useRegion = a.countryCode is not null && big_countries.Contains(a.countryCode) && !string.IsNullOrEmpty(a.regionName);
        var code = useRegion ? a.region : a.countryCode;
        var name = useRegion ? a.regionName : a.country;
        if (!IsSafeDocumentId(name))
        {
            world.Log.Warning($"location: the service's name '{name}' cannot name a region document; not stored");
            return;
        }
        Prefs.SetString(key_player_location_code, code ?? "");
        Prefs.SetString(key_player_location_name, name!);
        Prefs.Save();
    }

    /// <summary>
    /// True when <paramref name="id"/> can be a cloud document id and a path segment as it stands:
    /// letters (any script, with their accents), digits, spaces and the punctuation of place names
    /// (- ' . ( ) &amp;), no leading or trailing space, not "." or "..", at most
    /// <see cref="max_location_length"/> characters. Anything that would split or break a path
    /// (/ ; | # % \ , and control characters) is refused.
    /// </summary>
    public static bool IsSafeDocumentId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > max_location_length) return false;
        if (id is "." or "..") return false;
        if (char.IsWhiteSpace(id[0]) || char.IsWhiteSpace(id[^1])) return false;
        if (id.StartsWith("__", StringComparison.Ordinal) && id.EndsWith("__", StringComparison.Ordinal)) return false;
        foreach (var c in id)
        {
            if (char.IsLetterOrDigit(c) || c is ' ' or '-' or '\'' or '.' or '(' or ')' or '&') continue;
            var cat = CharUnicodeInfo.GetUnicodeCategory(c);
            if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark) continue;
            return false;
        }
        return true;
    }
}
