namespace Zorvanta.Platform.Vehicle;

/// <summary>The vehicle camera's views, in the order <see cref="VehicleCamera.ChangeCamera"/> cycles them.</summary>
public enum CameraViewMode
{
    Chase = 0,
    NearChase = 1,
    Hood = 2,
}
