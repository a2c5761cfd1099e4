/*
 * Exercises the web requests, connection checks, rating link and cross-promotion button against a
 * loopback server. GetHtmlFromUrl returns its result directly, while the downloads answer through
 * callbacks; those tests therefore run host frames and drain the background queue until a callback
 * has fired. The rig records opened addresses instead of starting a browser, so a test can inspect
 * the process arguments. Several tests read the server's request list to tell a refusal made up
 * front from a download that failed.
 */
using Korvath.Engine.Core;
using Korvath.Game.Services;
using Korvath.Platform.Web;
using Korvath.Tests.Support;

namespace Korvath.Game.Tests.Services;

public sealed class WebAndNetworkTests : IDisposable
{
    private readonly LoopbackHttpServer server = new();
    /// <summary>
    /// A one-second probe limit keeps the timeout test short.
    /// </summary>
    private readonly ServiceRig rig = new(s => s.ProbeTimeoutSeconds = 1);

    public void Dispose()
    {
        rig.Dispose();
        server.Dispose();
    }

    [Theory]
    [InlineData(200, "twenty characters..", true)]
    [InlineData(204, "", true)]
    [InlineData(299, "ok", true)]
    [InlineData(404, "not here", false)]
    [InlineData(500, "oops", false)]
    public void Probe_counts_only_2xx_as_online_and_pads_to_80_characters(int status, string body, bool online)
    {
        server.Route("/probe", status, body);
        // The length is the online signal, not the content: a 204 without a body still yields 80
        // NUL characters, and only a failed probe yields an empty string. The body "ok" comes back
        // followed by 78 NULs.
        string text = VessaWebRequests.GetHtmlFromUrl(server.Url("/probe"));
        Assert.Equal(online, text.Length > 0);
        if (online)
        {
            Assert.Equal(80, text.Length);
            Assert.StartsWith(body, text);
            Assert.All(text[body.Length..], c => Assert.Equal('\0', c));
        }
    }

    [Fact]
    public void Probe_gives_up_after_its_timeout()
    {
        server.Route("/slow", 200, "late", delayMs: 5000);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal("", VessaWebRequests.GetHtmlFromUrl(server.Url("/slow")));
        // The lower bound rules out a probe that fails at once, the upper one a probe that sits
        // out the server's five-second delay.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.5, 2.5);
    }

    [Fact]
    public void Long_bodies_are_cut_to_80_characters()
    {
        server.Route("/long", 200, new string('x', 500));
        Assert.Equal(new string('x', 80), VessaWebRequests.GetHtmlFromUrl(server.Url("/long")));
    }

    [Fact]
    public void Banner_probe_hides_the_banner_when_the_page_is_missing()
    {
        var bridge = rig.StartAds();
        server.Route("/ok", 200, "fine");
        var screen = new GameObject(rig.Host, "screen");
        // Kept inactive while the component is added, so that its address is set before activation
        // triggers the first check.
        screen.SetActive(false);
        var show = screen.AddComponent<ShowBanner>();
        show.hostedURL = server.Url("/missing");
        screen.SetActive(true);
        Assert.Null(rig.Ads.VisibleBanner);
        // A new address has no effect by itself; CheckBanner has to be called to probe again.
        show.hostedURL = server.Url("/ok");
        show.CheckBanner();
        Assert.Equal(rig.Settings.AdUnitBanner, rig.Ads.VisibleBanner);
        GameObject.Destroy(screen);
        // Runs a frame so that the destruction has taken effect before the banner is checked.
        rig.Host.RunFrames(1);
        Assert.Null(rig.Ads.VisibleBanner);
    }

    [Theory]
    [InlineData("../escape.mp4")]
    [InlineData("..")]
    [InlineData("sub/clip.mp4")]
    [InlineData("sub\\clip.mp4")]
    [InlineData("/etc/passwd")]
    [InlineData("C:clip.mp4")]
    [InlineData("")]
    [InlineData("clip\0.mp4")]
    public void GetVideo_refuses_names_that_leave_the_streaming_assets_folder(string name)
    {
        // The route would succeed, so an empty request list shows that the name is rejected before
        // any download. No frame is run either: the error callback has to fire within the call
        // itself.
        server.Route("/video", 200, "bytes");
        string? error = null;
        bool ok = false;
        VessaWebRequests.GetVideo(name, server.Url("/video"), e => error = e, () => ok = true);
        Assert.NotNull(error);
        Assert.False(ok);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void GetVideo_writes_a_plain_name_inside_the_streaming_assets_folder()
    {
        server.Route("/video", 200, "video bytes");
        bool ok = false;
        VessaWebRequests.GetVideo("intro.mp4", server.Url("/video"), e => Assert.Fail(e), () => ok = true);
        // Draining inside the condition lets the background work finish between frames, and a
        // later frame delivers the callback. The loop ends early once ok is set.
        rig.Host.RunUntil(() => { rig.Services.Queue.DrainBackground(TimeSpan.FromSeconds(5)); return ok; }, 2);
        Assert.Equal("video bytes", File.ReadAllText(Path.Combine(VessaWebRequests.StreamingAssetsPath, "intro.mp4")));
    }

    /// <summary>
    /// Each pair holds the name of a server behaviour and a piece of the error text it must
    /// produce.
    /// </summary>
    public static TheoryData<string, string> HostileAnswers => new()
    {
        { "endless body", "larger than" },
        { "redirect to a file", "Refused redirect" },
    };

    /// <summary>Each download kind answers a hostile server through its error callback: nothing written, nothing held.</summary>
    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public void Every_download_reports_a_hostile_answer_through_its_error_callback(string answer, string expected)
    {
        server.EndlessRoute("/endless").RedirectRoute("/redirect", "file:///etc/passwd");
        // Any name other than "endless body" takes the redirect route, so a new row needs its own
        // branch here.
        string url = server.Url(answer == "endless body" ? "/endless" : "/redirect");
        var errors = new List<string>();
        VessaWebRequests.Get(url, errors.Add, _ => Assert.Fail("no text expected"));
        VessaWebRequests.GetTexture(url, errors.Add, _ => Assert.Fail("no image expected"));
        VessaWebRequests.GetVideo("clip.mp4", url, errors.Add, () => Assert.Fail("no file expected"));
        // The result of RunUntil is ignored; if a callback is missing when time runs out, the
        // count below fails the test.
        rig.Host.RunUntil(() => { rig.Services.Queue.DrainBackground(TimeSpan.FromSeconds(10)); return errors.Count == 3; }, 5);
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains(expected, e));
        // The endless body is cut off partway, so this also makes sure that no partial video file
        // is left behind.
        Assert.False(File.Exists(Path.Combine(VessaWebRequests.StreamingAssetsPath, "clip.mp4")));
    }

    [Fact]
    public void Downloads_report_http_errors_through_the_error_callback()
    {
        string? error = null;
        // No route has this path, and the loopback server answers such requests with a 404.
        VessaWebRequests.Get(server.Url("/nothing"), e => error = e, _ => Assert.Fail("no success expected"));
        rig.Host.RunUntil(() => { rig.Services.Queue.DrainBackground(TimeSpan.FromSeconds(5)); return error != null; }, 2);
        Assert.Contains("404", error);
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.korvath.duel", true)]
    [InlineData("http://example.com/a b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("https://example.com/\nsecond-line", false)]
    [InlineData("", false)]
    public void Rating_opens_only_http_and_https_addresses_as_one_argument(string url, bool opened)
    {
        var bridge = rig.StartAll();
        bridge.url = url;
        bridge.RateGame();
        // The scheme decides, not the look of the text: an http address containing a space opens,
        // while an https address with a line break does not.
        Assert.Equal(opened ? 1 : 0, rig.Opened.Count);
        if (opened)
        {
            var psi = rig.Opened[0];
            Assert.Equal("xdg-open", psi.FileName);
            Assert.False(psi.UseShellExecute);
            Assert.Single(psi.ArgumentList);
        }
    }

    [Fact]
    public void Network_check_shows_the_panel_when_unreachable_on_resume()
    {
        var net = new GameObject(rig.Host, "CheckNetwork").AddComponent<CheckNetwork>();
        var panel = new GameObject(rig.Host, "panel");
        net.internetPanel = panel;
        var reach = (OsReachability)rig.Services.Reachability;
        using var log = Log.Capture();
        // Set before the pause and resume, because the resume is what runs the check that shows
        // the panel.
        reach.Override = NetworkReachability.NotReachable;
        rig.Host.SetApplicationPaused(true);
        rig.Host.SetApplicationPaused(false);
        Assert.True(panel.ActiveSelf);
        Assert.False(net.isConnected);
        Assert.True(log.Contains("Error connection!"));
        reach.Override = NetworkReachability.ReachableViaCarrierDataNetwork;
        // IsConnected looks at the reachability afresh, so it reports the change at once; the
        // panel is only checked after the next pause event.
        Assert.True(net.IsConnected());
        rig.Host.SetApplicationPaused(true);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Promotion_without_both_addresses_loads_nothing_and_never_shows()
    {
        var promo = new GameObject(rig.Host, "promo").AddComponent<PromotionManager>();
        // The image address is valid and only the page address is empty, so one missing address is
        // enough to stop the download.
        promo.SetData("", server.Url("/img.png"), new(100, 100));
        promo.ShowPromotion();
        // Gives an unwanted request time to reach the server before the list is checked.
        rig.Seconds(1);
        Assert.Empty(server.Requests);
        Assert.False(promo.IsVisible);
    }

    [Fact]
    public void Promotion_shows_a_downloaded_image_and_a_click_opens_the_page_and_is_logged()
    {
        // The smallest PNG header the image check reads: signature, IHDR length and type, 2 x 3 pixels.
        var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 2, 0, 0, 0, 3 };
        server.Route("/img.png", 200, png);
        var bridge = rig.StartAll();
        var promo = bridge.promo!;
        promo.SetData("https://example.com/other", server.Url("/img.png"), new(100, 100));
        rig.Host.RunUntil(() => { rig.Services.Queue.DrainBackground(TimeSpan.FromSeconds(5)); return promo.TextureLoaded != null; }, 2);
        // A loaded image alone must not make the button appear; that takes the ShowPromotion call
        // below.
        Assert.False(promo.IsVisible);
        bridge.ShowPromotion();
        Assert.True(promo.IsVisible);
        promo.Click();
        Assert.Equal("https://example.com/other", Assert.Single(rig.Opened).ArgumentList[0]);
        Assert.Contains(rig.Analytics.Recorded, e => e.name == "click_cross_promotion");
    }

    [Fact]
    public void A_body_that_is_not_an_image_is_an_error_not_a_texture()
    {
        // The status is 200, so the error must come from inspecting the bytes and not from the
        // HTTP result.
        server.Route("/page", 200, "<html>");
        string? error = null;
        VessaWebRequests.GetTexture(server.Url("/page"), e => error = e, _ => Assert.Fail("not an image"));
        rig.Host.RunUntil(() => { rig.Services.Queue.DrainBackground(TimeSpan.FromSeconds(5)); return error != null; }, 2);
        Assert.Contains("not a PNG or JPEG", error);
    }

    [Theory]
    [InlineData(CrossPromotionPosition.TopLeft, 10, 10)]
    [InlineData(CrossPromotionPosition.BottomLeft, 10, 720 - 100 - 10)]
    [InlineData(CrossPromotionPosition.TopRight, 1280 - 100 - 10, 10)]
    [InlineData(CrossPromotionPosition.BottomRight, 1280 - 100 - 10, 720 - 100 - 10)]
    [InlineData((CrossPromotionPosition)9, 0, 0)]
    public void Promotion_button_sits_10_pixels_from_its_corner(CrossPromotionPosition corner, float x, float y)
    {
        var promo = new GameObject(rig.Host, "promo").AddComponent<PromotionManager>();
        promo.size = new(100, 100);
        promo.SetPosition(corner);
        // On a 1280 by 720 screen a 100-pixel button in the bottom right corner starts at 1280 -
        // 100 - 10 = 1170 and 720 - 100 - 10 = 610. An undefined corner such as 9 falls back to 0,
        // 0 without the margin.
        var r = promo.ButtonRect(1280, 720);
        Assert.Equal((x, y, 100f, 100f), (r.X, r.Y, r.Width, r.Height));
    }
}
