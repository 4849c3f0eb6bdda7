namespace Zorvanta.Tests.Support;

/// <summary>Standard error, caught in a string for the length of a test (of <see cref="ConsoleCollection"/>).</summary>
public sealed class ConsoleCapture : IDisposable
{
    private readonly TextWriter _previous = Console.Error;
    private readonly StringWriter _caught = new();

    public ConsoleCapture() => Console.SetError(TextWriter.Synchronized(_caught));

    public string Text => _caught.ToString();

    public void Dispose() => Console.SetError(_previous);
}
