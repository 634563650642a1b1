using System.Reflection;

namespace Whimsy.Desktop.Tests;

public sealed class WindowCollectionTests
{
    // A window test outside the collection runs beside another one on the same display, and the
    // two games take each other's clicks.
    [Fact]
    public void Every_window_test_class_runs_in_the_window_collection()
    {
        var loose = typeof(WindowCollection).Assembly.GetTypes()
            .Where(t => t.Name.EndsWith("WindowTests", StringComparison.Ordinal))
            .Where(t => t.GetCustomAttribute<CollectionAttribute>() is null)
            .Select(t => t.Name).ToList();
        Assert.True(loose.Count == 0, "not in [Collection(WindowCollection.Name)]: " + string.Join(", ", loose));
    }
}
