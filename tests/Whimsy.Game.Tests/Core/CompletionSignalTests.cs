/*
 * Checks that CompletionSignal.Run calls exactly one of its three end callbacks, whether the
 * source completes, fails or is cut off by disposal.
 */
using R3;
using Whimsy.Game.Core;

namespace Whimsy.Game.Tests.Core;

public sealed class CompletionSignalTests
{
    [Theory]
    [InlineData("complete", "completed")]
    [InlineData("fail", "failed")]
    [InlineData("cancel", "cancelled")]
    public void Exactly_one_end_is_told_however_often_the_run_is_disposed(string end, string told)
    {
        var subject = new Subject<Unit>();
        var journal = new List<string>();
        var run = CompletionSignal.Run(subject, static _ => { }, () => journal.Add("completed"), _ => journal.Add("failed"), () => journal.Add("cancelled"));

        if (end == "complete") subject.OnCompleted();
        if (end == "fail") subject.OnCompleted(Result.Failure(new InvalidOperationException("broke")));
        // In the "cancel" case this first Dispose is the end itself; in the others the end was
        // already told and both calls must stay silent.
        run.Dispose();
        run.Dispose();

        Assert.Equal([told], journal);
    }
}
