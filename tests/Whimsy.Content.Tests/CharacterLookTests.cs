using System.Numerics;
using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;
using Whimsy.Game.Characters;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// The characters of every level look where the player points: their eyes take no taps from what
/// lies under them, turn toward the pointer, and go with the level when it is left.
/// </summary>
public sealed class CharacterLookTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    public void Dispose() => _game.Dispose();

    private EngineHarness H => _game.Harness;

    public static TheoryData<int> Levels => new() { 1, 2, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 16, 18, 19, 20, 21, 22, 23, 24, 25, 26, 28, 30 };

    private static bool TakesTaps(SceneObject o) =>
        o.Components.Any(c => c is IHitTarget && c.Enabled && c is not Whimsy.Engine.UI.Image { RaycastTarget: false });

    [Theory]
    [MemberData(nameof(Levels))]
    public void Eyes_take_no_taps_turn_toward_the_pointer_and_leave_with_the_level(int number)
    {
        var level = _game.OpenLevel(number);
        var looks = level.GetComponentsInChildren<LookAtTap>(includeInactive: true);
        Assert.NotEmpty(looks);

        foreach (var look in looks)
        {
            var character = look.SceneObject.Parent!;
            foreach (var part in character.Children.Where(c => c.Name is "Pupils" or "EyeLids"))
                Assert.False(part.GetDescendants(includeInactive: true).Prepend(part).Any(TakesTaps), $"level {number}: {part.Path} takes taps");
        }

        var shown = looks.Where(l => l.SceneObject.ActiveInHierarchy).ToList();
        foreach (var side in new[] { -1f, 1f })
        {
            // The pointer passes to one side of all of them: a move, so nothing in the level is pressed.
            // Measured on the character, which may itself be moving: how far the pupils are from where they rest, on screen.
            H.Engine.Pointer.Move(new Vector2(side * 5000f, 0f));
            H.AdvanceSeconds(0.4);
            foreach (var look in shown)
            {
                var moved = look.Offset.X * look.SceneObject.Parent!.LossyScale.X;
                Assert.True(moved * side > 0.5f, $"level {number}: {look.SceneObject.Path} moved {moved} toward {side}");
            }
        }
        Assert.Empty(H.Exceptions);

        _game.BackToLevelList();
        H.AdvanceSeconds(1);
        Assert.Empty(H.Engine.Roots.SelectMany(r => r.GetComponentsInChildren<LookAtTap>(includeInactive: true)));
        Assert.All(looks, l => Assert.True(l.IsDestroyed));
    }
}
