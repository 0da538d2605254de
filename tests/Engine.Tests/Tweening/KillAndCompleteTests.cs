/*
 * Pins down what killing, completing, pausing and target destruction do to a running tween or
 * sequence, and which callbacks still run afterwards. The table-driven test starts an animation,
 * steps the headless host by hand, applies the action that the case name selects, and has Report
 * turn the two floats and the log into one string to compare. Setters write the floats and
 * callbacks append to the log, so the order of callbacks is checked along with the values. Two
 * further tests cover ending everything at once and running thousands of tweens together.
 */
using System.Globalization;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Tweening;

namespace Tinmarsh.Engine.Tests.Tweening;

public sealed class KillAndCompleteTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so values are compared without a tolerance: 0→8
    /// over 1 s moves by exactly 1 per frame, over 0.5 s by exactly 2.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameDelta = 0.125f };
    private readonly List<string> _log = [];
    private float _a;
    private float _b;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each case plays a 1 s linear tween of a to 8 (or a sequence of a then b, each 0→8 over 0.5 s, with an appended
    /// callback) for two frames (0.25 s), does one thing, runs eight more frames (1 s), and reports the values and the
    /// callbacks that ran, in order.
    /// </summary>
    [Theory]
    [InlineData("kill", "a=2 b=0 |")]
    [InlineData("kill with completion", "a=8 b=0 | a complete")]
    [InlineData("complete", "a=8 b=0 | a complete")]
    [InlineData("kill inside own completion callback", "a=8 b=0 | a complete")]
    [InlineData("complete inside own setter", "a=8 b=0 | a complete")]
    [InlineData("kill by target", "a=2 b=4 | other running")]
    [InlineData("destroyed target", "a=3 b=0 |")] // destruction happens at the end of the next frame
    [InlineData("stale handle", "a=8 b=8 | a complete")]
    [InlineData("paused for half a second", "a=8 b=0 | paused at 2, a complete")]
    [InlineData("sequence: paused for half a second", "a=8 b=8 | paused at 4, a step, b step, appended, appended again, sequence complete")]
    [InlineData("sequence: kill", "a=4 b=0 |")]
    [InlineData("sequence: kill with completion", "a=8 b=8 | sequence complete")]
    [InlineData("sequence: complete", "a=8 b=8 | a step, b step, appended, appended again, sequence complete")]
    [InlineData("sequence killed by the running tween's callback", "a=8 b=8 | a step, sequence complete")]
    [InlineData("sequence killed by its own appended callback", "a=8 b=8 | a step, b step, appended")]
    [InlineData("sequence with a destroyed tween target", "a=6 b=8 | b step, appended, sequence complete")]
    public void Case(string name, string expected)
    {
        var target = new GameObject("target");
        var tween = default(Tween);
        Sequence sequence = default;
        // The prefix decides what is played. A new sequence case must start with "sequence", or it
        // gets the single tween and its sequence handle stays at default.
        var isSequence = name.StartsWith("sequence", StringComparison.Ordinal);
        if (isSequence)
        {
            sequence = Tween.Sequence()
                .Append(Value(v => _a = v, () => _a, 0.5f).OnComplete(() => _log.Add("a step")))
                .Append(Value(v => _b = v, () => _b, 0.5f).OnComplete(() => _log.Add("b step")))
                .AppendCallback(() => _log.Add("appended"))
                .AppendCallback(() => _log.Add("appended again"))
                .OnComplete(() => _log.Add("sequence complete"));
        }
        else
        {
            tween = Value(v => _a = v, () => _a, 1f).SetTarget(target).OnComplete(() => _log.Add("a complete"));
        }

        _host.Step(2);
        switch (name)
        {
            case "kill":
                tween.Kill();
                break;
            case "kill with completion":
                tween.Kill(complete: true);
                // The second call meets a tween that has already ended and must not log again,
                // hence a single "a complete".
                tween.Kill(complete: true);
                break;
            case "complete":
                tween.Complete();
                tween.Complete();
                break;
            case "kill inside own completion callback":
                // OnComplete adds to the callbacks already set, so "a complete" is still logged
                // when the tween ends on frame 8. The two added here then try to end the tween
                // again from inside its own completion, which must not start the callbacks over.
                tween.OnComplete(() => tween.Kill(complete: true)).OnComplete(() => tween.Complete());
                break;
            case "complete inside own setter":
                tween.Kill();
                // The lambda captures the variable, which holds the new handle by the time a frame
                // calls the setter. Complete then writes 8 through this same setter, which calls
                // Complete once more; that nested call must do nothing, or the two would recurse
                // without end.
                tween = Tween.To(() => _a, v => { _a = v; tween.Complete(); }, 8f, 1f).SetEase(Ease.Linear).OnComplete(() => _log.Add("a complete"));
                break;
            case "kill by target":
                var other = Value(v => _b = v, () => _b, 2f).SetTarget(new GameObject("other")).OnComplete(() => _log.Add("other complete"));
                // Only the tween on this target counts; the other one has its own target and must
                // keep running.
                Assert.Equal(1, Tween.KillTarget(target));
                _host.Step(8);
                if (other.IsActive)
                {
                    _log.Add("other running");
                }

                Report(expected);
                // Leaves before the shared eight frames below, which would take b from 4 to 8 and
                // log "other complete".
                return;
            case "destroyed target":
                EngineObject.Destroy(target);
                break;
            case "stale handle":
                // Two frames have already passed, so six more finish the 1 s tween and free its
                // slot.
                _host.Step(6);
                var reuser = Value(v => _b = v, () => _b, 1f);
                // The old handle now points at a slot that holds another tween. The calls below
                // must notice this: had Kill or Pause reached the new tween, b would not get to 8.
                Assert.Equal(tween.Slot, reuser.Slot);
                tween.Kill();
                tween.Pause();
                tween.SetEase(Ease.InQuad);
                Assert.False(tween.IsActive);
                Assert.True(reuser.IsActive);
                break;
            case "paused for half a second":
                tween.Pause();
                // Four frames pass with a held at 2. After Play, the six frames still needed fit
                // into the shared eight.
                _host.Step(4);
                _log.Add(string.Create(CultureInfo.InvariantCulture, $"paused at {_a}"));
                tween.Play();
                break;
            case "sequence: paused for half a second":
                sequence.Pause();
                _host.Step(4);
                _log.Add(string.Create(CultureInfo.InvariantCulture, $"paused at {_a}"));
                sequence.Play();
                break;
            case "sequence: kill":
                sequence.Kill();
                break;
            case "sequence: kill with completion":
                // Unlike Complete in the next case, this takes both values to 8 but runs only the
                // sequence's own completion callback, not those of its steps or the appended ones.
                sequence.Kill(complete: true);
                break;
            case "sequence: complete":
                sequence.Complete();
                break;
            case "sequence killed by the running tween's callback":
                // Stops the shared sequence and resets the values, so that only the sequence built
                // here writes them, starting from 0.
                sequence.Kill();
                _a = _b = 0f;
                _log.Clear();
                var first = Value(v => _a = v, () => _a, 0.5f);
                sequence = Tween.Sequence().Append(first).Append(Value(v => _b = v, () => _b, 0.5f)).AppendCallback(() => _log.Add("appended"))
                    .OnComplete(() => _log.Add("sequence complete"));
                // Set after the tween has joined the sequence, and still called when it ends on
                // frame 4. At that point b has not started: the first Kill takes it to 8 and logs
                // "sequence complete" but not "appended", and the second adds nothing.
                first.OnComplete(() =>
                {
                    _log.Add("a step");
                    sequence.Kill(complete: true);
                    sequence.Kill(complete: true);
                });
                break;
            case "sequence killed by its own appended callback":
                sequence.Kill();
                _a = _b = 0f;
                _log.Clear();
                sequence = Tween.Sequence()
                    .Append(Value(v => _a = v, () => _a, 0.5f).OnComplete(() => _log.Add("a step")))
                    .Append(Value(v => _b = v, () => _b, 0.5f).OnComplete(() => _log.Add("b step")));
                sequence.AppendCallback(() =>
                {
                    _log.Add("appended");
                    // Both appended callbacks are due at 1 s. Killing from the first must hold
                    // back the second and the completion callback as well.
                    sequence.Kill();
                }).AppendCallback(() => _log.Add("appended again")).OnComplete(() => _log.Add("sequence complete"));
                _host.Step(6);
                break;
            case "sequence with a destroyed tween target":
                sequence.Kill();
                _a = _b = 0f;
                _log.Clear();
                Tween.Sequence()
                    .Append(Value(v => _a = v, () => _a, 0.5f).SetTarget(target).OnComplete(() => _log.Add("a step")))
                    .Append(Value(v => _b = v, () => _b, 0.5f).OnComplete(() => _log.Add("b step")))
                    .AppendCallback(() => _log.Add("appended"))
                    .OnComplete(() => _log.Add("sequence complete"));
                _host.Step(2);
                // a is at 4 here and moves once more, to 6, before the destruction takes effect,
                // so "a step" is missing. The sequence itself carries on: b plays in its own half
                // second and the rest follows.
                EngineObject.Destroy(target);
                _host.Step(6);
                break;
        }

        _host.Step(8);
        // A logged error fails the case even when the values and callbacks come out as expected.
        Assert.Equal(0, _host.LogCapture.Entries.Count(e => e.Level == Diagnostics.LogLevel.Error));
        Report(expected);
    }

    [Fact]
    public void KillAllEndsEveryTopLevelTweenAndSequence()
    {
        Value(v => _a = v, () => _a, 1f);
        Tween.Sequence().Append(Value(v => _b = v, () => _b, 1f));
        Assert.Equal(2, Tween.ActiveCount);

        // A sequence counts as one and the tween inside it is not counted separately, so one loose
        // tween and one sequence make 2.
        Assert.Equal(2, Tween.KillAll());
        _host.Step(2);
        Assert.Equal(0, Tween.ActiveCount);
        Assert.Equal((0f, 0f), (_a, _b));
    }

    [Fact]
    public void ThousandsOfTweensAtOnceEachPlayTheirOwnCurveAndEndTogetherAndTheirPlacesServeAsManyAgain()
    {
        // Far past the pool's first size, whichever test grew it before.
        const int Count = 5000;
        var values = new float[Count];
        for (var round = 1; round <= 2; round++)
        {
            var tweens = new Tween[Count];
            for (var i = 0; i < Count; i++)
            {
                // The lambdas would all share the loop's single i, which ends at 5000, past the
                // end of the array; the copy gives each its own index.
                var at = i;
                tweens[i] = Tween.To(() => values[at], x => values[at] = x, round * at, 1f).SetEase(Ease.Linear);
            }

            Assert.Equal(Count, Tween.ActiveCount);
            _host.Step(4);
            // Round 1 runs from 0 to i and round 2 from i to 2i. For i = 3 the halfway values are
            // 1.5 and 4.5, and the end values 3 and 6.
            Assert.Equal(Enumerable.Range(0, Count).Select(i => ((round - 1) * i) + (0.5f * i)), values);
            Assert.True(tweens[0].IsActive && tweens[Count - 1].IsActive);
            _host.Step(4);
            Assert.Equal(Enumerable.Range(0, Count).Select(i => (float)(round * i)), values);
            Assert.Equal(0, Tween.ActiveCount);
        }
    }

    private void Report(string expected)
    {
        // The space after the bar is written only when something was logged, so rows without
        // callbacks must end in "|".
        var actual = string.Create(CultureInfo.InvariantCulture, $"a={_a} b={_b} |{(_log.Count > 0 ? " " : "")}{string.Join(", ", _log)}");
        Assert.Equal(expected, actual);
    }

    private static Tween Value(Action<float> set, Func<float> get, float duration) =>
        Tween.To(get, set, 8f, duration).SetEase(Ease.Linear);
}
