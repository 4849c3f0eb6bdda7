namespace Zorvanta.Platform.Services;

/// <summary>The readiness code of the service client; only <see cref="Ready"/> means the services work.</summary>
public enum DependencyStatus
{
    Ready = 0,
    Disabled = 1,
    Invalid = 2,
    Missing = 3,
    PermissionDenied = 4,
    UpdateRequired = 5,
    Updating = 6,
    Other = 7,
}
