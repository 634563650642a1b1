using System.Collections;
using Whimsy.Engine.Routines;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Storage;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Items;
using Whimsy.Game.Platform;

namespace Whimsy.Game.Verification;

/// <summary>
/// The game's own real-name check, shown when the host leaves anti-addiction to the game. A player
/// enters a name and an identity number, which is checked locally and then by the verification
/// service; the result is stored per logged-in player. Adults play freely; minors only on free days
/// from 20:00 to 21:59, re-checked every minute of play. Kept across scenes, above them.
/// </summary>
public sealed class VerifiegMgr : Component
{
    /// <summary>Stored-value key prefix: 1 once verified.</summary>
    public const string FinishKey = "isFinish_Verifieg";

    /// <summary>Stored-value key prefix: the verified number.</summary>
    public const string NumberKey = "verifieg_num";

    /// <summary>Stored-value key prefix: the verified name.</summary>
    public const string NameKey = "verifieg_name";

    /// <summary>Toast: a field is empty.</summary>
    public const string MustFillIn = "必须填写信息";

    /// <summary>Toast: the number is malformed.</summary>
    public const string FillInCorrectly = "请填写正确信息";

    /// <summary>Toast: the service could not be reached; the player may try again.</summary>
    public const string ServiceUnreachable = "认证网络错误";

    /// <summary>Name entered.</summary>
    public string? verifieg_name;

    /// <summary>Number entered.</summary>
    public string? verifieg_num;

    /// <summary>Name field.</summary>
    public InputField? inputField_name;

    /// <summary>Number field.</summary>
    public InputField? inputField_number;

    /// <summary>The commit control at "Verified_Input/Commit".</summary>
    public Button? commit_verifiegMes;

    /// <summary>Input panel.</summary>
    public SceneObject? Verified_Input;

    /// <summary>Shown when the service rejects the data.</summary>
    public SceneObject? Verified_Error;

    /// <summary>Shown when an adult has been verified.</summary>
    public SceneObject? Verified_Success;

    /// <summary>Shown when a minor may not play now; offers only quitting.</summary>
    public SceneObject? Verified_TimeOut;

    /// <summary>The error toast, with a child "Text" and a group alpha.</summary>
    public SceneObject? ErrorMes;

    /// <summary>The holidays and make-up working days.</summary>
    public PlayTimeCalendar? calendar;

    /// <summary>Sent as is.</summary>
    public string userId = string.Empty;

    [Inject] private VerificationService? _service;
    [Inject] private PreferenceStore? _prefs;

    private Routine? _watch;
    private Routine? _toast;
    private Routine? _request;

    private string Token => SDKMgr.GetInstance(Engine).TokenKey;

    private DateTime Now => Engine.TimeProvider.GetLocalNow().DateTime;

    /// <summary>The verification request under way, if any.</summary>
    public bool IsWaitingForService => _request is { IsRunning: true };

    /// <summary>The minute-by-minute play-time watch is running.</summary>
    public bool IsWatching => _watch is { IsRunning: true };

    /// <summary>Hides the four panels, then shows <paramref name="panel"/>.</summary>
    public void ShowVerifiegUI(SceneObject? panel)
    {
        HidePanels();
        panel?.SetActive(true);
    }

    /// <summary>The commit control: checks the entries locally, then asks the service.</summary>
    public void OnClickVerifyNumber()
    {
        verifieg_name = inputField_name?.Text.Trim() ?? string.Empty;
        verifieg_num = inputField_number?.Text.Trim() ?? string.Empty;
        if (verifieg_name.Length == 0 || verifieg_num.Length == 0)
        {
            ShowErrorMes(MustFillIn);
            return;
        }
        if (!CertificationCheckIDCard.IsIDCard(verifieg_num))
        {
            ShowErrorMes(FillInCorrectly);
            return;
        }
        if (commit_verifiegMes is not null) commit_verifiegMes.Interactable = false;
        VerifiegStar(verifieg_name, verifieg_num);
    }

    /// <summary>Quits the application.</summary>
    public void OnclickQuit() => Engine.RequestQuit();

    /// <summary>The start check: the input panel for an unverified player, else the play-time rule.</summary>
    public void StartJianCe()
    {
        if (Prefs.GetInt(FinishKey + Token) <= 0) ShowVerifiegUI(Verified_Input);
        else VerifiegEnd();
    }

    /// <summary>Applies the play-time rule to the stored number.</summary>
    public void VerifiegEnd()
    {
        if (is18Check(Prefs.GetString(NumberKey + Token))) return;
        if (!isCanGame())
        {
            ShowVerifiegUI(Verified_TimeOut);
            return;
        }
        // A minor inside the allowed window plays: nothing of the check stays on screen.
        HidePanels();
        _watch?.Stop();
        _watch = StartRoutine(Watch());
    }

    /// <summary>Whether the holder of <paramref name="idNum"/> is 18 or over today.</summary>
    public bool is18Check(string idNum)
        => CertificationCheckIDCard.IsIDCard(idNum) && PlayTimeCalendar.is18Check(idNum, Now);

    /// <summary>Whether a minor may play now; shows the time-out panel on a working day.</summary>
    public bool isCanGame()
    {
        if (IsWordDay())
        {
            ShowVerifiegUI(Verified_TimeOut);
            return false;
        }
        return PlayTimeCalendar.IsPlayHour(Now);
    }

    /// <summary>Whether today is a working day.</summary>
    public bool IsWordDay()
    {
        var now = Now;
        Engine.Log.Log("今天是" + now.DayOfWeek);
        return Calendar.IsWordDay(now);
    }

    /// <summary>Sends <paramref name="userName"/> and <paramref name="idNum"/> to the verification service.</summary>
    public void VerifiegStar(string userName, string idNum)
    {
        var service = _service ?? throw new InvalidOperationException("No verification service is registered.");
        var request = service.Request(userName, idNum);
        request.userId = userId;
        // A service that is not configured fails the send like an unreachable one.
        _request = StartRoutine(Send(service, request));
    }

    /// <summary>The service's answer: "1" verified, anything else rejected.</summary>
    public void VerifiegHandle(string? code)
    {
        if (commit_verifiegMes is not null) commit_verifiegMes.Interactable = true;
        if (code == "1")
        {
            Engine.Log.Log("认证成功");
            var name = verifieg_name ?? string.Empty;
            var number = verifieg_num ?? string.Empty;
            Prefs.SetString(NameKey + Token, name);
            Prefs.SetString(NumberKey + Token, number);
            Prefs.SetInt(FinishKey + Token, 1);
            if (is18Check(number)) ShowVerifiegUI(Verified_Success);
            else VerifiegEnd();
        }
        else
        {
            Engine.Log.Log("认证失败");
            ShowVerifiegUI(Verified_Error);
        }
    }

    /// <summary>Shows the toast with <paramref name="error_mes"/> (a key of the text table), fading out in about two seconds.</summary>
    public void ShowErrorMes(string error_mes)
    {
        Engine.Log.Log("信息错误" + error_mes);
        if (ErrorMes is null) return;
        if (ErrorMes.Find("Text")?.GetComponent<Text>() is { } text)
            text.Content = MultiLanguageDataMgr.For(Engine)?.GetString(error_mes) ?? error_mes;
        _toast?.Stop();
        _toast = StartRoutine(FadeToast(ErrorMes));
    }

    /// <summary>Closes the success panel: an adult plays on.</summary>
    public void CloseSuccess() => HidePanels();

    /// <inheritdoc />
    protected override void Awake()
    {
        var root = SceneObject;
        while (root.Parent is not null) root = root.Parent;
        Engine.Scenes.KeepOnTop(root);
        commit_verifiegMes ??= SceneObject.Find("Verified_Input/Commit")?.GetComponent<Button>();
        Bind("Verified_Input/Quit", OnclickQuit);
        Bind("Verified_TimeOut/Quit", OnclickQuit);
        if (commit_verifiegMes is not null) AddDisposable(commit_verifiegMes.AddListener(OnClickVerifyNumber));
        Bind("Verified_Error/Retry", () => ShowVerifiegUI(Verified_Input));
        Bind("Verified_Success/Confirm", CloseSuccess);
    }

    /// <inheritdoc />
    protected override void Start() => StartJianCe();

    private PreferenceStore Prefs => _prefs ?? throw new InvalidOperationException("No preference store is registered.");

    private PlayTimeCalendar Calendar => calendar ?? throw new InvalidOperationException($"{SceneObject.Path}: no play-time calendar is set.");

    private void Bind(string path, Action onClick)
    {
        if (SceneObject.Find(path)?.GetComponent<Button>() is { } button) AddDisposable(button.AddListener(onClick));
    }

    private void HidePanels()
    {
        Verified_Input?.SetActive(false);
        Verified_Error?.SetActive(false);
        Verified_Success?.SetActive(false);
        Verified_TimeOut?.SetActive(false);
    }

    private IEnumerator Send(VerificationService service, VerifiegDataUrl request)
    {
        var answer = service.Send(request);
        yield return Wait.ForTask(answer);
        if (answer.IsCompletedSuccessfully) VerifiegHandle(answer.Result.code);
        else TransportFailed(answer.Exception?.GetBaseException());
    }

    // Nothing is stored and no panel changes; the commit control works again so the player can retry.
    private void TransportFailed(Exception? error)
    {
        Engine.Log.LogError($"Verification request failed: {error?.GetType().Name}: {error?.Message}");
        if (commit_verifiegMes is not null) commit_verifiegMes.Interactable = true;
        ShowErrorMes(ServiceUnreachable);
    }

    private IEnumerator Watch()
    {
        while (PlayTimeCalendar.IsPlayHour(Now))
            yield return Wait.Seconds(60);
        ShowVerifiegUI(Verified_TimeOut);
    }

    private IEnumerator FadeToast(SceneObject toast)
    {
        var group = toast.GetComponent<AlphaGroup>();
        toast.SetActive(true);
        var alpha = 1f;
        if (group is not null) group.Alpha = alpha;
        while (alpha > 0)
        {
            alpha -= 0.5f * Engine.Clock.DeltaTime;
            if (group is not null) group.Alpha = alpha;
            yield return Wait.NextFrame;
        }
        toast.SetActive(false);
    }
}
