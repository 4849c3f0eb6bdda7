using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Services;

/// <summary>
/// The remote-configuration and analytics client of a desktop build: a readiness check, named
/// analytics events in a file, remote parameters from a file. Its tasks complete on the thread
/// pool, as a real client's do.
/// </summary>
public sealed class ServiceClient
{
    private ServiceStandInSettings _settings = ServiceStandInSettings.Default;

    public ServiceClient(string dataFolder, DebugLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        Analytics = new AnalyticsClient(dataFolder, () => Settings, log);
        RemoteConfig = new RemoteConfigClient(dataFolder, () => Settings, log);
    }

    /// <summary>Gives a world its service client, on the world's data folder.</summary>
    public static void Install(World world) => world.SetService(new ServiceClient(world.DataFolder, world.Log));

    public static ServiceClient Of(World world) => world.Service<ServiceClient>();

    public ServiceStandInSettings Settings
    {
        get => Volatile.Read(ref _settings);
        set => Volatile.Write(ref _settings, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public AnalyticsClient Analytics { get; }
    public RemoteConfigClient RemoteConfig { get; }

    /// <summary>Answers, on the thread pool, whether the services can be used (<see cref="DependencyStatus.Ready"/>) or why not.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var answer = Settings.Readiness;
        return Task.Run(() => answer);
    }
}
