/*
 * Runs the game as a separate process whose verification host is a LocalHttpServer in this test
 * process, then fills in the identity panel with real pointer and key input. The server's handler
 * stores each request body in _bodies, and the test inspects that list once the game has logged
 * success. Log lines pace the steps: a click that should have an effect is followed by a wait for
 * the text it produces.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Whimsy.Engine.Content;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Scene;
using Whimsy.Game.Core;
using Whimsy.Game.Verification;
using Whimsy.Testing;

namespace Whimsy.Desktop.Tests;

/// <summary>The identity check in the real window, against a verification service on 127.0.0.1.</summary>
[Collection(WindowCollection.Name)]
public sealed class VerificationWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-verify-").FullName;
    private readonly List<string> _bodies = new();
    private readonly LocalHttpServer _server;

    public VerificationWindowTests()
    {
        // The body is read to its end and stored before the reply goes out, so a game that has
        // seen the reply implies a recorded body. The lock is needed because requests are handled
        // on other threads than the test's.
        _server = new LocalHttpServer(async context =>
        {
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
            {
                var body = await reader.ReadToEndAsync();
                lock (_bodies) _bodies.Add(body);
            }
            await context.Response.OutputStream.WriteAsync("""{"code":"1","msg":"ok","data":""}"""u8.ToArray());
            context.Response.Close();
        });
    }

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Loads the panel's template in the test process, through an engine of its own, only to learn
    /// where its objects lie. The running game is not touched.
    /// </summary>
    private static ObjectTemplate Panel()
    {
        using var log = EngineLog.Silent();
        var engine = new Whimsy.Engine.GameEngine(log, TimeProvider.System, RepoPaths.Content);
        return ContentServices.For(engine, RepoPaths.Content, typeof(GameServices).Assembly).Templates.Load("templates/verification/verified.yaml");
    }

    /// <summary>
    /// Clicks the middle of the object's box, computed for the window's current size: a box from x
    /// 100 to 300 is clicked at 200.
    /// </summary>
    private static void ClickOn(GameWindow window, ObjectTemplate panel, string path)
    {
        var (x0, y0, x1, y1) = ScreenImage.PixelsOf(panel, path, window.Size.Width, window.Size.Height);
        window.Click(new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f));
    }

    [Fact]
    public void When_the_host_leaves_anti_addiction_to_the_game_a_player_is_verified_through_the_panel()
    {
        var first = "11010519900315031";
        // The check character is computed from the 17 digits before it, so the number is well
        // formed by the game's own rule.
        var number = first + CertificationCheckIDCard.CheckCharacter(first);
        using var game = GameProcess.StartWith(Path.Combine(_dir, "data"), new Dictionary<string, string>
        {
            ["WHIMSY_Host__QueryAntiAddiction"] = "false",
            ["WHIMSY_Network__VerificationHost"] = new Uri(_server.Url).Authority,
            ["WHIMSY_Network__VerificationAppKey"] = "c46b48bcf9bae022f267032d46d55713",
            ["WHIMSY_Network__AllowLoopbackHttp"] = "true",
        });
        game.WaitForLine("frames shown", Patience);
        var window = GameWindow.Attach(game);
        var panel = Panel();

        // The panel comes up after the first frames, late on a busy machine: it is clicked once it is on screen.
        window.ShotShowing("verification-panel", "实名认证");
        // Commits with both fields empty. The game must answer with the must-fill-in message, and
        // the Assert.Single further down also proves that this commit sent no request.
        ClickOn(window, panel, "Verified/Verified_Input/Commit");
        game.WaitForLine("信息错误" + VerifiegMgr.MustFillIn, Patience);

        ClickOn(window, panel, "Verified/Verified_Input/Card/Name");
        Xdo.Run("type", "--delay", "60", "Li Ming");
        ClickOn(window, panel, "Verified/Verified_Input/Card/Number");
        Xdo.Run("type", "--delay", "60", number);
        ClickOn(window, panel, "Verified/Verified_Input/Commit");

        game.WaitForLine("认证成功", Patience);
        lock (_bodies)
        {
            var body = Assert.Single(_bodies);
            Assert.Contains($"\"idNum\":\"{number}\",\"name\":\"Li Ming\"", body, StringComparison.Ordinal);
        }
        // The full identity number may go to the service but must not appear in the game's output.
        Assert.DoesNotContain(game.Lines, l => l.Contains(number, StringComparison.Ordinal));
    }
}
