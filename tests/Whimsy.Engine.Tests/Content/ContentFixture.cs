/*
 * Builds the temporary content folder, engine harness and content services that the tests beside
 * it work on. A test writes its files with chained Write calls and then loads them through
 * Services or Harness.Engine, both of which look under Root. The services are given this test
 * assembly, which declares the components that the tests' YAML tags name.
 */
using Whimsy.Engine.Content;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Content;

/// <summary>A throw-away content folder with the repository's demo art, and content services over it.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Root = Directory.CreateTempSubdirectory("whimsy-content-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "demo"));
        foreach (var f in Directory.GetFiles(Path.Combine(RepoPaths.Content, "demo"))) File.Copy(f, Path.Combine(Root, "demo", Path.GetFileName(f)));
        Directory.CreateDirectory(Path.Combine(Root, "sounds"));
        File.Copy(Path.Combine(RepoPaths.Content, "sounds", "click.ogg"), Path.Combine(Root, "sounds", "click.ogg"));
        Harness = new EngineHarness(contentRoot: Root);
        var engine = Harness.Engine;
        Services = ContentServices.For(engine, Root, typeof(ContentFixture).Assembly);
    }

    public string Root { get; }

    public EngineHarness Harness { get; }

    public ContentServices Services { get; }

    public ContentFixture Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose()
    {
        // The harness was opened on Root, so it is shut down before the folder is deleted.
        Harness.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
