/*
 * Checks that two TweenAnimation components on one object, configured through a template, play
 * independently and can be replayed. The object is instantiated once, and the test then alternates
 * play calls with simulated time, reading position for one tween and scale for the other.
 */
using System.Numerics;
using Whimsy.Engine.Animation;
using Whimsy.Engine.Scene;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Animation;

public sealed class TweenAnimationTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Replays_from_its_start_after_finishing_and_several_on_one_object_are_independent()
    {
        var node = new TemplateNode("door") { Position = new Vector2(10, 0) }
            .With<TweenAnimation>(t =>
            {
                t.Property = TweenProperty.LocalX;
                t.EndValue = new Vector2(110, 0);
                t.Ease = Ease.Linear;
                t.duration = 1f;
            })
            .With<TweenAnimation>(t =>
            {
                t.Property = TweenProperty.Scale;
                t.EndValue = new Vector2(2, 2);
                t.duration = 0.5f;
            });
        var door = _h.Engine.Instantiate(new ObjectTemplate(node));
        var (move, grow) = (door.GetComponents<TweenAnimation>()[0], door.GetComponents<TweenAnimation>()[1]);
        // Neither component has been told to play, so time alone must not move the door.
        _h.AdvanceSeconds(0.5, 0.1f);
        Assert.Equal(10f, door.LocalPosition.X);

        move.PlayFromStart();
        _h.AdvanceSeconds(1.2, 0.1f);
        Assert.Equal(110f, door.LocalPosition.X);
        Assert.Equal(Vector2.One, door.LocalScale);

        move.PlayFromStart();
        // Halfway from 10 to 110 is 60, which shows the replay uses the first start value and not
        // the 110 where the last run ended.
        _h.AdvanceSeconds(0.5, 0.1f);
        Assert.Equal(60f, door.LocalPosition.X, 2);
        move.PlayBackwards();
        grow.PlayForward();
        // Going back from the middle takes 0.5 s, and growing takes 0.5 s too, so 0.6 s finishes
        // both.
        _h.AdvanceSeconds(0.6, 0.1f);
        Assert.Equal(10f, door.LocalPosition.X, 2);
        Assert.Equal(new Vector2(2, 2), door.LocalScale);
    }
}
