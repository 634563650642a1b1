using Whimsy.Game.Data;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// Taps a player makes to find out what things are: each is answered (a line shows) and none of
/// them ends the level, so only a deliberate act reaches an ending.
/// </summary>
public sealed class TapReactionTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    public void Dispose() => _game.Dispose();

    public static TheoryData<int, string[], string, string> Taps => new()
    {
        // level, taps in turn (paths in the level), the line shown after the last, a piece of the
        // puzzle that must stay hidden (the taps change nothing)
        { 3, ["View/Keypad/K0", "View/Keypad/OK", "View/Keypad/OK"], "Quips/Strike2", "View/Siren" },   // wrong codes are tried again
        { 3, ["View/Safe/Note"], "Quips/Note", "View/Siren" },
        { 3, ["Game/Control/Left", "View/Drawing"], "Quips/Drawing", "View/SafeOpen" },
        { 4, ["View/Stack"], "Quips/Heavy", "View/Built/PlacedMid" },                         // the big ball will not be carried
        { 4, ["View/Spot"], "Quips/Spot", "View/Built/HatOnSpot" },
        { 4, ["View/MidBall", "View/Spot"], "Quips/Spot", "View/Built/PlacedMid" },           // a light ball is not the bottom
        { 4, ["View/SmallBall", "View/Stack", "View/Hat", "View/Stack"], "Quips/Belly", "View/Built/PlacedHat" },
        { 15, ["View/Pipe"], "Quips/Deep", "View/Hand" },                          // a look into the pipe only warns
        { 15, ["Game/Control/Left", "View/Sink/Faucet"], "Quips/Sink", "View/BucketFull" },
        { 23, ["View/Inner/Cabin/Keypad/K1", "View/Inner/Cabin/Keypad/OK"], "Quips/Strike1", "View/Inner/Cabin/Octopus" },
        { 23, ["View/Inner/Cabin/Keypad/OK", "View/Inner/Cabin/Keypad/OK"], "Quips/Strike2", "View/Inner/Cabin/Octopus" },   // wrong codes are tried again
        { 23, ["Game/Control/Right2", "View/Inner/Cabin/Parrot"], "Quips/Parrot", "View/Inner/Cabin/Feather" },
        { 23, ["Game/Control/Left", "View/Inner/Cabin/Compass"], "Quips/Compass", "View/Inner/Cabin/ChestOpen" },
        { 23, ["Game/Control/Right2", "View/Inner/Cabin/Biscuits", "View/Inner/Cabin/Parrot", "View/Inner/Cabin/Parrot"], "Quips/Munch", "View/Inner/Cabin/Feather" },   // fed, it lets the paper be
        { 23, ["Game/Control/Right2", "View/Inner/Cabin/Parrot", "View/Inner/Cabin/Biscuits", "View/Inner/Cabin/Parrot"], "Quips/Munch", "View/Inner/Cabin/Feather" },   // the biscuit calms it after a grab
        { 23, ["Game/Control/Right2", "View/Inner/Cabin/Biscuits", "View/Inner/Cabin/Biscuits"], "Quips/Barrel", "View/Inner/Cabin/ChestOpen" },
        { 21, ["View/FloorBalloon"], "Say/Pop", "View/Mouse" },     // the popped balloon only shows the hole
        { 28, ["View/Dog"], "Quips/Dog", "View/Dog/ChewedBook" },     // the dog only offers to fetch
        { 28, ["View/Skater/Character"], "Quips/Child", "View/TakeBook" },   // the child shivers, never glides
        { 28, ["View/SignTap"], "Quips/Sign", "View/Fallen" },
        { 28, ["View/SunTap", "View/Snowman", "View/JettyTap"], "Quips/Jetty", "View/Fallen" },
        { 29, ["View/Lighthouse", "View/Hut", "View/Boat"], "Quips/Boat", "View/BoatHome" },
        { 29, ["Game/Control/Left", "View/Post/Tap"], "Quips/Post", "View/HungBell" },
        { 13, ["View/Bulb", "View/SwitchOn", "View/Ghost"], "Quips/Ghost", "View/PhotoGhost" },
        { 13, ["View/Camera"], "Quips/Camera", "View/PhotoEmpty" },
        { 14, ["View/Tide/Water/Shallows"], "Quips/Warn", "View/Tide/Pinch" },   // the crab warns first
        { 14, ["View/Bucket"], "Quips/Bucket", "View/Splash" },
        { 14, ["View/Tide/Crab"], "Quips/Crab", "View/Tide/LowTide" },
        { 17, ["View/Keypad/K3", "View/Keypad/OK", "View/Keypad/OK"], "Quips/Strike2", "View/Fleeing" },   // wrong codes are tried again
        { 17, ["View/Hammer"], "Quips/Hammer", "View/Bang" },
        { 17, ["View/Mailbox", "View/Keypad/Padlock"], "Quips/Padlock", "View/ShedOpen" },
        { 22, ["View/左门"], "Quips/Door", "View/主角/逃跑" },
        { 22, ["View/右门"], "Quips/Door", "View/主角/逃跑" },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_is_answered_and_ends_nothing(int number, string[] taps, string answer, string unchanged)
    {
        var level = _game.OpenLevel(number);
        foreach (var path in taps)
        {
            _game.Harness.Click(level.Find(path) ?? throw new InvalidOperationException($"no {path} in level {number}"));
            _game.Harness.AdvanceSeconds(0.7);
        }
        Assert.True(level.Find(answer)!.ActiveInHierarchy, $"{answer} is not shown");
        _game.Harness.AdvanceSeconds(3);
        Assert.False(level.Find(unchanged)!.ActiveSelf, $"{unchanged} is shown");
        Assert.Empty(_game.Services.Get<PlayerManager>().gameData.listEndingString);
        var ui = Whimsy.Game.Core.SceneServices.Of(_game.Harness.Engine).Optional<GameSceneManager>()!.UIRoot!;
        Assert.False(ui.GetChild(1).ActiveSelf || ui.GetChild(2).ActiveSelf, "an ending panel is shown");
        Assert.Empty(_game.Harness.Exceptions);
    }
}
