namespace Zorvanta.Tests.Support;

/// <summary>
/// Makes a folder refuse every write for a while, also when the tests run as root: the folder
/// moves aside and a plain file takes its name. Disposing puts the folder back as it was.
/// </summary>
public sealed class UnwritableFolder : IDisposable
{
    private readonly string _folder;
    private readonly string _aside;

    public UnwritableFolder(string folder)
    {
        _folder = folder;
        _aside = folder + ".away";
        Directory.Move(folder, _aside);
        File.WriteAllText(folder, "not a folder");
    }

    /// <summary>Where the folder's files are while it is away.</summary>
    public string Aside => _aside;

    public void Dispose()
    {
        File.Delete(_folder);
        Directory.Move(_aside, _folder);
    }
}
