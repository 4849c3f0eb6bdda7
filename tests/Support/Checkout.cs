namespace Zorvanta.Tests.Support;

/// <summary>The source tree the tests were built from, for tests of files that ship as they are.</summary>
public static class Checkout
{
    public static string Root { get; } = Find();

    public static string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zorvanta.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("the tests run from a checkout: no Zorvanta.slnx above " + AppContext.BaseDirectory);
    }
}
