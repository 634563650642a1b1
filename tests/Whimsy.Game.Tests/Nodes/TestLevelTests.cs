/*
 * Plays a small level loaded from a template file through clicks and elapsed time, so that the
 * level's data, the node system and the save store are tested together. The constructor checks,
 * loads and instantiates the level; the test then compares which objects are shown, what was saved
 * and that no exception was raised.
 */
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Game.Actions;
using Whimsy.Game.Core;

namespace Whimsy.Game.Tests.Nodes;

public sealed class TestLevelTests : IDisposable
{
    private readonly NodeFixture _f = new();
    private readonly SceneObject _level;

    public TestLevelTests()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Fixtures");
        var engine = _f.H.Engine;
        var content = ContentServices.For(engine, root, typeof(GameServices).Assembly);
        // Checked before loading, so that a broken template fails with its list of messages.
        var errors = content.Templates.Check("levels/test/level.yaml");
        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Message)));
        _level = engine.Instantiate(content.Templates.Load("levels/test/level.yaml"));
        _f.H.Step();
    }

    public void Dispose() => _f.Dispose();

    private bool Shown(string path) => _level.Find(path)!.ActiveSelf;

    [Fact]
    public void The_door_rattles_until_the_key_is_found_and_then_opens_by_itself()
    {
        _f.H.Click(_level.Find("Door")!);
        _f.H.Step(2); // actions start on the frame after their trigger
        Assert.True(Shown("Locked"));
        Assert.False(Shown("Open"));

        _f.H.Click(_level.Find("Cover")!);
        _f.H.Step();
        Assert.True(Shown("Key"));
        _f.H.AdvanceSeconds(0.3);
        Assert.False(Shown("Cover"));
        var keyId = new SQLIdHolder { ID = "test_key_shown", GroupID = 9 };
        Assert.True(_f.Save.GetValue(keyId, false));

        _f.H.Click(_level.Find("Key")!);
        _f.H.Step(3);
        Assert.False(Shown("Key"));
        Assert.True(Shown("Open"));
        Assert.False(Shown("Locked"));
        Assert.Contains("msg TestDoor", _f.Journal);
        // The fallback here is true, so false can only come from a stored value; above, a fallback
        // of false did the same for true.
        Assert.False(_f.Save.GetValue(keyId, true));
        Assert.Empty(_f.H.Exceptions);
    }
}
