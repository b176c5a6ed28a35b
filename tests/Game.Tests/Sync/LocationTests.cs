/*
 * Checks how LocationManager turns a geolocation answer into a stored region code and name, and
 * when it asks at all. The nested rig joins a world, an in-memory store and a FakeHttp whose
 * status, body or connection failure a test sets first. Start then creates the manager and steps
 * frames until no request is in flight, after which the test reads the store, the manager and the
 * addresses asked for. The manager acts as it starts, so whatever it should find must be in place
 * before Start is called.
 */
using System.Net;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Sync;

public class LocationTests
{
    private sealed class Rig : IDisposable
    {
        public readonly World w = new(1) { RethrowErrors = true };
        public readonly KeyValueStore store;
        public readonly FakeHttp http = new();
        public readonly WebRequests web;

        /// <summary>
        /// The manager is handed neither the store nor the requests; it reaches them through the
        /// world, so both are set as services before it is created.
        /// </summary>
        public Rig()
        {
            store = KeyValueStore.InMemory(w.Log);
            w.SetService(store);
            web = new WebRequests(w) { Handler = http };
            w.SetService(web);
        }

        /// <summary>
        /// The object is inactive while the component is added, so that serviceAddress is assigned
        /// before activation sets the manager going. StepUntilAnswered runs one more frame after
        /// the last request ends, so the answer has been handled on return.
        /// </summary>
        public LocationManager Start(string? address = "http://geo.test/")
        {
            var go = new GameObject(nameof(LocationManager));
            go.SetActive(false);
            var m = go.AddComponent<LocationManager>();
            m.serviceAddress = address;
            go.SetActive(true);
            FakeHttp.StepUntilAnswered(w, web);
            return m;
        }

        public void Dispose()
        {
            web.Dispose();
            w.Dispose();
        }
    }

    /// <summary>
    /// The US, BR and VN rows take the region: "CA" and "California" are stored. FR and DE take the
    /// country even though a region is given. A US answer whose regionName is empty or null falls
    /// back to "US" and "United States", so code and name change together.
    /// </summary>
    [Theory]
    [InlineData("US", "CA", "California", "United States", "CA", "California")]
    [InlineData("FR", "IDF", "Île-de-France", "France", "FR", "France")]
    [InlineData("US", "CA", "", "United States", "US", "United States")]
    [InlineData("US", "CA", null, "United States", "US", "United States")]
    [InlineData("BR", "SP", "São Paulo", "Brazil", "SP", "São Paulo")]
    [InlineData("VN", "HN", "Hanoi", "Vietnam", "HN", "Hanoi")]
    [InlineData("DE", "BY", "Bavaria", "Germany", "DE", "Germany")]
    public void A_large_country_names_its_region_and_any_other_its_country(string countryCode, string region, string? regionName,
        string country, string code, string name)
    {
        using var r = new Rig();
        r.http.body = Newtonsoft.Json.JsonConvert.SerializeObject(new { status = "success", country, countryCode, region, regionName, city = "x" });
        var m = r.Start();
        Assert.True(m.isReady);
        Assert.Equal(code, r.store.GetString(LocationManager.key_player_location_code));
        Assert.Equal(name, r.store.GetString(LocationManager.key_player_location_name));
        Assert.Equal(name, m.getLocation());
        // Assert.Single also proves that one request was made. The address given ends in a slash,
        // which must not be doubled before "json".
        Assert.Equal("http://geo.test/json?fields=status,country,countryCode,region,regionName", Assert.Single(r.http.Asked));
    }

    /// <summary>
    /// The 429 row carries a body that would succeed, so the status code alone must reject it. In
    /// the last row FakeHttp throws before it builds an answer, so the body plays no part. The
    /// manager still becomes ready in these cases, and leaves no key behind that could stop a later
    /// lookup.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, "{\"status\":\"fail\",\"message\":\"reserved range\"}", false)]
    [InlineData(HttpStatusCode.OK, "<html>not json</html>", false)]
    [InlineData(HttpStatusCode.OK, "", false)]
    [InlineData(HttpStatusCode.TooManyRequests, "{\"status\":\"success\",\"country\":\"France\",\"countryCode\":\"FR\"}", false)]
    [InlineData(HttpStatusCode.OK, "{}", true)]
    public void A_failed_or_unsuccessful_lookup_stores_nothing_and_the_next_start_asks_again(HttpStatusCode status, string body, bool connectionFails)
    {
        using var r = new Rig();
        r.http.status = status;
        r.http.body = body;
        r.http.failConnection = connectionFails;
        var m = r.Start();
        Assert.True(m.isReady);
        Assert.Null(m.getLocation());
        Assert.False(r.store.HasKey(LocationManager.key_player_location_code));
        Assert.False(r.store.HasKey(LocationManager.key_player_location_name));
    }

    [Fact]
    public void Once_a_location_is_stored_it_is_never_looked_up_again()
    {
        using var r = new Rig();
        // The name alone is stored, without a code, and that is enough to skip the request.
        r.store.SetString(LocationManager.key_player_location_name, "Bavaria");
        var m = r.Start();
        Assert.Empty(r.http.Asked);
        Assert.Equal("Bavaria", m.getLocation());
    }

    [Fact]
    public void With_no_service_address_the_location_stays_unknown_and_the_manager_is_ready()
    {
        using var r = new Rig();
        var m = r.Start(address: null);
        Assert.True(m.isReady);
        Assert.Empty(r.http.Asked);
        Assert.Null(m.getLocation());
    }

    [Fact]
    public void The_address_can_come_from_the_data_folders_services_file()
    {
        // Declared before the rig so that it is disposed after it, since locals with using are
        // disposed in reverse order.
        using var folder = new TempFolder();
        using var r = new Rig();
        r.w.SetService(new GameResources(dataFolder: folder.Path, log: r.w.Log));
        // This address has no trailing slash, yet the request below has the same form as for one
        // that does.
        File.WriteAllText(folder.File(DataFolderFiles.ServicesFile), "{\"geolocation_address\":\"http://geo.other\"}");
        r.http.body = "{\"status\":\"success\",\"country\":\"Spain\",\"countryCode\":\"ES\"}";
        var m = r.Start(address: null);
        Assert.Equal("http://geo.other/json?fields=status,country,countryCode,region,regionName", Assert.Single(r.http.Asked));
        Assert.Equal("Spain", m.getLocation());
    }

    /// <summary>
    /// The country code is FR, so the country is the name that would be stored, and each row puts
    /// an unfit one there. A semicolon, for example, separates the parts of a cloud path, as in
    /// "players;" followed by an id.
    /// </summary>
    [Theory]
    [InlineData("Rhône/Alpes")]
    [InlineData("A;coins\\,System.Int64\\,999")]
    [InlineData("x|y")]
    [InlineData("#1")]
    [InlineData("100%")]
    [InlineData("..")]
    [InlineData(" Lagos")]
    [InlineData("__id__")]
    [InlineData("tab\there")]
    public void A_name_that_cannot_be_a_document_id_is_not_stored(string unsafeName)
    {
        using var r = new Rig();
        r.http.body = Newtonsoft.Json.JsonConvert.SerializeObject(new { status = "success", country = unsafeName, countryCode = "FR" });
        var m = r.Start();
        Assert.Null(m.getLocation());
        Assert.False(r.store.HasKey(LocationManager.key_player_location_code));
        // The refusal must leave a trace in the log, not just an unknown location.
        Assert.Contains(r.w.Log.Entries, e => e.Message.Contains("cannot name a region document"));
    }

    /// <summary>
    /// Calls the check directly. Accents, apostrophes, ampersands, inner dots, brackets and
    /// non-Latin letters pass, while empty, null, a comma or a backslash fail.
    /// </summary>
    [Theory]
    [InlineData("California", true)]
    [InlineData("Île-de-France", true)]
    [InlineData("Baden-Württemberg", true)]
    [InlineData("Provence-Alpes-Côte d'Azur", true)]
    [InlineData("Trinidad & Tobago", true)]
    [InlineData("St. John's", true)]
    [InlineData("Ha Noi (Thu Do)", true)]
    [InlineData("東京都", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("a,b", false)]
    [InlineData("back\\slash", false)]
    public void Safe_ids_are_place_names(string? name, bool safe)
        => Assert.Equal(safe, LocationManager.IsSafeDocumentId(name));
}
