/*
 * Drives the identity check from the form to the stored result, with a loopback server giving a
 * canned answer. A test sets the clock with At, then calls Start, which builds the bridge and
 * finds the panel it created; the clock comes first because the hours open to minors are judged by
 * it. Submit fills in and sends the form, and WaitForAnswer lets the reply arrive. Tests then
 * compare the visible panels, the saved preferences and the server's request count.
 */
using System.Text;
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Platform;
using Whimsy.Game.Tests.Nodes;
using Whimsy.Game.Tests.Platform;
using Whimsy.Game.Verification;
using Whimsy.Testing;

namespace Whimsy.Game.Tests.Verification;

/// <summary>The identity check as the bridge creates it from the shipped panel, against a service on 127.0.0.1.</summary>
public sealed class VerificationPanelTests : IDisposable
{
    /// <summary>
    /// A constant so that the same text can be typed into the form and then searched for in the
    /// logs and the preferences file.
    /// </summary>
    private const string Name = "李小明";
    private readonly RecordingHost _host = new() { HandlesAntiAddiction = false };
    private readonly LocalHttpServer _server;
    private readonly NodeFixture _f;
    /// <summary>
    /// Read by the server at each request, so a test can change it at any time before it submits.
    /// </summary>
    private string _answer = """{"code":"1","msg":"ok","data":""}""";
    private SceneObject _panel = null!;

    /// <summary>
    /// The server is created first because the fixture's network settings need its address.
    /// </summary>
    public VerificationPanelTests()
    {
        _server = new LocalHttpServer(async context =>
        {
            // The request body is read to its end before the answer is written.
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8)) await reader.ReadToEndAsync();
            var bytes = Encoding.UTF8.GetBytes(_answer);
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        });
        _f = new NodeFixture(RecordingHost.Registry(_host), Network(_server.Url));
        // With UTC as the local zone, the hours given to At are the hours the game sees, whatever
        // machine runs the test.
        _f.H.Time.SetLocalTimeZone(TimeZoneInfo.Utc);
    }

    /// <summary>
    /// The game goes before the server it talks to. One test has already disposed the server by
    /// then, so disposing it twice must stay harmless.
    /// </summary>
    public void Dispose()
    {
        _f.Dispose();
        _server.Dispose();
    }

    private static NetworkSettings Network(string url) => new()
    {
        VerificationHost = url.Replace("http://", "", StringComparison.Ordinal).TrimEnd('/'),
        VerificationAppKey = "c46b48bcf9bae022f267032d46d55713",
        AllowLoopbackHttp = true,
    };

    /// <summary>An 18-digit number of someone born on <paramref name="birth"/> (yyyyMMdd).</summary>
    private static string Number(string birth)
    {
        // Six digits of region, eight of birth date and three of sequence make 17; the game's own
        // check character is the 18th, so the number passes the form's check.
        var first = "110105" + birth + "031";
        return first + CertificationCheckIDCard.CheckCharacter(first);
    }

    private void At(int year, int month, int day, int hour, int minute)
        => _f.H.Time.SetUtcNow(new DateTimeOffset(year, month, day, hour, minute, 0, TimeSpan.Zero));

    // The start scene's bridge with its login panel, which hands over the shipped identity check.
    private VerifiegMgr Start()
    {
        var content = ContentServices.For(_f.H.Engine, RepoPaths.Content, typeof(GameServices).Assembly);
        var template = content.Templates.Load("templates/verification/verified.yaml");
        _f.Make(new TemplateNode("Bridge").With<SDKMgr>(s => s.hostClass = RecordingHost.ClassName)
            .Add(new TemplateNode("LoginPanel").With<Login>(l => l.Verified = template)));
        // Two frames let the login panel hand over the check. It is then found as the one root
        // carrying VerifiegMgr, and Single fails if there is none or more than one.
        _f.H.Step(2);
        _panel = _f.H.Engine.Roots.Single(r => r.GetComponent<VerifiegMgr>() is not null);
        return _panel.GetComponent<VerifiegMgr>()!;
    }

    private bool Shown(string panel) => _panel.Find(panel)!.ActiveSelf;

    /// <summary>
    /// Joins the names of the active panels, so comparing with one name also proves the other three
    /// hidden, and an empty string means none is shown. The ErrorMes toast is not among them and is
    /// checked separately.
    /// </summary>
    private string Visible => string.Join(" ", new[] { "Verified_Input", "Verified_Error", "Verified_Success", "Verified_TimeOut" }.Where(Shown));

    /// <summary>
    /// After the single frame the request may still be under way; tests that need its outcome call
    /// WaitForAnswer next.
    /// </summary>
    private void Submit(string name, string number)
    {
        _panel.Find("Verified_Input/Card/Name")!.GetComponent<InputField>()!.Text = name;
        _panel.Find("Verified_Input/Card/Number")!.GetComponent<InputField>()!.Text = number;
        _f.H.Click(_panel.Find("Verified_Input/Commit")!);
        _f.H.Step();
    }

    // Real time for the loopback answer, with the game clock held so the request cannot time out meanwhile.
    private void WaitForAnswer(VerifiegMgr mgr) => _f.H.StepUntilAnswered(() => !mgr.IsWaitingForService);

    private Button Commit => _panel.Find("Verified_Input/Commit")!.GetComponent<Button>()!;

    /// <summary>
    /// The rows cover both fields empty, the number missing, 17 digits, and 18 digits with a wrong
    /// last one. In the last row the standard weighted sum is 143, which leaves 0 modulo 11 and
    /// calls for a final 1, not 0.
    /// </summary>
    [Theory]
    [InlineData("", "", VerifiegMgr.MustFillIn)]
    [InlineData(Name, "", VerifiegMgr.MustFillIn)]
    [InlineData(Name, "11010520040610123", VerifiegMgr.FillInCorrectly)]
    [InlineData(Name, "110105200406101230", VerifiegMgr.FillInCorrectly)]
    public void Empty_or_malformed_entries_are_refused_with_a_fading_toast_and_nothing_is_sent(string name, string number, string toast)
    {
        At(2027, 1, 2, 20, 30);
        Start();
        Assert.Equal("Verified_Input", Visible);

        Submit(name, number);
        Assert.True(_panel.Find("ErrorMes")!.ActiveSelf);
        Assert.Equal(toast, _f.H.TextOf(_panel.Find("ErrorMes/Text")!.Path));
        // The toast is still up after 1.5 seconds and must be gone after 2.2.
        _f.H.AdvanceSeconds(1.5);
        Assert.True(_panel.Find("ErrorMes")!.ActiveSelf);
        _f.H.AdvanceSeconds(0.7);
        Assert.False(_panel.Find("ErrorMes")!.ActiveSelf);
        Assert.Equal(0, _server.Requests);
        Assert.True(Commit.Interactable);
    }

    [Fact]
    public void A_verified_adult_sees_the_success_panel_and_is_not_asked_again_on_the_next_start()
    {
        // A Wednesday morning lies outside the hours open to minors, so success here also shows
        // that adults are not bound by them.
        At(2027, 1, 6, 10, 0);
        var mgr = Start();
        var number = Number("19900315");
        Submit(Name, number);
        WaitForAnswer(mgr);

        Assert.Equal("Verified_Success", Visible);
        Assert.True(Commit.Interactable);
        Assert.Equal(1, _f.Prefs.GetInt("isFinish_Verifieg"));
        Assert.Equal(number, _f.Prefs.GetString("verifieg_num"));
        Assert.Equal(Name, _f.Prefs.GetString("verifieg_name"));
        // Neither the name nor the number may reach the logs, and the next line checks that the
        // name is not readable in the preferences file.
        Assert.DoesNotContain(_f.H.Logs, l => l.Message.Contains(number, StringComparison.Ordinal) || l.Message.Contains(Name, StringComparison.Ordinal));
        Assert.DoesNotContain(Name, File.ReadAllText(Path.Combine(_f.Folder, "prefs.dat"), Encoding.UTF8), StringComparison.Ordinal);

        _f.H.Click(_panel.Find("Verified_Success/Confirm")!);
        _f.H.Step();
        Assert.Equal("", Visible);

        // Stands for the next start: the old panel is destroyed, with a frame for it to go, and a
        // fresh one has only the stored values to go by.
        _panel.Destroy();
        _f.H.Step();
        _panel = _f.H.Engine.Instantiate(ContentServices.For(_f.H.Engine, RepoPaths.Content, typeof(GameServices).Assembly).Templates.Load("templates/verification/verified.yaml"));
        _f.H.Step();
        Assert.Equal("", Visible);
    }

    /// <summary>
    /// A refusal, an answer without a code and one that is not JSON must all end the same way.
    /// </summary>
    [Theory]
    [InlineData("""{"code":"0","msg":"no","data":""}""")]
    [InlineData("""{"msg":"no code"}""")]
    [InlineData("<html>busy</html>")]
    public void A_rejected_or_unreadable_answer_shows_the_error_panel_stores_nothing_and_offers_a_retry(string answer)
    {
        _answer = answer;
        At(2027, 1, 6, 10, 0);
        var mgr = Start();
        Submit(Name, Number("19900315"));
        WaitForAnswer(mgr);

        Assert.Equal("Verified_Error", Visible);
        // With no finished mark stored, a failed check cannot count as passed on a later start.
        Assert.False(_f.Prefs.HasKey("isFinish_Verifieg"));
        _f.H.Click(_panel.Find("Verified_Error/Retry")!);
        _f.H.Step();
        Assert.Equal("Verified_Input", Visible);
        Assert.True(Commit.Interactable);
    }

    [Fact]
    public void A_slow_service_times_out_on_the_game_clock_and_the_player_may_submit_again()
    {
        At(2027, 1, 6, 10, 0);
        var mgr = Start();
        _server.Hold = true;
        Submit(Name, Number("19900315"));
        // Half-second steps on the game clock: the request is still pending after 5 seconds and
        // must have been given up by 11.
        _f.H.AdvanceSeconds(5, 0.5f);
        Assert.True(mgr.IsWaitingForService);
        Assert.False(Commit.Interactable);

        _f.H.AdvanceSeconds(6, 0.5f);
        WaitForAnswer(mgr);
        Assert.Equal("Verified_Input", Visible);
        Assert.True(Commit.Interactable);
        Assert.Equal(VerifiegMgr.ServiceUnreachable, _f.H.TextOf(_panel.Find("ErrorMes/Text")!.Path));
        Assert.False(_f.Prefs.HasKey("isFinish_Verifieg"));
        _server.Hold = false;
    }

    [Fact]
    public void A_refused_connection_is_logged_and_the_form_stays_usable()
    {
        At(2027, 1, 6, 10, 0);
        var mgr = Start();
        // With the server gone nothing listens on the port, so the connection itself fails instead
        // of waiting for the timeout.
        _server.Dispose();
        Submit(Name, Number("19900315"));
        WaitForAnswer(mgr);

        Assert.Equal("Verified_Input", Visible);
        Assert.True(Commit.Interactable);
        Assert.Contains(_f.H.Logs, l => l.Message.StartsWith("Verification request failed", StringComparison.Ordinal));
        Assert.False(_f.Prefs.HasKey("isFinish_Verifieg"));
    }

    [Fact]
    public void A_minor_plays_on_a_saturday_evening_with_the_panels_hidden_until_22_00()
    {
        // Born in March 2010, the player is 16 on this Saturday. Starting at 21:58, 61 seconds
        // lead to 21:59:01, still allowed, and 60 more to 22:00:01, when play ends.
        At(2027, 1, 2, 21, 58);
        var mgr = Start();
        Submit(Name, Number("20100315"));
        WaitForAnswer(mgr);
        Assert.Equal("", Visible);
        Assert.True(mgr.IsWatching);

        _f.H.AdvanceSeconds(61, 0.25f);
        Assert.Equal("", Visible);
        _f.H.AdvanceSeconds(60, 0.25f);
        Assert.Equal("Verified_TimeOut", Visible);
        Assert.False(mgr.IsWatching);

        _f.H.Click(_panel.Find("Verified_TimeOut/Quit")!);
        Assert.True(_f.H.Engine.QuitRequested);
    }

    /// <summary>
    /// The last row shows that the end of the window is exclusive: 22:00 sharp is already too late.
    /// </summary>
    [Theory]
    [InlineData(2027, 1, 6, 20, 30)] // a Wednesday evening
    [InlineData(2027, 1, 2, 19, 59)] // a Saturday before the window
    [InlineData(2027, 1, 3, 22, 0)]  // a Sunday after it
    public void A_verified_minor_outside_the_window_sees_the_time_out_panel_at_once(int year, int month, int day, int hour, int minute)
    {
        // Stored before Start, so the panel finds a verified minor and goes straight to the time
        // check without the form.
        _f.Prefs.SetInt("isFinish_Verifieg", 1);
        _f.Prefs.SetString("verifieg_num", Number("20100315"));
        At(year, month, day, hour, minute);
        Start();
        Assert.Equal("Verified_TimeOut", Visible);
    }

    [Fact]
    public void Stored_values_belong_to_the_logged_in_player()
    {
        _f.Prefs.SetInt("isFinish_Verifieg", 1);
        _f.Prefs.SetString("verifieg_num", Number("19900315"));
        // The values above are stored while nobody is logged in. Once player-9 logs in they must
        // not count for that player, so the form appears.
        _host.LoggedIn = false;
        At(2027, 1, 6, 10, 0);
        var mgr = Start();
        Assert.Equal("", Visible);

        _f.H.Engine.Host.Send(SDKMgr.ObjectName, "LoginCallBack", "player-9");
        _f.H.Step();
        mgr.StartJianCe();
        Assert.Equal("Verified_Input", Visible);
    }
}
