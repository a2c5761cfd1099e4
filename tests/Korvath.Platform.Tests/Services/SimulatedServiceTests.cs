/*
 * Drives the simulated ad, store, web and remote configuration services through their public calls
 * and checks the answers they send back. Ads and the store answer through a MainThreadQueue that
 * the test pumps with its own clock, so seconds of ad playback cost no real time. Web and remote
 * configuration do real work against a loopback server or files, and their callbacks arrive
 * through DrainBackground. Order matters: ads need a key, Initialize and a pump before a load, and
 * the store needs Initialize and a pump before a purchase. Tests also change the shared settings
 * object while a service is running, and the service follows.
 */
using Korvath.Engine.Core;
using Korvath.Platform;
using Korvath.Platform.Ads;
using Korvath.Platform.Analytics;
using Korvath.Platform.Store;
using Korvath.Platform.Web;
using Korvath.Tests.Support;

namespace Korvath.Platform.Tests.Services;

/// <summary>
/// xUnit builds a new instance for each test case, so the service, queue and clock start fresh.
/// With these latencies a load answers after Advance(1) and initialisation after Advance(0).
/// </summary>
public sealed class SimulatedAdsTests
{
    private readonly PlatformSettings settings = new() { AdLoadLatencySeconds = 1, AdInitLatencySeconds = 0 };
    private readonly MainThreadQueue queue = new();
    private readonly SimulatedAdMediation ads;
    /// <summary>
    /// Pump takes the absolute time, so the steps are summed here: Advance(1) and then Advance(9)
    /// pump at 1 and at 10.
    /// </summary>
    private double now;

    public SimulatedAdsTests() => ads = new SimulatedAdMediation(settings, queue);

    private void Advance(double s) { now += s; queue.Pump(now); }

    /// <summary>
    /// The key has to be set before Initialize, which otherwise throws. Advance(0) then delivers
    /// the queued completion; until that has happened the service refuses loads.
    /// </summary>
    private void Init()
    {
        ads.SetSdkKey(settings.MediationSdkKey);
        ads.Initialize(() => { });
        Advance(0);
    }

    /// <summary>
    /// Four refusals, thrown by the call itself and not sent as events: Initialize without a key, a
    /// load before initialisation, a load for an unknown unit, and showing a banner whose unit is
    /// right but which was never created.
    /// </summary>
    [Fact]
    public void Calls_before_initialisation_or_with_unknown_units_fail_loudly()
    {
        Assert.Throws<UnexpectedServiceCallException>(() => ads.Initialize(() => { }));
        Assert.Throws<UnexpectedServiceCallException>(() => ads.LoadAd(AdFormat.Interstitial, settings.AdUnitInterstitial));
        Init();
        Assert.Throws<UnexpectedServiceCallException>(() => ads.LoadAd(AdFormat.Interstitial, "0000000000000000"));
        Assert.Throws<UnexpectedServiceCallException>(() => ads.ShowBanner(settings.AdUnitBanner));
    }

    [Theory]
    [InlineData(1.0, 4, 4)]
    [InlineData(0.5, 4, 2)]
    [InlineData(0.0, 4, 0)]
    public void Fill_rate_is_a_deterministic_share(double rate, int loads, int filled)
    {
        settings.AdFillRate = rate;
        Init();
        int loaded = 0, failed = 0;
        ads.Interstitial.Loaded += (_, _) => loaded++;
        ads.Interstitial.LoadFailed += (_, _) => failed++;
        for (int i = 0; i < loads; i++)
        {
            ads.LoadAd(AdFormat.Interstitial, settings.AdUnitInterstitial);
            // Each load is answered before the next is made. Which loads fill follows from the
            // rate and not from chance, so exact counts can be asserted: 4 loads at 0.5 give 2
            // filled and 2 failed.
            Advance(1);
        }
        Assert.Equal((filled, loads - filled), (loaded, failed));
    }

    /// <summary>
    /// At a rate of 0.5 the creations alternate, beginning with no fill: the first fails, the
    /// second would fill, the third fails, the fourth fills. The second is replaced before it
    /// answers but still uses up its turn.
    /// </summary>
    [Fact]
    public void A_banner_created_again_answers_once_for_its_last_creation_and_starts_as_a_new_banner()
    {
        settings.AdFillRate = 0.5;
        Init();
        var answers = new List<string>();
        ads.Banner.Loaded += (_, _) => answers.Add("loaded");
        ads.Banner.LoadFailed += (_, e) => answers.Add("failed " + e.Code);
        string unit = settings.AdUnitBanner;
        ads.CreateBanner(unit, BannerPosition.BottomCenter);
        // Asked for before the load has answered. The request outlives the failed load and the
        // later creations, and takes effect with the first load that fills.
        ads.ShowBanner(unit);
        Advance(1);
        Assert.Equal(new[] { "failed 204" }, answers);
        // Created twice within the load's latency: the first creation's answer (it would fill)
        // is dropped, the second's (no fill) comes.
        ads.CreateBanner(unit, BannerPosition.TopCenter);
        Advance(0.5);
        ads.CreateBanner(unit, BannerPosition.BottomCenter);
        // The clock is now at 2.1, past the 2.0 at which the replaced creation would have
        // answered. The one that replaced it was made at 1.5 and answers at 2.5, so it needs the
        // further half second below.
        Advance(0.6);
        Assert.Equal(new[] { "failed 204" }, answers);
        Advance(0.5);
        Assert.Equal(new[] { "failed 204", "failed 204" }, answers);
        // The next fills, and the banner shown before shows.
        ads.CreateBanner(unit, BannerPosition.BottomCenter);
        Advance(1);
        Assert.Equal(new[] { "failed 204", "failed 204", "loaded" }, answers);
        Assert.Equal(unit, ads.VisibleBanner);
        // Created again, it is not loaded until its own load answers.
        ads.CreateBanner(unit, BannerPosition.BottomCenter);
        Assert.Null(ads.VisibleBanner);
    }

    [Fact]
    public void A_rewarded_video_earns_its_reward_only_after_playing_to_the_end()
    {
        settings.RewardedSeconds = 10;
        Init();
        var events = new List<string>();
        ads.Rewarded.RewardReceived += (_, _) => events.Add("reward");
        ads.Rewarded.Hidden += (_, _) => events.Add("hidden");
        ads.LoadAd(AdFormat.Rewarded, settings.AdUnitRewarded);
        Advance(1);
        ads.ShowAd(AdFormat.Rewarded, settings.AdUnitRewarded);
        // Nine of the ten seconds have played, so closing is allowed but earns nothing. The five
        // seconds after it carry the clock past the video's end, which shows that closing also
        // cancels the reward still to come.
        Advance(9);
        Assert.True(ads.CloseCurrent());
        Advance(5);
        Assert.Equal(["hidden"], events);

        ads.LoadAd(AdFormat.Rewarded, settings.AdUnitRewarded);
        Advance(1);
        ads.ShowAd(AdFormat.Rewarded, settings.AdUnitRewarded);
        // The full ten seconds have played, so the reward is reported, and reported before the
        // hidden event.
        Advance(10);
        Assert.True(ads.CloseCurrent());
        Advance(0);
        Assert.Equal(["hidden", "reward", "hidden"], events);
    }

    /// <summary>
    /// The load still succeeds; it is the show that fails, through an event that needs the
    /// Advance(0). A failed show leaves no current ad, and a new load comes before each further
    /// attempt.
    /// </summary>
    [Fact]
    public void The_display_failure_setting_fails_every_show_until_cleared()
    {
        settings.AdDisplayFails = true;
        Init();
        int failed = 0;
        ads.Interstitial.DisplayFailed += (_, _, _) => failed++;
        for (int i = 0; i < 2; i++)
        {
            ads.LoadAd(AdFormat.Interstitial, settings.AdUnitInterstitial);
            Advance(1);
            ads.ShowAd(AdFormat.Interstitial, settings.AdUnitInterstitial);
            Advance(0);
        }
        Assert.Equal((2, (ShownAd?)null), (failed, ads.Current));
        // The service reads this flag from the shared settings at each show, so clearing it works
        // without starting the service again. The next ad is current as soon as ShowAd returns,
        // before any pump.
        settings.AdDisplayFails = false;
        ads.LoadAd(AdFormat.Interstitial, settings.AdUnitInterstitial);
        Advance(1);
        ads.ShowAd(AdFormat.Interstitial, settings.AdUnitInterstitial);
        Assert.Equal(AdFormat.Interstitial, ads.Current?.Format);
    }

    [Fact]
    public void An_interstitial_cannot_be_closed_before_its_countdown()
    {
        settings.InterstitialSeconds = 5;
        Init();
        ads.LoadAd(AdFormat.Interstitial, settings.AdUnitInterstitial);
        Advance(1);
        ads.ShowAd(AdFormat.Interstitial, settings.AdUnitInterstitial);
        // Four of five seconds have played and closing is refused; at exactly five it is allowed.
        // Showing uses up the loaded ad, so the unit is not ready again without another load.
        Advance(4);
        Assert.False(ads.CloseCurrent());
        Advance(1);
        Assert.True(ads.CloseCurrent());
        Assert.False(ads.IsAdReady(AdFormat.Interstitial, settings.AdUnitInterstitial));
    }
}

/// <summary>
/// Purchases are kept in the folder and not only in the store object, so several stores opened on
/// it one after another behave like restarts of the game.
/// </summary>
public sealed class SimulatedStoreTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly PlatformSettings settings = new() { StoreInitLatencySeconds = 0 };
    private readonly MainThreadQueue queue = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Records each callback as a line of text so that a test can compare the whole sequence.
    /// Answer is what the store is told about a purchase and must be set before the purchase is
    /// pumped. Controller stays null until initialisation has been delivered.
    /// </summary>
    private sealed class Listener : IStoreListener
    {
        public IStoreController? Controller;
        public readonly List<string> Calls = new();
        public PurchaseProcessingResult Answer = PurchaseProcessingResult.Complete;
        public PurchaseEventArgs? Last;
        public void OnInitialized(IStoreController controller) { Controller = controller; Calls.Add("init"); }
        public void OnInitializeFailed(InitializationFailureReason reason, string? message) => Calls.Add("init-failed " + reason);
        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args) { Last = args; Calls.Add("process " + args.PurchasedProduct.Id); return Answer; }
        public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) => Calls.Add("failed " + reason);
    }

    private static readonly ProductDefinition[] Products = [new("coins", ProductType.Consumable), new("gems", ProductType.NonConsumable)];

    /// <summary>
    /// Builds a new store over the same folder and queue. The pump delivers the initialisation and,
    /// after it, any purchase an earlier launch left pending.
    /// </summary>
    private (SimulatedStore store, Listener listener) Launch()
    {
        var store = new SimulatedStore(settings, queue, dir.Path);
        var l = new Listener();
        store.Initialize(Products, l);
        queue.Pump(0);
        return (store, l);
    }

    /// <summary>
    /// InitiatePurchase only opens the purchase; Confirm accepts it, and the pump brings the result
    /// to the listener. It needs an initialised listener and a declared id, since both lookups are
    /// taken as not null.
    /// </summary>
    private static void Buy(SimulatedStore store, Listener l, string id, MainThreadQueue q)
    {
        l.Controller!.InitiatePurchase(l.Controller.WithId(id)!);
        store.Confirm();
        q.Pump(0);
    }

    /// <summary>
    /// The Pending answer leaves the purchase open in the folder, so the second launch hands it to
    /// its own listener straight after "init". By the third launch it is settled and only "init"
    /// arrives.
    /// </summary>
    [Fact]
    public void A_purchase_answered_pending_is_delivered_again_until_confirmed()
    {
        var (store, l) = Launch();
        l.Answer = PurchaseProcessingResult.Pending;
        Buy(store, l, "coins", queue);
        var (_, again) = Launch();
        Assert.Equal(["init", "process coins"], again.Calls);
        again.Controller!.ConfirmPendingPurchase(again.Last!);
        var (_, third) = Launch();
        Assert.Equal(["init"], third.Calls);
    }

    /// <summary>
    /// The cancelled and the declined attempt leave gems unowned, so the third attempt goes through
    /// and only the fourth is a duplicate. FailNextPurchase is used up by one purchase; otherwise
    /// the third would be declined as well.
    /// </summary>
    [Fact]
    public void Cancel_decline_and_a_second_non_consumable_are_reported_as_failures()
    {
        var (store, l) = Launch();
        l.Controller!.InitiatePurchase(l.Controller.WithId("gems")!);
        store.Cancel();
        queue.Pump(0);
        store.FailNextPurchase(PurchaseFailureReason.PaymentDeclined);
        Buy(store, l, "gems", queue);
        Buy(store, l, "gems", queue);
        Buy(store, l, "gems", queue);
        Assert.Equal(["init", "failed UserCancelledPurchase", "failed PaymentDeclined", "process gems", "failed DuplicateTransaction"], l.Calls);
    }

    /// <summary>
    /// The setting is matched against the failure reasons by name, and a name that matches none is
    /// reported as Unknown. Unlike FailNextPurchase it holds for purchase after purchase until it
    /// is cleared.
    /// </summary>
    [Theory]
    [InlineData("PaymentDeclined", "failed PaymentDeclined")]
    [InlineData("NoSuchReason", "failed Unknown")]
    public void The_purchase_failure_setting_fails_every_purchase(string setting, string expected)
    {
        settings.StorePurchaseFailure = setting;
        var (store, l) = Launch();
        Buy(store, l, "coins", queue);
        Buy(store, l, "gems", queue);
        Assert.Equal(["init", expected, expected], l.Calls);
        settings.StorePurchaseFailure = "";
        Buy(store, l, "coins", queue);
        Assert.Equal("process coins", l.Calls[^1]);
    }

    [Fact]
    public void Restore_delivers_non_consumables_with_their_original_transaction()
    {
        var (store, l) = Launch();
        Buy(store, l, "gems", queue);
        Buy(store, l, "coins", queue);
        var original = store.Ledger.Single(e => e.ProductId == "gems").TransactionId;
        // Cleared so that only what the restore delivers is compared. Coins were bought too but
        // are consumable, so they do not come back; gems return under the transaction id already
        // in the ledger, not a new one.
        l.Calls.Clear();
        bool? answer = null;
        store.RestoreTransactions(r => answer = r);
        queue.Pump(0);
        Assert.Equal(["process gems"], l.Calls);
        Assert.Equal(original, l.Last!.TransactionId);
        Assert.True(answer);
    }

    [Fact]
    public void Every_damaged_ledger_is_kept_aside_under_its_own_dated_name_and_the_store_starts_empty()
    {
        var path = Path.Combine(dir.Path, PurchaseLedger.FileName);
        using var log = Log.Capture();
        foreach (var damage in new[] { "[{ broken", "[{ broken again" })
        {
            File.WriteAllText(path, damage);
            // The ledger is read in the constructor, so no Initialize is needed. The damaged file
            // is copied aside under a name that must differ even though the two rounds follow each
            // other at once.
            var store = new SimulatedStore(settings, queue, dir.Path);
            Assert.Empty(store.Ledger);
        }
        // Sorting by file name has to give the order in which the damage happened, so the names
        // must sort by the time they were made.
        var copies = Directory.GetFiles(dir.Path, PurchaseLedger.FileName + ".damaged-*").Order().Select(File.ReadAllText);
        Assert.Equal(["[{ broken", "[{ broken again"], copies);
        Assert.True(log.Contains("unreadable"));
    }

    [Fact]
    public void Purchases_before_initialisation_and_of_undeclared_products_fail_loudly()
    {
        // Constructed but never initialised, so even a well-formed product is refused.
        var store = new SimulatedStore(settings, queue, dir.Path);
        Assert.Throws<UnexpectedServiceCallException>(() => store.InitiatePurchase(new Product("coins", ProductType.Consumable, "x", true, "")));
        var (ready, l) = Launch();
        // The id "coins" is declared, but this Product was built by hand and not obtained from the
        // controller's WithId, as Buy does. The store refuses it.
        Assert.Throws<UnexpectedServiceCallException>(() => ready.InitiatePurchase(new Product("coins", ProductType.Consumable, "x", true, "")));
    }
}

/// <summary>
/// Runs against a real HTTP server on the loopback address. The shared client serves the blocking
/// calls only, as nothing pumps its queue; tests of the callback form make their own client and
/// queue.
/// </summary>
public sealed class WebClientTests : IDisposable
{
    private readonly LoopbackHttpServer server = new();
    private readonly HttpWebClient web = new(new PlatformSettings(), new MainThreadQueue());

    public void Dispose()
    {
        web.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// An HTTP error status is still an answer: the code is reported and only IsSuccess turns
    /// false.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(201, true)]
    [InlineData(404, false)]
    [InlineData(503, false)]
    public void Blocking_get_reports_status_and_success(int status, bool success)
    {
        server.Route("/x", status, "body");
        var r = web.GetBlocking(server.Url("/x"), TimeSpan.FromSeconds(3));
        Assert.Equal((status, success), (r.StatusCode, r.IsSuccess));
    }

    [Fact]
    public void Blocking_get_times_out()
    {
        server.Route("/slow", 200, "late", delayMs: 4000);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var r = web.GetBlocking(server.Url("/slow"), TimeSpan.FromMilliseconds(500));
        Assert.False(r.IsSuccess);
        // The route waits 4 seconds and the limit is half a second. Two seconds leaves room for a
        // slow machine, yet is short enough to prove that the client did not wait for the answer.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2));
    }

    // A probe page that is long or slow to arrive in full must still answer within the timeout.
    [Fact]
    public void Blocking_get_with_a_byte_limit_does_not_wait_for_the_rest_of_the_page()
    {
        // The server sends 400 characters and then stalls without ending the answer. The client
        // has to return as soon as it holds 320; waiting for the end would run into the 2-second
        // timeout and fail.
        server.StallingRoute("/long", new string('k', 400));
        var r = web.GetBlocking(server.Url("/long"), TimeSpan.FromSeconds(2), 320);
        Assert.True(r.IsSuccess, r.Error);
        Assert.Equal(320, r.Body.Length);
    }

    /// <summary>
    /// Two addresses are absolute but have another scheme, and one is not absolute at all. They are
    /// turned down with an error answer and not an exception.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("relative/path")]
    [InlineData("gopher://x")]
    public void Only_web_addresses_are_requested(string url)
    {
        var r = web.GetBlocking(url, TimeSpan.FromSeconds(1));
        Assert.False(r.IsSuccess);
        Assert.Contains("Refused", r.Error);
    }

    [Fact]
    public void Refused_connection_is_an_error_not_an_exception()
    {
        // The port is read before the server closes, so the request goes to an address where
        // nothing listens any more. The test class disposes the server again afterwards, so a
        // second Dispose has to be harmless.
        var port = server.Port;
        server.Dispose();
        var r = web.GetBlocking($"http://127.0.0.1:{port}/", TimeSpan.FromSeconds(2));
        Assert.False(r.IsSuccess);
        Assert.NotNull(r.Error);
    }

    /// <summary>
    /// Starts a download and waits until its callback has run on this thread. The queue must be the
    /// one the client was built with, or the answer is never delivered here. A maxBytes of 0 leaves
    /// the cap from the settings in force.
    /// </summary>
    private static WebResponse Download(HttpWebClient client, MainThreadQueue q, string url, long maxBytes = 0)
    {
        WebResponse? answer = null;
        client.Get(url, r => answer = r, maxBytes);
        Assert.True(q.DrainBackground(TimeSpan.FromSeconds(10)), "the download never finished");
        Assert.NotNull(answer);
        return answer;
    }

    /// <summary>A server that never stops sending: the download stops at its cap, answers an error, and holds no more than that.</summary>
    [Fact]
    public void An_endless_body_is_stopped_at_the_cap_with_an_error_answer_and_bounded_memory()
    {
        server.EndlessRoute("/endless").Route("/small", 200, "fine");
        var q = new MainThreadQueue();
        using var capped = new HttpWebClient(new PlatformSettings { WebMaxDownloadBytes = 1024 * 1024 }, q);
        // This counter covers the whole process, the server and the test included, so the limit is
        // 64 MiB for a 1 MiB cap. Tests running in parallel would add to it, too.
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var r = Download(capped, q, server.Url("/endless"));
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        Assert.False(r.IsSuccess);
        Assert.Contains("larger than 1048576 bytes", r.Error);
        Assert.True(allocated < 64L * 1024 * 1024, $"{allocated} bytes allocated");
        Assert.True(server.EndlessBytesSent < 64L * 1024 * 1024, $"{server.EndlessBytesSent} bytes sent before the client stopped");
        // A cap given with the call replaces the one from the settings: "fine" is 4 bytes and the
        // limit is 2. The last request shows that the client still works after two stopped
        // downloads.
        Assert.Contains("larger than 2 bytes", Download(capped, q, server.Url("/small"), maxBytes: 2).Error);
        Assert.Equal("fine", Download(capped, q, server.Url("/small")).Text);
    }

    /// <summary>
    /// MemberData looks this up by name, so it has to stay public and static.
    /// </summary>
    public static TheoryData<string> RefusedRedirects => new() { "file:///etc/passwd", "ftp://127.0.0.1/x", "gopher://x/", "javascript:alert(1)" };

    /// <summary>A redirect to another kind of address is an error answer through the callback, never an exception.</summary>
    [Theory]
    [MemberData(nameof(RefusedRedirects))]
    public void A_redirect_to_an_address_that_is_not_http_is_an_error_answer(string location)
    {
        server.RedirectRoute("/r", location);
        var q = new MainThreadQueue();
        using var client = new HttpWebClient(new PlatformSettings(), q);
        using var log = Log.Capture();
        var r = Download(client, q, server.Url("/r"));
        Assert.False(r.IsSuccess);
        Assert.Contains("Refused redirect", r.Error);
        // An exception thrown out of the callback would be logged by the queue with these words.
        // The blocking form is checked as well, since it has to refuse the same targets.
        Assert.False(log.Contains("callback failed"));
        Assert.Contains("Refused redirect", web.GetBlocking(server.Url("/r"), TimeSpan.FromSeconds(3)).Error);
    }

    [Fact]
    public void Web_redirects_are_followed_a_few_times_and_loops_are_an_error()
    {
        // The first redirect is relative and the second absolute, so a location must be resolved
        // against the address that sent it. "/loop" points to itself and ends only because the
        // client limits how many redirects it follows.
        server.RedirectRoute("/a", "/b").RedirectRoute("/b", server.Url("/c")).Route("/c", 200, "arrived").RedirectRoute("/loop", "/loop");
        var q = new MainThreadQueue();
        using var client = new HttpWebClient(new PlatformSettings(), q);
        Assert.Equal("arrived", Download(client, q, server.Url("/a")).Text);
        Assert.Contains("Too many redirects", Download(client, q, server.Url("/loop")).Error);
    }
}

/// <summary>
/// A known name in the setting decides the answer, so the result does not depend on the network of
/// the machine running the test.
/// </summary>
public sealed class ReachabilityTests
{
    [Theory]
    [InlineData("offline", NetworkReachability.NotReachable)]
    [InlineData("lan", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("carrier", NetworkReachability.ReachableViaCarrierDataNetwork)]
    public void The_setting_overrides_the_interfaces(string setting, NetworkReachability expected) =>
        Assert.Equal(expected, new OsReachability(new PlatformSettings { Reachability = setting }).Current);
}

public sealed class RemoteConfigServiceTests : IDisposable
{
    private readonly TempFolder dir = new();
    public void Dispose() => dir.Dispose();

    [Fact]
    public void Values_become_active_only_after_activation_and_the_throttle_window_refuses_a_second_fetch()
    {
        var settings = new PlatformSettings { RemoteConfigSource = "rc.json", RemoteConfigThrottleSeconds = 3600 };
        var q = new MainThreadQueue();
        var rc = new SimulatedRemoteConfig(settings, q, new HttpWebClient(settings, q), dir.Path);
        // Written after the service was built, which works because the source is read at the fetch
        // and not in the constructor.
        File.WriteAllText(dir.File("rc.json"), """{ "a": 5, "b": "text", "c": [1] }""");
        FetchTaskOutcome? outcome = null;
        rc.FetchAsync(TimeSpan.Zero, o => outcome = o);
        q.DrainBackground(TimeSpan.FromSeconds(5));
        Assert.Equal(FetchTaskOutcome.Completed, outcome);
        // The fetch has completed, but its values are only held until ActivateAsync, so "a" still
        // reads as unset. After it "a" is 5, and "c", being a list, has no text value.
        Assert.Equal("", rc.GetValue("a").StringValue);
        rc.ActivateAsync();
        Assert.True(rc.GetValue("a").TryGetLong(out long a) && a == 5);
        Assert.Equal(("text", ""), (rc.GetValue("b").StringValue, rc.GetValue("c").StringValue));

        rc.FetchAsync(TimeSpan.Zero, o => outcome = o);
        q.DrainBackground(TimeSpan.FromSeconds(5));
        Assert.Equal((FetchTaskOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Throttled), (outcome, rc.LastFetchStatus, rc.LastFetchFailureReason));
        // The window is 3600 seconds from the first fetch, so about 60 minutes remain; asking for
        // more than 50 allows for a slow run.
        Assert.True(rc.ThrottledEndTime > DateTime.UtcNow.AddMinutes(50));
    }

    /// <summary>An endless answer or an endless file (a device) is a failed fetch: the callback runs and the values stay.</summary>
    [Theory]
    [InlineData("endless server")]
    [InlineData("/dev/zero")]
    [InlineData("file past the cap")]
    public void An_endless_source_is_a_failed_fetch_that_changes_nothing(string source)
    {
        using var server = new LoopbackHttpServer().EndlessRoute("/rc");
        // The wrapping {"a": "..."} adds 9 bytes to a text that is itself as long as the cap, so
        // the document is just past the limit. Being valid JSON, it can fail only for its size.
        File.WriteAllText(dir.File("big.json"), "{\"a\": \"" + new string('x', SimulatedRemoteConfig.MaxDocumentBytes) + "\"}");
        var settings = new PlatformSettings
        {
            RemoteConfigSource = source switch { "endless server" => server.Url("/rc"), "/dev/zero" => "/dev/zero", _ => "big.json" },
        };
        var q = new MainThreadQueue();
        using var web = new HttpWebClient(settings, q);
        var rc = new SimulatedRemoteConfig(settings, q, web, dir.Path);
        FetchTaskOutcome? outcome = null;
        // Taken after the big text above has been built, so that only the fetch is measured. A
        // source without an end has to be cut off while it is being read, as its length is not
        // known beforehand.
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        rc.FetchAsync(TimeSpan.Zero, o => outcome = o);
        Assert.True(q.DrainBackground(TimeSpan.FromSeconds(10)));
        Assert.Equal((FetchTaskOutcome.Faulted, LastFetchStatus.Failure), (outcome, rc.LastFetchStatus));
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore < 64L * 1024 * 1024);
    }
}
