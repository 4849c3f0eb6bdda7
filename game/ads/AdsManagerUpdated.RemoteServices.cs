using Zorvanta.Platform.Services;

namespace Zorvanta.Game.Ads;

// The remote parameters and analytics. The readiness answer is taken on the main loop (the
// per-frame step polls it); everything after it runs on whichever thread the client finishes
// on and writes only the entries' values and the debug log.
public partial class AdsManagerUpdated
{
    /// <summary>Asks the services whether they are ready; the answer is acted on in a later frame.</summary>
    public void InitializeRemoteServices()
    {
        _services = World.TryService<ServiceClient>();
        if (_services == null)
        {
            World.Log.Write("No service client in this world: analytics and remote parameters stay off");
            return;
        }
        _dependencyCheck = _services.CheckAndFixDependenciesAsync();
    }

    private void OnDependenciesChecked(Task<DependencyStatus> check)
    {
        // a check that itself failed counts as "unavailable for another reason"
        _dependencyStatus = check.IsCompletedSuccessfully ? (int)check.Result : (int)DependencyStatus.Other;
        _ = check.Exception;
        if (_dependencyStatus != 0 || _services == null) return;

        _services.Analytics.SetAnalyticsCollectionEnabled(true);
        Dictionary<string, object> defaults;
        try
        {
            defaults = BuildDefaults();
        }
        catch (ArgumentException e)
        {
            World.Log.Write("Remote parameters not set up: " + e.Message);
            return;
        }
        var remote = _services.RemoteConfig;
        _remoteServicesChain = remote.SetDefaultsAsync(defaults)
            .ContinueWith(t =>
            {
                _ = t.Exception;
                return FetchDataAsync();
            }, TaskScheduler.Default)
            .Unwrap();
    }

    private Dictionary<string, object> BuildDefaults()
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        if (_FloatValues != null)
            foreach (var e in _FloatValues) Add(map, e.Name, e.defaultValue);
        if (_StringValues != null)
            foreach (var e in _StringValues) Add(map, e.Name, e.defaultValue);
        if (_BoleanValues != null)
            foreach (var e in _BoleanValues) Add(map, e.Name, e.defaultValue);
        return map;

        static void Add(Dictionary<string, object> map, string? name, object value)
        {
            if (string.IsNullOrEmpty(name)) throw new ArgumentException("a remote parameter has no name");
            if (!map.TryAdd(name, value)) throw new ArgumentException($"the remote parameter name '{name}' is used twice");
        }
    }

    /// <summary>Fetches with no cache, so every run asks again; the task ends when the reads after it have ended.</summary>
    public Task FetchDataAsync()
    {
        if (_services == null) return Task.CompletedTask;
        return _services.RemoteConfig.FetchAsync(TimeSpan.Zero)
            .ContinueWith(FetchComplete, TaskScheduler.Default)
            .Unwrap();
    }

    /// <summary>After a fetch: read what is active, then make a successful fetch active and read again.</summary>
    public Task FetchComplete(Task fetch)
    {
        if (fetch.IsCompleted)
        {
            // a failed fetch's reason is in the client's info; the task's error is seen here
            _ = fetch.Exception;
            getData();
        }
        if (_services == null) return Task.CompletedTask;
        var remote = _services.RemoteConfig;
        var info = remote.Info;
        switch (info.LastFetchStatus)
        {
            case FetchStatus.Success:
                return remote.ActivateAsync().ContinueWith(_ => getData(), TaskScheduler.Default);
            case FetchStatus.Failure:
                _ = info.LastFetchFailureReason;
                break;
        }
        return Task.CompletedTask;
    }

    /// <summary>Reads every entry's value from the service; the second boolean entry is always left false.</summary>
    public void getData()
    {
        if (_dependencyStatus == 0 && _services != null)
        {
            var remote = _services.RemoteConfig;
            try
            {
                if (_FloatValues != null)
                    foreach (var e in _FloatValues) e.value = (float)remote.GetValue(e.Name).DoubleValue;
                if (_StringValues != null)
                    foreach (var e in _StringValues) e.value = remote.GetValue(e.Name).StringValue;
                if (_BoleanValues != null)
                    foreach (var e in _BoleanValues) e.value = remote.GetValue(e.Name).BooleanValue;
            }
            catch (Exception e)
            {
                World.Log.Write("Error    " + e.Message);
            }
        }
        if (_BoleanValues is { Length: > 1 } booleans && booleans[1] != null) booleans[1].value = false;
    }

    /// <summary>Sends a named analytics event once the services are ready; earlier or otherwise it is dropped.</summary>
    public void LogEvent(string logevent)
    {
        if (_dependencyStatus == 0 && !string.IsNullOrEmpty(logevent)) _services?.Analytics.LogEvent(logevent);
    }
}
