/*
 * Plays GameManager_22 in a headless engine on a hand-built level, where books and heads fall into
 * five columns and the character catches them. The constructor builds the object tree, wires the
 * templates, the win and lose screens and the dice into the game, and steps once before a test
 * begins. Some tests then call GameStart and advance the clock to let pieces fall; others call
 * GetBook ten times to reach the row of heads without waiting for drops. Results are read from the
 * scene by object path, so the names in the tree must match the paths used here. Timings depend on
 * the drop rhythm, and changing one wait can move a later check past another drop.
 */
using System.Numerics;
using Whimsy.Engine.Physics;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.MiniGames;
using Whimsy.Testing;

namespace Whimsy.Game.Tests.MiniGames;

public sealed class FallingBooksTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly SceneObject _level;
    private readonly GameManager_22 _game;
    private readonly Dice _dice = new();

    /// <summary>Gives the numbers in <see cref="Queued"/>, then column 2 and "a book" for ever.</summary>
    private sealed class Dice : Random
    {
        public readonly Queue<int> Queued = new();
        /// <summary>
        /// Flips before each draw, so it is false while a column is drawn and true for the kind of
        /// piece: the unqueued draws run 2, 1, 2, 1. It flips for queued numbers too, so queue them
        /// in pairs of column and kind, or the fallback values end up swapped.
        /// </summary>
        private bool _column = true;

        public override int Next(int maxValue)
        {
            _column = !_column;
            return Queued.TryDequeue(out var n) ? n : _column ? 1 : 2;
        }
    }

    public FallingBooksTests()
    {
        static TemplateNode Piece<T>(string name) where T : Component, new()
            => new TemplateNode(name) { Size = new Vector2(80, 80) }.With<BoxTrigger>().With<T>();
        // Columns stand 120 units apart: k = 0 gives x = -240, k = 2 gives 0 and k = 4 gives 240.
        // The drop points use the same x values 900 units higher, so a piece falls straight onto
        // its column, and the character starts in column 2.
        var columns = Enumerable.Range(0, 5).Select(k => new TemplateNode($"列{k}") { Position = new Vector2(-240 + 120 * k, -400) }).ToList();
        var spawns = Enumerable.Range(0, 5).Select(k => new TemplateNode($"掉落点{k}") { Position = new Vector2(-240 + 120 * k, 500) }).ToArray();
        // The explosion, the runner, the row of heads and both end screens start inactive, so
        // finding one active later shows that the game switched it on.
        _level = _h.Engine.Instantiate(new ObjectTemplate(new TemplateNode("Level22").Add(
            new TemplateNode("View").Add(
                new TemplateNode("主角").Add([.. columns, new TemplateNode("逃跑") { Active = false }, new TemplateNode("主角本体") { Position = new Vector2(0, -400), Size = new Vector2(100, 100) }.With<BoxTrigger>().Add(
                    new TemplateNode("篮子位置"), new TemplateNode("爆炸") { Active = false })]),
                new TemplateNode("Spawn").Add(spawns),
                new TemplateNode("一排老师头") { Active = false }.Add(new TemplateNode("喊话")),
                new TemplateNode("进度").With<Text>(),
                new TemplateNode("倒计时").With<Text>(),
                new TemplateNode("Ground") { Tag = "Ground", Position = new Vector2(0, -620), Size = new Vector2(720, 40) }.With<BoxTrigger>()),
            new TemplateNode("Win") { Active = false },
            new TemplateNode("Lose") { Active = false }).With<GameManager_22>(g =>
            {
                g.goBook = new ObjectTemplate(Piece<FallingBook>("Book"));
                g.goHead = new ObjectTemplate(Piece<FallingHead>("Head"));
            })));
        _game = _level.GetComponent<GameManager_22>()!;
        _game.goWin = _level.Find("Win");
        _game.goLose = _level.Find("Lose");
        _game.Dice = _dice;
        _h.Step();
    }

    public void Dispose() => _h.Dispose();

    private SceneObject Body => _level.Find("View/主角/主角本体")!;

    /// <summary>
    /// Reads the object's own active flag, which says nothing about whether a parent is hidden.
    /// </summary>
    private bool Shown(string path) => _level.Find(path)!.ActiveSelf;

    /// <summary>
    /// Selects by name alone, without looking at the active flag; the names come from the two piece
    /// templates.
    /// </summary>
    private IEnumerable<SceneObject> Falling => _level.Find("View/Spawn")!.GetDescendants().Where(o => o.Name is "Book" or "Head");

    [Fact]
    public void The_countdown_steps_once_a_second_and_nothing_falls_before_it_has_gone()
    {
        _game.GameStart();
        var seen = new List<string>();
        for (var s = 0; s < 4; s++)
        {
            seen.Add(_level.Find("View/倒计时")!.GetComponent<Text>()!.Content);
            Assert.Empty(Falling);
            // The extra hundredth carries each wait just past the one-second mark. Four rounds
            // make 4.04 seconds, and the first piece is only expected after the fifth, at 5.05.
            _h.AdvanceSeconds(1.01);
        }
        Assert.Equal(["3", "2", "1", "Start"], seen);
        Assert.False(Shown("View/倒计时"));
        Assert.Empty(Falling);
        _h.AdvanceSeconds(1.01);
        Assert.Single(Falling);
    }

    [Fact]
    public void Ten_books_fall_in_all_and_a_missed_one_loses_without_the_explosion()
    {
        Body.GetComponent<BoxTrigger>()!.Enabled = false; // the character catches nothing
        // A fixed seed keeps the run repeatable while spreading the pieces over columns and kinds.
        _game.Dice = new Random(22);
        _game.GameStart();
        _h.AdvanceSeconds(40);
        // Forty seconds leave room for more than ten drops, so the exact count shows that dropping
        // stops at ten.
        Assert.Equal(10, _game.nDropBookNum);
        Assert.True(Shown("Lose"));
        Assert.False(Shown("View/主角/主角本体/爆炸"));
    }

    [Fact]
    public void A_caught_head_explodes_and_loses_and_caught_books_count()
    {
        _dice.Queued.Enqueue(2); // column 2, where the character stands
        _dice.Queued.Enqueue(1); // a book
        _dice.Queued.Enqueue(2);
        _dice.Queued.Enqueue(0); // a head
        _game.GameStart();
        _h.AdvanceSeconds(4.05 + 6.5);
        Assert.StartsWith("1/10", _level.Find("View/进度")!.GetComponent<Text>()!.Content); // the book before it was caught
        Assert.True(Shown("View/主角/主角本体/爆炸"));
        Assert.True(Shown("Lose"));
    }

    [Fact]
    public void A_recycled_piece_falls_again_from_its_new_drop_point()
    {
        // A book caught in column 2, three books into column 0 meanwhile, then a drop into column 4.
        foreach (var n in new[] { 2, 1, 0, 1, 0, 1, 0, 1, 4, 1 }) _dice.Queued.Enqueue(n);
        _game.GameStart();
        // Only the first drop has happened by 5.2 seconds, so Single picks out the book whose
        // reuse is followed below.
        _h.AdvanceSeconds(5.2);
        var book = Falling.Single();
        _h.AdvanceSeconds(3.85); // caught by now (3.8 s of fall), the fifth drop not yet
        Assert.False(book.ActiveSelf);
        // This brings the total to 9.25 seconds, just past the fifth drop, which must bring back
        // the same object under another parent.
        _h.AdvanceSeconds(0.2);
        Assert.True(book.ActiveSelf);
        Assert.Same(_level.Find("View/Spawn/掉落点4"), book.Parent);
        var start = book.WorldPosition;
        // Only X is compared, because the book may already have fallen a little since it was
        // dropped.
        Assert.Equal(_level.Find("View/Spawn/掉落点4")!.WorldPosition.X, start.X, 3);
        _h.AdvanceSeconds(0.5);
        Assert.True(book.WorldPosition.Y < start.Y);
        Assert.Contains(_h.Logs, l => l.Message == "dequeue");
    }

    public static TheoryData<bool, bool, bool, int, bool> Moves => new()
    {
        // all caught, paused, left (else right), column after, won
        { false, false, true,  0, false },
        { false, true,  true,  0, false },
        { true,  false, true,  0, false },
        { true,  true,  true,  -1, true },
        { true,  true,  false, 5, true },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Stepping_off_an_edge_wins_only_when_paused_behind_the_row_of_heads(bool allCaught, bool paused, bool left, int column, bool won)
    {
        // Ten caught books bring on the row of heads directly, without GameStart or any falling
        // piece.
        if (allCaught)
            for (var i = 0; i < 10; i++) _game.GetBook();
        // Two steps lead from column 2 to the edge, 0 or 4. The third step, after the optional
        // pause, is the one under test: 2, 1, 0, -1 when it wins on the left, but 2, 1, 0, 0 when
        // the edge holds.
        for (var i = 0; i < 2; i++)
            if (left) _game.MoveLeft(); else _game.MoveRight();
        if (paused) _game.Pause();
        if (left) _game.MoveLeft(); else _game.MoveRight();

        Assert.Equal(column, _game.nLocationIndex);
        Assert.Equal(won, Shown("Win"));
        Assert.Equal(!won, Body.ActiveSelf);
        // Pausing sets the time scale to 0 and winning sets it back to 1, so the scale stays at 0
        // only in the row that pauses without winning.
        Assert.Equal(paused && !won ? 0f : 1f, _h.Engine.Clock.TimeScale);
        if (!won) Assert.Equal(_level.Find($"View/主角/列{(left ? 0 : 4)}")!.WorldPosition, Body.WorldPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_teachers_shout_only_while_time_runs_and_the_student_runs_out_of_the_edge_stepped_off(bool left)
    {
        for (var i = 0; i < 10; i++) _game.GetBook();
        _h.Step();
        Assert.True(Shown("View/一排老师头/喊话"));               // the cue as the row forms
        _game.Pause();
        _h.Step();
        Assert.False(Shown("View/一排老师头/喊话"));              // silent while time stands still

        // The steps are taken while paused: two reach the edge and the third goes over it, which
        // starts the runner.
        for (var i = 0; i < 3; i++)
            if (left) _game.MoveLeft(); else _game.MoveRight();
        var runner = _level.Find("View/主角/逃跑")!;
        Assert.True(runner.ActiveSelf);
        var start = runner.LocalPosition.X;                     // canvas units, beside the columns
        Assert.Equal(_level.Find($"View/主角/列{(left ? 0 : 4)}")!.LocalPosition.X, start, 3);
        _h.AdvanceSeconds(0.5);
        // Time runs again after the win, so half a second must carry the runner more than 100
        // units outwards, to lower X on the left and higher X on the right.
        Assert.True(left ? runner.LocalPosition.X < start - 100 : runner.LocalPosition.X > start + 100);
    }
}
