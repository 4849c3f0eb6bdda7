namespace Zorvanta.Tests.Support;

/// <summary>
/// Held by every test world that runs the game's components, for as long as it lives: two such
/// worlds at once would reset each other's statics. Tests in <see cref="GameCollection"/> never
/// wait for it; one outside would wait rather than break another. Nested worlds on one thread
/// share the hold.
/// </summary>
internal static class GameStaticsGate
{
    private static readonly SemaphoreSlim Gate = new(1, 1);
    [ThreadStatic] private static int _depth;

    public static void Enter()
    {
        if (_depth++ == 0) Gate.Wait();
    }

    public static void Exit()
    {
        if (--_depth == 0) Gate.Release();
    }
}
