namespace Whimsy.Testing;

/// <summary>Folders of the repository the tests run in.</summary>
public static class RepoPaths
{
    /// <summary>The repository root (the folder holding Whimsy.slnx).</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The shipped content folder.</summary>
    public static string Content => Path.Combine(Root, "content");

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Whimsy.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Whimsy.slnx not found above the test folder.");
    }
}
