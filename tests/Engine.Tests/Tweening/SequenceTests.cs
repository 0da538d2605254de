using System.Globalization;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Tweening;

namespace Tinmarsh.Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    // Exact binary steps, so that every boundary of the timeline falls on a frame.
    private readonly HeadlessHost _host = new() { FrameDelta = 0.125f };
    private readonly float[] _v = new float[3];
    private readonly List<string> _events = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// a: 0→1 over 0.5 (appended), b: 0→10 over 0.25 (joined to a), an interval to 0.75, a callback at 0.75,
    /// c: 0→4 over 0.5 inserted at 0.25; two loops. Each row is the state after one frame of 0.125 s.
    /// </summary>
    [Fact]
    public void TimelinePlaysFrameByFrameAndRestartsEachLoop()
    {
        var sequence = Tween.Sequence()
            .Append(Value(0, 1f, 0.5f))
            .Join(Value(1, 10f, 0.25f).OnComplete(() => _events.Add("b done")))
            .AppendInterval(0.25f)
            .AppendCallback(() => _events.Add("callback"))
            .Insert(0.25f, Value(2, 4f, 0.5f))
            .SetLoops(2)
            .OnComplete(() => _events.Add("done"));
        Assert.Equal(0.75f, sequence.Duration);

        string[] expected =
        [
            "0.25 5 0",
            "0.5 10 0 | b done",
            "0.75 10 1",
            "1 10 2",
            "1 10 3",
            "0 0 0 | callback", // the first loop ends (c reaches 4) and the second restarts from the start values
            "0.25 5 0",
            "0.5 10 0 | b done",
            "0.75 10 1",
            "1 10 2",
            "1 10 3",
            "1 10 4 | callback, done",
        ];
        var rows = new List<string>();
        for (var frame = 0; frame < expected.Length; frame++)
        {
            _events.Clear();
            _host.Step();
            var row = string.Join(' ', _v.Select(x => x.ToString(CultureInfo.InvariantCulture)));
            rows.Add(_events.Count == 0 ? row : $"{row} | {string.Join(", ", _events)}");
        }

        Assert.Equal(expected, rows);
        Assert.False(sequence.IsActive);
        _host.Step(2);
        Assert.Equal([1f, 10f, 4f], _v);
    }

    [Fact]
    public void AJoinedTweenStartsWithTheTweenAddedBeforeIt()
    {
        var v = new float[5];
        var sequence = Tween.Sequence()
            .Append(Linear(0, 0.25f))
            .Append(Linear(1, 0.5f))
            .Join(Linear(2, 0.5f)) // with the append before it: over [0.25, 0.75]
            .Insert(0.125f, Linear(3, 0.25f))
            .Join(Linear(4, 0.25f)); // with the insert before it: over [0.125, 0.375]
        Assert.Equal(0.75f, sequence.Duration);

        _host.Step(2);
        Assert.Equal([1f, 0f, 0f, 0.5f, 0.5f], v);
        _host.Step();
        Assert.Equal([1f, 0.25f, 0.25f, 1f, 1f], v);

        Tween Linear(int i, float duration) => Tween.To(() => v[i], x => v[i] = x, 1f, duration).SetEase(Ease.Linear);
    }

    [Fact]
    public void EndlessLoopKeepsRestartingAndCompleteEndsItAtTheEndOfItsLoop()
    {
        var loops = 0;
        var sequence = Tween.Sequence().Append(Value(0, 1f, 0.25f)).AppendCallback(() => loops++).SetLoops(-1);

        _host.Step(9);
        Assert.Equal(4, loops);
        Assert.Equal(0.5f, _v[0]);
        Assert.True(sequence.IsActive);

        sequence.Complete();
        Assert.Equal(5, loops);
        Assert.Equal(1f, _v[0]);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void DelayedSequenceReadsStartValuesWhenItReachesEachTween()
    {
        _v[0] = 3f;
        Tween.Sequence().Append(Value(0, 1f, 0.25f).SetEase(Ease.Linear)).Append(Value(0, 5f, 0.25f).SetEase(Ease.Linear)).SetDelay(0.25f);

        _host.Step(2);
        Assert.Equal(3f, _v[0]);
        _host.Step(1);
        Assert.Equal(2f, _v[0]);
        _host.Step(2);
        Assert.Equal(3f, _v[0]); // the second tween started from 1, where the first ended
        _host.Step(1);
        Assert.Equal(5f, _v[0]);
    }

    private Tween Value(int index, float end, float duration) =>
        Tween.To(() => _v[index], x => _v[index] = x, end, duration).SetEase(Ease.Linear);
}
