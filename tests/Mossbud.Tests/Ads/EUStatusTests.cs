/*
 * Checks how the game learns whether a user counts as being in the EU: one web request, its stored
 * answer, and the status derived from it. The check already runs while AdWorld is constructed, so
 * replies, remote values and prefs are given to the constructor and most tests assert straight
 * afterwards. A usable reply is stored under IS_EU_KEY and ends the requests; a failure stores
 * nothing, is reported in an AdGDPR event and is tried again after sixty seconds.
 */
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Utilities;
using Mossbud.Ads;
using Mossbud.Platform;

namespace Mossbud.Tests.Ads;

public class EUStatusTests
{
    static HttpReply Ok(string body) => new(200, body);
    const string NotInArea = "{\"is_request_in_eea_or_unknown\":false}";

    [Fact]
    public void A_reply_outside_the_area_is_stored_and_the_status_follows_the_remote_switch()
    {
        using var w = new AdWorld(gdprReply: Ok(NotInArea), beforeBuild: () => MossbudAdsHelper.PublisherId = "pub&x=1");
        // The default of -1 tells a stored "no" (0) from no answer at all.
        Assert.Equal(0, Prefs.GetInt(AdManager.IS_EU_KEY, -1));
        var gdpr = Assert.Single(w.Events("AdGDPR"));
        Assert.Equal(false, gdpr!["isEU"]);
        Assert.Equal("", gdpr["error"]);
        // The stored answer is 0, yet the status is Yes, because without a remote value GDPRAsEU
        // counts as on.
        Assert.Equal(AdManager.EUStat.Yes, AdManager.GetUserEUStatus());
        Assert.Contains(w.H.LogSink.Lines, l => l.message.Contains("GDPR Received: " + NotInArea));
        // The publisher id cannot change the query.
        var uri = Assert.Single(w.Http.Requests);
        // Escaping turns "&" into %26 and "=" into %3D, so "pub&x=1" stays one value of pubs
        // instead of adding a parameter x.
        Assert.Equal("https://config.example.test/getconfig/pubvendors?es=2&plat=android&v=1.0.5&pubs=pub%26x%3D1", uri.AbsoluteUri);
    }

    [Fact]
    public void GDPRAsEU_off_turns_a_stored_no_into_No()
    {
        using var w = new AdWorld(gdprReply: Ok(NotInArea), remote: new() { ["GDPRAsEU"] = "false" });
        Assert.Equal(AdManager.EUStat.No, AdManager.GetUserEUStatus());
    }

    [Theory]
    [InlineData("{\"is_request_in_eea_or_unknown\":true}", 1)]
    [InlineData("{\"other\":1}", 0)]
    public void A_successful_reply_is_stored(string body, int stored)
    {
        using var w = new AdWorld(gdprReply: Ok(body));
        // A readable object without the expected field is stored as 0, the same as an explicit
        // false.
        Assert.Equal(stored, Prefs.GetInt(AdManager.IS_EU_KEY, -1));
        Assert.Single(w.Http.Requests);
    }

    [Fact]
    public void A_refused_connection_is_reported_and_retried_sixty_seconds_later()
    {
        using var w = new AdWorld();
        Assert.Single(w.Http.Requests);
        var gdpr = Assert.Single(w.Events("AdGDPR"));
        // The event says false although nothing is known yet; the error text and the status
        // Waiting mark the answer as missing.
        Assert.Equal(false, gdpr!["isEU"]);
        Assert.Equal("Cannot connect to destination host", gdpr["error"]);
        Assert.Equal(AdManager.EUStat.Waiting, AdManager.GetUserEUStatus());

        w.H.StepSeconds(59f);
        Assert.Single(w.Http.Requests);
        w.Http.Default = () => Ok("{\"is_request_in_eea_or_unknown\":true}");
        // The steps add up to 60.5 seconds, just past the retry, while 59 seconds brought no
        // second request. After the good reply a further two minutes bring none either.
        w.H.StepSeconds(1.5f);
        Assert.Equal(2, w.Http.Requests.Count);
        Assert.Equal(AdManager.EUStat.Yes, AdManager.GetUserEUStatus());
        w.H.StepSeconds(120f);
        Assert.Equal(2, w.Http.Requests.Count);
    }

    [Theory]
    [InlineData(500, "")]
    [InlineData(200, "not json")]
    [InlineData(200, "[true]")]
    [InlineData(200, "{\"is_request_in_eea_or_unknown\":\"yes\"}")]
    public void Server_errors_and_unreadable_replies_store_nothing(int status, string body)
    {
        using var w = new AdWorld(gdprReply: new HttpReply(status, body));
        // Unlike a missing field, a field of the wrong type such as "yes" makes the whole reply
        // unreadable, so no key is written.
        Assert.False(Prefs.HasKey(AdManager.IS_EU_KEY));
        var gdpr = Assert.Single(w.Events("AdGDPR"));
        Assert.NotEqual("", gdpr!["error"]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://config.example.test")]
    [InlineData("ftp://config.example.test")]
    [InlineData("https://config.example.test/?x=1")]
    public void Without_an_https_host_the_check_fails_at_once_and_sends_nothing(string host)
    {
        using var w = new AdWorld(gdprHost: host, gdprReply: Ok(NotInArea));
        Assert.Empty(w.Http.Requests);
        var gdpr = Assert.Single(w.Events("AdGDPR"));
        Assert.NotEqual("", gdpr!["error"]);
        Assert.Equal(AdManager.EUStat.Waiting, AdManager.GetUserEUStatus());
        // The retry timer runs for these hosts too: a second event is reported after a minute,
        // again without a request.
        w.H.StepSeconds(61f);
        Assert.Equal(2, w.Events("AdGDPR").Count);
        Assert.Empty(w.Http.Requests);
    }

    [Fact]
    public void A_stored_answer_means_no_request_at_all()
    {
        // The answer must be stored before the build, since the check starts during construction.
        using var w = new AdWorld(beforeBuild: () => Prefs.SetInt(AdManager.IS_EU_KEY, 1));
        Assert.Empty(w.Http.Requests);
        Assert.Empty(w.Events("AdGDPR"));
        Assert.Equal(AdManager.EUStat.Yes, AdManager.GetUserEUStatus());
    }
}
