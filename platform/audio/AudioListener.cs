using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Audio;

/// <summary>
/// The ears of the scene, usually on the camera: sounds placed in the world are attenuated and
/// panned relative to it. With several listeners the first one enabled counts; with none, the
/// main camera (tagged "MainCamera") hears, and without that the world origin.
/// </summary>
public sealed class AudioListener : Component
{
}
