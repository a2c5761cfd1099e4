using Korvath.Engine.Core;

namespace Korvath.Platform.Ads;

/// <summary>
/// An ad network simulated on the main loop. Loads answer after <see cref="PlatformSettings.AdLoadLatencySeconds"/>
/// and fill with <see cref="PlatformSettings.AdFillRate"/> (a deterministic running share, not a
/// random draw). A shown full-screen ad becomes <see cref="Current"/> until the player closes it
/// (<see cref="CloseCurrent"/>, the overlay's close button): a rewarded video pays its reward only
/// when it has played <see cref="PlatformSettings.RewardedSeconds"/>, so closing it early earns
/// nothing. Calls nobody set up (an ad unit other than the configured ones, any call before
/// <see cref="SetSdkKey"/> and <see cref="Initialize"/>) throw <see cref="UnexpectedServiceCallException"/>.
/// </summary>
public sealed class SimulatedAdMediation : IAdMediation
{
    private readonly PlatformSettings settings;
    private readonly MainThreadQueue queue;
    // Per format (by its value), by ad unit: whether a loaded ad waits, and the loads under way.
    private readonly Dictionary<string, bool>[] ready = PerFormat<Dictionary<string, bool>>();
    private readonly HashSet<string>[] loading = PerFormat<HashSet<string>>();
    // The answer of each format's and unit's load, made at its first load and sent again by the
    // next ones (one is under way at a time), so retries with no fill allocate nothing.
    private readonly Dictionary<string, LoadAnswer>[] answers = PerFormat<Dictionary<string, LoadAnswer>>();
    private readonly Dictionary<string, BannerState> banners = new();
    private static readonly AdError NoFill = new(204, "No fill");
    private string? sdkKey;
    private bool initStarted;
    private int noFill;
    private int failDisplay;
    private double fillCredit;

    public SimulatedAdMediation(PlatformSettings settings, MainThreadQueue queue)
    {
        this.settings = settings;
        this.queue = queue;
    }

    public AdFormatEvents Interstitial { get; } = new();
    public AdFormatEvents Rewarded { get; } = new();
    public AdFormatEvents Banner { get; } = new();
    public AdFormatEvents AppOpen { get; } = new();
    public AdFormatEvents MRec { get; } = new();

    public bool IsInitialized { get; private set; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public ShownAd? Current { get; private set; }

    /// <summary>Raised on the main loop when a full-screen ad appears or goes (the overlay listens).</summary>
    public event Action? CurrentChanged;

    /// <summary>Number of loads requested per format (tests read the back-off from it).</summary>
    public int LoadRequests(AdFormat format) => loadCounts[(int)format];
    private readonly int[] loadCounts = new int[FormatCount];

    private const int FormatCount = (int)AdFormat.MRec + 1;

    private static T[] PerFormat<T>() where T : new()
    {
        var all = new T[FormatCount];
        for (int i = 0; i < all.Length; i++) all[i] = new T();
        return all;
    }

    /// <summary>The visible banner's unit, or null when no banner is showing.</summary>
    public string? VisibleBanner
    {
        get
        {
            foreach (var (unit, b) in banners) if (b.Visible && b.Loaded) return unit;
            return null;
        }
    }

    /// <summary>The next load of any format answers "no fill".</summary>
    public void NoFillNextAd(int count = 1) => noFill += count;

    /// <summary>The next full-screen show reports a display failure instead of showing.</summary>
    public void FailNextDisplay() => failDisplay++;

    public void SetSdkKey(string key)
    {
        if (string.IsNullOrWhiteSpace(key)) throw new UnexpectedServiceCallException("The ad SDK key is empty.");
        sdkKey = key;
    }

    public void Initialize(Action onInitialized)
    {
        if (sdkKey == null) throw new UnexpectedServiceCallException("The ad SDK was initialised before its key was set.");
        if (initStarted) throw new UnexpectedServiceCallException("The ad SDK was initialised twice.");
        initStarted = true;
        queue.Schedule(settings.AdInitLatencySeconds, () =>
        {
            IsInitialized = true;
            onInitialized();
        });
    }

    public void LoadAd(AdFormat format, string adUnitId)
    {
        CheckUnit(format, adUnitId);
        loadCounts[(int)format]++;
        var readyOf = ready[(int)format];
        var loadingOf = loading[(int)format];
        if (!loadingOf.Add(adUnitId)) return;
        readyOf[adUnitId] = false;
        var answersOf = answers[(int)format];
        if (!answersOf.TryGetValue(adUnitId, out var answer)) answersOf[adUnitId] = answer = new LoadAnswer(this, format, adUnitId);
        answer.Fills = DrawFill();
        queue.Schedule(settings.AdLoadLatencySeconds, answer.Send);
    }

    private void AnswerLoad(AdFormat format, string adUnitId, bool fills)
    {
        loading[(int)format].Remove(adUnitId);
        if (fills)
        {
            ready[(int)format][adUnitId] = true;
            Events(format).RaiseLoaded(adUnitId, Info(format, adUnitId));
        }
        else
        {
            Events(format).RaiseLoadFailed(adUnitId, NoFill);
        }
    }

    /// <summary>The answer to a load of one format and ad unit, sent after the load's latency.</summary>
    private sealed class LoadAnswer
    {
        public readonly Action Send;
        public bool Fills;

        public LoadAnswer(SimulatedAdMediation owner, AdFormat format, string adUnitId) =>
            Send = () => owner.AnswerLoad(format, adUnitId, Fills);
    }

    public bool IsAdReady(AdFormat format, string adUnitId)
    {
        CheckUnit(format, adUnitId);
        return ready[(int)format].TryGetValue(adUnitId, out var r) && r;
    }

    public void ShowAd(AdFormat format, string adUnitId)
    {
        CheckUnit(format, adUnitId);
        if (format is AdFormat.Banner or AdFormat.MRec) throw new UnexpectedServiceCallException("Banners are shown with ShowBanner.");
        var info = Info(format, adUnitId);
        var readyOf = ready[(int)format];
        if (Current != null || !IsAdReady(format, adUnitId) || failDisplay > 0 || settings.AdDisplayFails)
        {
            if (failDisplay > 0) failDisplay--;
            readyOf[adUnitId] = false;
            var reason = Current != null ? "Another ad is on screen" : "Ad not loaded";
            queue.Schedule(0, () => Events(format).RaiseDisplayFailed(adUnitId, new AdError(-23, reason), info));
            return;
        }
        readyOf[adUnitId] = false;
        double length = format switch
        {
            AdFormat.Rewarded => settings.RewardedSeconds,
            AdFormat.AppOpen => settings.AppOpenSeconds,
            _ => settings.InterstitialSeconds,
        };
        var shown = new ShownAd(format, adUnitId, length, queue.Now);
        Current = shown;
        CurrentChanged?.Invoke();
        queue.Schedule(0, () =>
        {
            Events(format).RaiseDisplayed(adUnitId, info);
            Events(format).RaiseRevenuePaid(adUnitId, info);
        });
        if (format == AdFormat.Rewarded)
        {
            queue.Schedule(length, () =>
            {
                if (Current != shown) return;
                shown.RewardEarned = true;
                Events(format).RaiseRewardReceived(adUnitId, info);
            });
        }
    }

    /// <summary>Seconds the current ad has been on screen.</summary>
    public double Elapsed => Current == null ? 0 : queue.Now - Current.ShownAt;

    /// <summary>True once the current ad's countdown is over (a rewarded video may always be closed, forfeiting the reward).</summary>
    public bool CanCloseCurrent => Current != null && (Current.Format == AdFormat.Rewarded || Elapsed >= Current.Length - 1e-9);

    /// <summary>The player closes the ad on screen; false when there is none or its countdown still runs.</summary>
    public bool CloseCurrent()
    {
        if (!CanCloseCurrent) return false;
        var shown = Current!;
        Current = null;
        CurrentChanged?.Invoke();
        var info = Info(shown.Format, shown.AdUnitId);
        queue.Schedule(0, () => Events(shown.Format).RaiseHidden(shown.AdUnitId, info));
        return true;
    }

    /// <summary>The player taps the ad on screen.</summary>
    public void ClickCurrent()
    {
        if (Current is not { } shown) return;
        var info = Info(shown.Format, shown.AdUnitId);
        queue.Schedule(0, () => Events(shown.Format).RaiseClicked(shown.AdUnitId, info));
    }

    /// <summary>
    /// Creates the unit's banner anew (a banner shown before stays shown) and loads it; a banner
    /// created again before its load answered answers only for the last creation.
    /// </summary>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        CheckUnit(AdFormat.Banner, adUnitId);
        if (!banners.TryGetValue(adUnitId, out var b)) banners[adUnitId] = b = new BannerState(this, adUnitId);
        b.Renew(position);
        loadCounts[(int)AdFormat.Banner]++;
        b.Fills = DrawFill();
        b.Due++;
        queue.Schedule(settings.AdLoadLatencySeconds, b.Answer);
    }

    private void AnswerBanner(BannerState b, string adUnitId)
    {
        if (--b.Due > 0) return;
        if (b.Fills)
        {
            b.Loaded = true;
            Banner.RaiseLoaded(adUnitId, Info(AdFormat.Banner, adUnitId));
        }
        else
        {
            Banner.RaiseLoadFailed(adUnitId, NoFill);
        }
    }

    public void SetBannerExtraParameter(string adUnitId, string key, string value) => BannerOf(adUnitId).Extras[key] = value;

    public void SetBannerWidth(string adUnitId, float width) => BannerOf(adUnitId).Width = width;

    public void ShowBanner(string adUnitId)
    {
        var b = BannerOf(adUnitId);
        if (b.Visible) return;
        b.Visible = true;
        if (b.Loaded)
        {
            var info = Info(AdFormat.Banner, adUnitId);
            queue.Schedule(0, () =>
            {
                Banner.RaiseDisplayed(adUnitId, info);
                Banner.RaiseRevenuePaid(adUnitId, info);
            });
        }
    }

    public void HideBanner(string adUnitId) => BannerOf(adUnitId).Visible = false;

    /// <summary>The consent service whose form the privacy flow re-opens.</summary>
    public Consent.SimulatedConsent? ConsentFlow { get; set; }

    public void ShowCmpForExistingUser(Action<string?>? onCompleted = null)
    {
        if (!IsInitialized) throw new UnexpectedServiceCallException("Privacy flow asked for before the ad SDK reported itself initialised.");
        if (ConsentFlow == null)
        {
            queue.Schedule(0, () => onCompleted?.Invoke("No consent flow is configured."));
            return;
        }
        ConsentFlow.ShowPrivacyOptionsForm(onCompleted);
    }

    /// <summary>Width and extra parameters of a created banner (what the game configured).</summary>
    public (float width, IReadOnlyDictionary<string, string> extras, BannerPosition position)? BannerConfig(string adUnitId) =>
        banners.TryGetValue(adUnitId, out var b) ? (b.Width, b.Extras, b.Position) : null;

    private BannerState BannerOf(string unit)
    {
        CheckUnit(AdFormat.Banner, unit);
        return banners.TryGetValue(unit, out var b) ? b : throw new UnexpectedServiceCallException($"Banner {unit} used before it was created.");
    }

    private bool DrawFill()
    {
        if (noFill > 0) { noFill--; return false; }
        fillCredit += Math.Clamp(settings.AdFillRate, 0, 1);
        if (fillCredit >= 1 - 1e-9) { fillCredit -= 1; return true; }
        return false;
    }

    private void CheckUnit(AdFormat format, string unit)
    {
        if (!IsInitialized) throw new UnexpectedServiceCallException($"{format} ad call before the ad SDK reported itself initialised.");
        string expected = format switch
        {
            AdFormat.Interstitial => settings.AdUnitInterstitial,
            AdFormat.Rewarded => settings.AdUnitRewarded,
            AdFormat.Banner => settings.AdUnitBanner,
            AdFormat.AppOpen => settings.AdUnitAppOpen,
            _ => "",
        };
        if (unit != expected) throw new UnexpectedServiceCallException($"Unknown {format} ad unit \"{unit}\".");
    }

    private AdInfo Info(AdFormat format, string unit) => new(unit, FormatText(format), settings.AdNetworkName, settings.AdRevenueUsd);

    private static string FormatText(AdFormat f) => f switch
    {
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        AdFormat.Banner => "BANNER",
        AdFormat.AppOpen => "APPOPEN",
        _ => "MREC",
    };

    private AdFormatEvents Events(AdFormat f) => f switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        AdFormat.Banner => Banner,
        AdFormat.AppOpen => AppOpen,
        _ => MRec,
    };

    /// <summary>One unit's banner, kept across its creations: each creation renews it as a new banner (its visibility aside).</summary>
    private sealed class BannerState
    {
        public BannerPosition Position;
        public bool Loaded;
        public bool Visible;
        public float Width;
        public readonly Dictionary<string, string> Extras = new();

        /// <summary>Whether the latest creation's load fills, and the loads whose answers are still to come.</summary>
        public bool Fills;
        public int Due;
        public readonly Action Answer;

        public BannerState(SimulatedAdMediation owner, string adUnitId) => Answer = () => owner.AnswerBanner(this, adUnitId);

        public void Renew(BannerPosition position)
        {
            Position = position;
            Loaded = false;
            Width = 0;
            Extras.Clear();
        }
    }
}

/// <summary>A full-screen ad on screen: its format, unit, countdown length and the time it appeared.</summary>
public sealed class ShownAd(AdFormat format, string adUnitId, double length, double shownAt)
{
    public AdFormat Format { get; } = format;
    public string AdUnitId { get; } = adUnitId;
    public double Length { get; } = length;
    public double ShownAt { get; } = shownAt;

    /// <summary>The rewarded video played to its end before it was closed.</summary>
    public bool RewardEarned { get; internal set; }
}
