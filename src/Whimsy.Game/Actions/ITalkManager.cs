using R3;
using Whimsy.Game.Core;

namespace Whimsy.Game.Actions;

/// <summary>Shows a dialogue; the game scene provides one.</summary>
public interface ITalkManager
{
    /// <summary>
    /// Shows <paramref name="talkInfo"/>, then runs <paramref name="cb"/> (if any); the task ends when
    /// the talk is over. When <paramref name="owner"/> is cancelled (whoever asked for the talk is
    /// destroyed) the talk goes, shown or waiting, <paramref name="cb"/> does not run, and the task ends.
    /// </summary>
    Task ShowTalk(TalkInfoBase talkInfo, Observable<Unit>? cb, CancellationToken owner = default);
}
