using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Ads;

/// <summary>
/// The ad SDK of a desktop build: house ads for the game itself. Loads complete after a delay of
/// stand-in time, which the engine moves on by each frame's unscaled time (tests may also jump it);
/// events are raised on worker threads, as a phone SDK may do. What is on screen is exposed for
/// the host to draw, and the host's overlay closes, skips or finishes the full-screen ads here.
/// </summary>
public sealed class AdStandIn : IRealTimeSystem, IDisposable
{
    private readonly object _gate = new();
    private readonly object _idleGate = new();
    private readonly DebugLog? _log;
    private readonly List<AdObject> _ads = new();
    private readonly List<Action> _outbox = new();
    private readonly WaitCallback _runBatch;
    private AdStandInSettings _settings = AdStandInSettings.Default;
    private double _now;
    private FullScreenAd? _showing;
    private double _rewardedEndsAt;
    private double _lastFullScreenAt = double.NegativeInfinity;
    private int _nextCreative;
    private int _inFlight;
    private bool _initialized;
    private bool _disposed;

    public AdStandIn(DebugLog? log = null)
    {
        _log = log;
        _runBatch = RunBatch;
    }

    /// <summary>Gives a world its ad SDK.</summary>
    public static void Install(World world)
    {
        var ads = new AdStandIn(world.Log);
        world.SetService(ads);
        world.AddRealTimeSystem(ads);
    }

    public static AdStandIn Of(World world) => world.Service<AdStandIn>();

    /// <summary>Fill, delays and delivery; read when a load completes, so a change applies to loads still on their way.</summary>
    public AdStandInSettings Settings
    {
        get { lock (_gate) return _settings; }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            lock (_gate) _settings = value;
        }
    }

    /// <summary>Seconds of stand-in time so far.</summary>
    public double Now
    {
        get { lock (_gate) return _now; }
    }

    public bool IsInitialized
    {
        get { lock (_gate) return _initialized; }
    }

    /// <summary>Starts the SDK; the callback follows on a worker thread. Loads work before it too.</summary>
    public void Initialize(Action<AdInitializationStatus>? onComplete)
    {
        Action[]? batch;
        lock (_gate)
        {
            if (_disposed) return;
            _initialized = true;
            if (onComplete != null) _outbox.Add(() => onComplete(new AdInitializationStatus(true)));
            batch = TakeOutbox();
        }
        Deliver(batch);
    }

    // creating ads

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position) =>
        Add(new BannerView(this, unitId ?? "", size, position));

    /// <summary>A banner at a custom position: its top-left corner, in the ad SDK's units.</summary>
    public BannerView CreateBanner(string unitId, AdSize size, int x, int y) =>
        Add(new BannerView(this, unitId ?? "", size, x, y));

    public InterstitialAd CreateInterstitial(string unitId) => Add(new InterstitialAd(this, unitId ?? ""));

    public RewardedAd CreateRewarded(string unitId) => Add(new RewardedAd(this, unitId ?? ""));

    private T Add<T>(T ad) where T : AdObject
    {
        lock (_gate) _ads.Add(ad);
        return ad;
    }

    /// <summary>Every ad unit created so far, in creation order.</summary>
    public IReadOnlyList<AdObject> Ads
    {
        get { lock (_gate) return _ads.ToArray(); }
    }

    // what the host draws

    /// <summary>Fills <paramref name="into"/> with the banners on screen now, in creation order.</summary>
    public void GetVisibleBanners(List<BannerView> into)
    {
        into.Clear();
        lock (_gate)
        {
            foreach (var ad in _ads)
                if (ad is BannerView b && b.LoadedState && !b.HiddenState) into.Add(b);
        }
    }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? Showing
    {
        get { lock (_gate) return _showing; }
    }

    /// <summary>Seconds left of the rewarded video on screen; 0 when none shows.</summary>
    public double RewardedSecondsLeft
    {
        get
        {
            lock (_gate) return _showing is RewardedAd ? Math.Max(0, _rewardedEndsAt - _now) : 0;
        }
    }

    /// <summary>Length of the rewarded video on screen (for a progress bar); 0 when none shows.</summary>
    public double RewardedSecondsTotal
    {
        get { lock (_gate) return _showing is RewardedAd ? _settings.RewardedVideoSeconds : 0; }
    }

    // time and the overlay's answers

    /// <summary>
    /// Moves stand-in time on: loads that are due complete (loaded or failed) and a rewarded video
    /// whose countdown has run out earns its reward and closes.
    /// </summary>
    public void Advance(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "stand-in time only moves forward");
        Action[]? batch;
        lock (_gate)
        {
            if (_disposed) return;
            _now += seconds;
            for (int i = 0; i < _ads.Count; i++)
            {
                var ad = _ads[i];
                if (ad.LoadDueAt <= _now) CompleteLoad(ad);
            }
            if (_showing is RewardedAd r && _now >= _rewardedEndsAt - 1e-9) FinishRewarded(r);
            batch = TakeOutbox();
        }
        Deliver(batch);
    }

    void IRealTimeSystem.AdvanceRealTime(double seconds) => Advance(seconds);

    /// <summary>The player closed the full-screen ad. A rewarded video closed before its end is a skip: no reward.</summary>
    public void Close()
    {
        Action[]? batch;
        lock (_gate)
        {
            if (_showing == null) return;
            var ad = _showing;
            _showing = null;
            _outbox.Add(ad.RaiseClosed);
            batch = TakeOutbox();
        }
        Deliver(batch);
    }

    /// <summary>Closes a rewarded video before its end; nothing happens when none shows.</summary>
    public void Skip()
    {
        if (Showing is RewardedAd) Close();
    }

    /// <summary>Runs the rewarded video on screen to its end at once: reward earned, then closed.</summary>
    public void WatchToEnd()
    {
        Action[]? batch;
        lock (_gate)
        {
            if (_showing is not RewardedAd r) return;
            FinishRewarded(r);
            batch = TakeOutbox();
        }
        Deliver(batch);
    }

    /// <summary>Waits until every event handed out so far has been delivered; false on timeout.</summary>
    public bool WaitForDeliveries(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_idleGate)
        {
            while (_inFlight > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_idleGate, left);
            }
        }
        return true;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _showing = null;
            _outbox.Clear();
        }
    }

    // called by the ad objects

    internal T Read<T>(AdObject ad, Func<AdObject, T> read)
    {
        lock (_gate) return read(ad);
    }

    internal void RequestLoad(AdObject ad)
    {
        lock (_gate)
        {
            if (_disposed || !double.IsNaN(ad.LoadDueAt)) return;
            ad.LoadDueAt = _now + _settings.LoadDelaySeconds;
            ad.LoadCountState++;
        }
    }

    internal void RequestShow(FullScreenAd ad)
    {
        lock (_gate)
        {
            // nothing loaded, or something else on screen: nothing shows and nothing is raised
            if (_disposed || !ad.LoadedState || _showing != null) return;
            // capped: the interstitial keeps its ad for a show after the wait
            if (ad is InterstitialAd && _now - _lastFullScreenAt < _settings.FullScreenCapSeconds) return;
            _lastFullScreenAt = _now;
            ad.LoadedState = false;
            ad.ShowCountState++;
            _showing = ad;
            if (ad is RewardedAd) _rewardedEndsAt = _now + _settings.RewardedVideoSeconds;
        }
    }

    internal void SetHidden(BannerView banner, bool hidden)
    {
        lock (_gate) banner.HiddenState = hidden;
    }

    private void CompleteLoad(AdObject ad)
    {
        ad.LoadDueAt = double.NaN;
        AdLoadFailedEventArgs? failure = null;
        if (string.IsNullOrWhiteSpace(ad.UnitId))
            failure = new AdLoadFailedEventArgs(AdLoadFailedEventArgs.InvalidRequest, "the ad unit identifier is empty");
        else if (!_settings.Fills(ad.Format))
            failure = new AdLoadFailedEventArgs(AdLoadFailedEventArgs.NoFill, "no house ad is available for " + ad.UnitId);

        if (failure != null)
        {
            // a banner that fails has nothing left to show; a loaded interstitial keeps its ad
            if (ad is BannerView) ad.LoadedState = false;
            _outbox.Add(() => ad.RaiseFailedToLoad(failure));
            return;
        }
        ad.LoadedState = true;
        ad.CreativeState = _nextCreative++;
        _outbox.Add(ad.RaiseLoaded);
    }

    private void FinishRewarded(RewardedAd ad)
    {
        _showing = null;
        // one batch, so the reward always arrives before the close
        _outbox.Add(ad.RaiseRewardEarned);
        _outbox.Add(ad.RaiseClosed);
    }

    private Action[]? TakeOutbox()
    {
        if (_outbox.Count == 0 || _disposed)
        {
            _outbox.Clear();
            return null;
        }
        var batch = _outbox.ToArray();
        _outbox.Clear();
        return batch;
    }

    private void Deliver(Action[]? batch)
    {
        if (batch == null) return;
        lock (_idleGate) _inFlight++;
        if (Settings.Delivery == AdEventDelivery.ThreadPool)
        {
            ThreadPool.UnsafeQueueUserWorkItem(_runBatch, batch);
            return;
        }
        RunOnJoinedWorker(batch);
    }

    // its own method: the lambda's closure would otherwise be allocated on every call of Deliver
    private void RunOnJoinedWorker(Action[] batch)
    {
        var worker = new Thread(() => RunBatch(batch)) { IsBackground = true, Name = "Ad events" };
        worker.Start();
        worker.Join();
    }

    private void RunBatch(object? state)
    {
        try
        {
            foreach (var raise in (Action[])state!)
            {
                try
                {
                    raise();
                }
                catch (Exception e)
                {
                    // a throwing handler on a worker thread would end the process
                    _log?.Write($"Error in an ad event handler: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        finally
        {
            lock (_idleGate)
            {
                _inFlight--;
                Monitor.PulseAll(_idleGate);
            }
        }
    }
}
