/*
 * Drives a LookAtTap component on a small two-node character inside an engine harness and checks
 * where its pupils end up. The tests feed the pointer through the engine, advance time, and
 * compare the pupils' position with the rest position read just after creation. Time matters
 * throughout: a look lasts for the Hold of 1 second, so a sample at half a second sees it
 * displaced and one well past the hold sees it at rest. Further tests cover lifetime, hit testing
 * and the cost of an idle frame.
 */
using System.Numerics;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Characters;
using Whimsy.Testing;

namespace Whimsy.Game.Tests.Characters;

public sealed class LookAtTapTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    // A character of 100 units at (200, 100), drawn at twice its size (mirrored when asked), whose
    // pupils rest 10 units right of its middle.
    private (SceneObject Character, SceneObject Pupils) Character(float scaleX = 2f)
    {
        var root = new TemplateNode("Character") { Position = new Vector2(200, 100), Size = new Vector2(100, 100), Scale = new Vector2(scaleX, 2f) }
            .With<Image>(i => i.Color = Color.White);
        root.Children.Add(new TemplateNode("Pupils") { Position = new Vector2(10, 0), Size = new Vector2(100, 100) }
            .With<Image>(i => (i.Color, i.RaycastTarget) = (Color.Black, false))
            .With<LookAtTap>(l => (l.Reach, l.Hold) = (3f, 1f)));
        var character = _h.Engine.Instantiate(new ObjectTemplate(root));
        // One frame runs before the rest position is read and before the tests that tap afterwards
        // send any input.
        _h.Step();
        return (character, character.Find("Pupils")!);
    }

    public static TheoryData<float, float, float, float> Points => new()
    {
        // where the pointer goes (canvas), the way the pupils must move on screen
        { -300, 100, -1, 0 },   // left of the eyes
        { 700, 100, 1, 0 },     // right
        { 220, 600, 0, 1 },     // above
        { 220, -400, 0, -1 },   // below
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_pupils_move_toward_a_tap_by_their_reach_then_come_back_to_rest(float x, float y, float dx, float dy)
    {
        foreach (var scaleX in new[] { 2f, -2f })
        {
            // Mirroring moves the rest position too: 200 + 10 * 2 = 220 normally, 200 - 10 * 2 =
            // 180 at scale -2. A tap at (220, 600) is then (40, 500) away, whose dot product with
            // straight up is about 0.997, so the 0.95 limit leaves room for that slant.
            var (character, pupils) = Character(scaleX);
            var rest = pupils.Position;
            _h.Engine.Pointer.Press(new Vector2(x, y));
            _h.Engine.Pointer.Release(new Vector2(x, y));
            _h.AdvanceSeconds(0.5);

            // Dividing by the plain 2, not by scaleX, keeps the on-screen sign, so a mirrored
            // character must still move toward the tap.
            var moved = (pupils.Position - rest) / 2f;   // in the character's units
            Assert.Equal(3f, moved.Length(), 2);
            Assert.True(Vector2.Dot(Vector2.Normalize(moved), new Vector2(dx, dy)) > 0.95f, $"scale {scaleX}: moved {moved}, not toward ({dx}, {dy})");

            _h.AdvanceSeconds(1.5);
            Assert.Equal(rest, pupils.Position);
            character.DestroyImmediate();
        }
    }

    [Fact]
    public void The_look_stays_while_the_pointer_keeps_moving_and_a_still_pointer_is_not_looked_at_again()
    {
        var (_, pupils) = Character();
        var rest = pupils.Position;
        // Forty moves of 0.05 s last 2 s, twice the hold, so pupils still displaced at the end
        // prove that movement renews the look.
        for (var i = 0; i < 40; i++)
        {
            _h.Engine.Pointer.Move(new Vector2(-300, 100 + i));
            _h.AdvanceSeconds(0.05);
        }
        // A full reach is 3 * 2 = 6 canvas units; 5 allows for the slightly slanted direction.
        Assert.True(pupils.Position.X < rest.X - 5f, "the pupils do not follow a moving pointer");

        _h.AdvanceSeconds(2);
        Assert.Equal(rest, pupils.Position);
        _h.Engine.Pointer.Move(new Vector2(-300, 139));   // where it already was
        _h.AdvanceSeconds(0.5);
        Assert.Equal(rest, pupils.Position);
    }

    [Fact]
    public void Where_the_pointer_was_before_the_character_came_is_not_looked_at()
    {
        _h.Engine.Pointer.Press(new Vector2(-300, 100));
        _h.Engine.Pointer.Release(new Vector2(-300, 100));
        // The tap gets its own frame, so it is over before the character exists.
        _h.Step();
        var (_, pupils) = Character();
        var rest = pupils.Position;
        _h.AdvanceSeconds(0.5);
        Assert.Equal(rest, pupils.Position);
    }

    [Fact]
    public void A_destroyed_character_is_not_held_by_the_pointer()
    {
        var look = DestroyedLook();
        // The second collection picks up what became unreachable once finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(look.IsAlive, "the pointer still holds the look of a destroyed character");
        _h.Engine.Pointer.Press(new Vector2(-300, 100));
        _h.Step();
        Assert.Empty(_h.Exceptions);
    }

    /// <summary>
    /// Without inlining, the strong references stay in this method's frame and are gone when it
    /// returns; otherwise they could keep the look alive in the caller.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference DestroyedLook()
    {
        var (character, pupils) = Character();
        var look = new WeakReference(pupils.GetComponent<LookAtTap>());
        character.Destroy();
        _h.Step(2);
        return look;
    }

    [Fact]
    public void A_tap_on_the_eyes_still_reaches_the_character()
    {
        var (character, pupils) = Character();
        // The pupils lie at the tested point but have RaycastTarget off, so the hit falls through
        // to the character's own image.
        Assert.Same(character, _h.Engine.HitTest(pupils.Position));
    }

    [Fact]
    public void A_settled_look_draws_nothing_new_and_makes_no_garbage()
    {
        Character();
        _h.Engine.Pointer.Press(new Vector2(-300, 100));
        _h.Engine.Pointer.Release(new Vector2(-300, 100));
        _h.AdvanceSeconds(3);
        // The first record is taken before measuring, as the frame that later ones are compared
        // with.
        var recorder = new FrameRecorder();
        _h.Step();
        recorder.Record(_h.Engine);

        var changed = 0;
        var garbage = ThreadAllocation.OverFrames(() =>
        {
            _h.Step();
            if (recorder.Record(_h.Engine)) changed++;
        });

        Assert.Equal(0, changed);
        Assert.Equal(0, garbage);
    }
}
