using System.Collections;
using CsCheck;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Routines;
using Tinmarsh.Engine.Tweening;

namespace Tinmarsh.Engine.Tests.Routines;

/// <summary>
/// Generated routine programs run by the engine and by a small model of the rules: a start runs the first step at
/// once; a step yields the next frame, scaled seconds, a nested routine (run inline), a started routine (waited for,
/// and followed at once when it ends during the routine phase) or a tween (waited for until it completes or is
/// killed); stopping a routine, or destroying or deactivating its host, ends it and runs its <c>finally</c>
/// blocks innermost first. Between frames routines are started and stopped, hosts destroyed or deactivated, and
/// tweens killed with or without completion; both traces must be the same.
/// </summary>
public sealed class RoutineModelPropertyTests
{
    // A power of two, so that waits of whole frames add up exactly in the clock.
    private const float Delta = 1f / 32f;

    private const int Hosts = 3;

    /// <summary>One statement of a routine body: 0 yield null, 1 wait Frames frames of scaled seconds, 2 a nested body, 3 start a body and wait for it, 4 a tween of Frames frames, waited for, 5 destroy the routine's own host, then yield null.</summary>
    public sealed record Op(int Kind, int Frames, Body? Inner)
    {
        public override string ToString() => Kind switch
        {
            0 => "null",
            1 => $"wait {Frames}",
            2 => $"nested {Inner}",
            3 => $"child {Inner}",
            4 => $"tween {Frames}",
            _ => "destroy own host",
        };
    }

    public sealed record Body(Op[] Ops)
    {
        public override string ToString() => "{" + string.Join("; ", Ops.Select(o => o.ToString())) + "}";
    }

    /// <summary>Before a frame: 0 start Body on Host, 1 stop a started routine, 2 stop all on a host, 3 destroy a host, 4 deactivate a host, 5 kill a tween, 6 the same with completion.</summary>
    public sealed record Action(int Kind, int Target, Body? Body)
    {
        public override string ToString() => Kind == 0 ? $"start on {Target} {Body}" : $"{Kind} {Target}";
    }

    public sealed record Program(Action[][] Frames)
    {
        public override string ToString() => string.Join("\n", Frames.Select((a, i) => $"before {i + 1}: {string.Join(", ", a.Select(x => x.ToString()))}"));
    }

    private static Gen<Body> BodyGen(int depth) =>
        Gen.Frequency(
                (3, Gen.Select(Gen.Int[0, 1], Gen.Int[0, 3]).Select((k, f) => new Op(k, f, null))),
                (1, Gen.Int[1, 4].Select(f => new Op(4, f, null))),
                (depth < 2 ? 1 : 0, Gen.Const(new Op(5, 0, null))),
                (depth > 0 ? 1 : 0, Gen.Int[2, 3].SelectMany(k => BodyGen(depth - 1).Select(b => new Op(k, 0, b)))))
            .Array[0, 4]
            .Select(ops => new Body(ops));

    private static readonly Gen<Action> Actions = Gen.Frequency(
        (4, Gen.Int[0, Hosts - 1].SelectMany(h => BodyGen(2).Select(b => new Action(0, h, b)))),
        (1, Gen.Select(Gen.Int[1, 6], Gen.Int[0, 100]).Select((k, t) => new Action(k, t, null))));

    private static readonly Gen<Program> Programs = Actions.Array[0, 3].Array[1, 14].Select(f => new Program(f));

    [Fact]
    public void GeneratedProgramsLeaveTheTraceTheModelLeaves() =>
        Programs.Check(
            program =>
            {
                var expected = new Model().Run(program);
                var actual = RunEngine(program);
                Assert.True(expected.SequenceEqual(actual), $"model:\n  {string.Join("\n  ", expected)}\nengine:\n  {string.Join("\n  ", actual)}");
            },
            small: 300,
            full: 30_000,
            print: p => p.ToString());

    private sealed class Host : Component
    {
    }

    private static List<string> RunEngine(Program program)
    {
        using var host = new HeadlessHost { FrameDelta = Delta };
        var trace = new List<string>();
        var hosts = Enumerable.Range(0, Hosts).Select(i => new GameObject($"H{i}").AddComponent<Host>()).ToArray();
        var routines = new List<Routine>();
        var tweens = new List<Tween>();
        var bodies = 0;
        var value = 0f;

        // A body takes its number when it first runs; a child runs on its parent's host.
        IEnumerator Run(Body body, int h)
        {
            var id = bodies++;
            try
            {
                for (var i = 0; i < body.Ops.Length; i++)
                {
                    var op = body.Ops[i];
                    trace.Add($"{Time.FrameCount} b{id} step {i}");
                    switch (op.Kind)
                    {
                        case 0:
                            yield return null;
                            break;
                        case 1:
                            yield return new WaitForSeconds(op.Frames * Delta);
                            break;
                        case 2:
                            yield return Run(op.Inner!, h);
                            break;
                        case 3:
                            yield return hosts[h].StartRoutine(Run(op.Inner!, h));
                            break;
                        case 5:
                            // The routine is stopped inside its own step: its finally blocks run once the step has returned.
                            EngineObject.DestroyImmediate(hosts[h].GameObject);
                            yield return null;
                            break;
                        default:
                            var t = tweens.Count;
                            var tween = Tween.To(() => value, v => value = v, 1f, op.Frames * Delta).OnComplete(() => trace.Add($"{Time.FrameCount} tween {t} done"));
                            tweens.Add(tween);
                            yield return tween.WaitForCompletion();
                            break;
                    }
                }

                trace.Add($"{Time.FrameCount} b{id} end");
            }
            finally
            {
                trace.Add($"{Time.FrameCount} b{id} finally");
            }
        }

        foreach (var frame in program.Frames)
        {
            foreach (var a in frame)
            {
                var target = hosts[a.Target % Hosts];
                switch (a.Kind)
                {
                    case 0:
                        var started = target.StartRoutine(Run(a.Body!, a.Target % Hosts));
                        routines.Add(started);
                        trace.Add($"{Time.FrameCount} started {routines.Count - 1} running {started.IsRunning}");
                        break;
                    case 1:
                        if (routines.Count > 0)
                        {
                            var r = routines[a.Target % routines.Count];
                            r.Host.StopRoutine(r);
                        }

                        break;
                    case 2:
                        if (!target.IsDestroyed)
                        {
                            target.StopAllRoutines();
                        }

                        break;
                    case 3:
                        EngineObject.DestroyImmediate(target.GameObject);
                        break;
                    case 4:
                        if (!target.IsDestroyed)
                        {
                            target.GameObject.SetActive(false);
                        }

                        break;
                    default:
                        if (tweens.Count > 0)
                        {
                            tweens[a.Target % tweens.Count].Kill(complete: a.Kind == 6);
                        }

                        break;
                }
            }

            host.Step();

            // What the scheduler holds: the running routines, and each host's list of its own.
            trace.Add($"{Time.FrameCount} running {RoutineScheduler.RunningCount} held {string.Join(",", hosts.Select(x => x.Routines?.Count ?? 0))}");
        }

        return trace;
    }

    /// <summary>The rules, written as plainly as they are said.</summary>
    private sealed class Model
    {
        private readonly List<string> _trace = [];
        private readonly List<MRoutine> _all = [];
        private readonly List<MTween> _tweens = [];
        private readonly bool[] _hostGone = new bool[Hosts];
        private readonly List<MRoutine>[] _hostRoutines = [.. Enumerable.Range(0, Hosts).Select(_ => new List<MRoutine>())];
        private int _bodies;
        private int _now;
        private bool _resuming;


        private sealed class Level(Body body, int id)
        {
            public Body Body { get; } = body;

            public int Id { get; } = id;

            public int Next { get; set; }
        }

        private sealed class MRoutine(int host)
        {
            public int Host { get; } = host;

            public List<Level> Stack { get; } = [];

            public bool Running { get; set; } = true;

            public int ResumeFrame { get; set; }

            public int UntilFrame { get; set; }

            public MRoutine? WaitingOn { get; set; }

            public MTween? WaitingOnTween { get; set; }

            public MRoutine? Waiter { get; set; }

            /// <summary>Its step is running: stopped meanwhile, it closes its stack once the step is over.</summary>
            public bool InStep { get; set; }
        }

        private sealed class MTween(int index, int frames)
        {
            public int Index { get; } = index;

            public int Frames { get; } = frames;

            public int Advances { get; set; }

            public bool Running { get; set; } = true;
        }

        public List<string> Run(Program program)
        {
            var started = new List<MRoutine>();
            foreach (var frame in program.Frames)
            {
                foreach (var a in frame)
                {
                    var h = a.Target % Hosts;
                    switch (a.Kind)
                    {
                        case 0:
                            // A routine on a destroyed or inactive host never starts, but it is a handle all the same.
                            var r = Start(h, a.Body!);
                            started.Add(r);
                            _trace.Add($"{_now} started {started.Count - 1} running {r.Running}");
                            break;
                        case 1:
                            if (started.Count > 0)
                            {
                                Stop(started[a.Target % started.Count]);
                            }

                            break;
                        case 2:
                        case 3:
                        case 4:
                            StopAll(h);
                            if (a.Kind != 2)
                            {
                                _hostGone[h] = true;
                            }

                            break;
                        default:
                            if (_tweens.Count > 0 && _tweens[a.Target % _tweens.Count] is { Running: true } t)
                            {
                                t.Running = false;
                                if (a.Kind == 6)
                                {
                                    _trace.Add($"{_now} tween {t.Index} done");
                                }
                            }

                            break;
                    }
                }

                Frame();
                _trace.Add($"{_now} running {_all.Count(r => r.Running)} held {string.Join(",", _hostRoutines.Select(l => l.Count))}");
            }

            return _trace;
        }

        private void Frame()
        {
            _now++;

            // Routines resume in the order they started; those started meanwhile wait for the next frame.
            _resuming = true;
            var count = _all.Count;
            for (var i = 0; i < count; i++)
            {
                var r = _all[i];
                if (r.Running && Ready(r))
                {
                    Advance(r);
                }
            }

            _resuming = false;

            // Then tweens, in the order they were made: a tween of n frames' length completes at its n-th advance.
            foreach (var t in _tweens.ToList())
            {
                if (t.Running && ++t.Advances >= t.Frames)
                {
                    t.Running = false;
                    _trace.Add($"{_now} tween {t.Index} done");
                }
            }
        }

        private bool Ready(MRoutine r) =>
            _now >= r.ResumeFrame && _now >= r.UntilFrame
            && r.WaitingOn is not { Running: true } && r.WaitingOnTween is not { Running: true };

        private MRoutine Start(int host, Body body)
        {
            var r = new MRoutine(host);
            if (_hostGone[host])
            {
                r.Running = false;
                return r;
            }

            _all.Add(r);
            _hostRoutines[host].Add(r);
            Push(r, body);
            Advance(r);
            return r;
        }

        private void Push(MRoutine r, Body body) => r.Stack.Add(new Level(body, _bodies++));

        private void Advance(MRoutine r)
        {
            while (r.Running)
            {
                var top = r.Stack[^1];
                if (top.Next == top.Body.Ops.Length)
                {
                    _trace.Add($"{_now} b{top.Id} end");
                    _trace.Add($"{_now} b{top.Id} finally");
                    r.Stack.RemoveAt(r.Stack.Count - 1);
                    if (r.Stack.Count == 0)
                    {
                        Stop(r);
                        return;
                    }

                    continue;
                }

                var op = top.Body.Ops[top.Next];
                _trace.Add($"{_now} b{top.Id} step {top.Next}");
                top.Next++;
                r.ResumeFrame = _now + 1;
                r.UntilFrame = 0;
                r.WaitingOn = null;
                r.WaitingOnTween = null;

                // A child's first step and a host's destruction run inside this step; what they stop waits for its end.
                r.InStep = true;
                var child = op.Kind == 3 ? Start(r.Host, op.Inner!) : null;
                if (op.Kind == 5)
                {
                    StopAll(r.Host);
                    _hostGone[r.Host] = true;
                }

                r.InStep = false;
                if (!r.Running)
                {
                    CloseStack(r);
                    return;
                }

                switch (op.Kind)
                {
                    case 1:
                        r.UntilFrame = _now + op.Frames;
                        return;
                    case 2:
                        Push(r, op.Inner!);
                        continue;
                    case 3:
                        r.WaitingOn = child;
                        if (child!.Running)
                        {
                            child.Waiter ??= r;
                        }

                        return;
                    case 4:
                        var t = new MTween(_tweens.Count, op.Frames);
                        _tweens.Add(t);
                        r.WaitingOnTween = t;
                        return;
                    default:
                        return;
                }
            }
        }

        /// <summary>Ends a routine: what is left of its stack is closed innermost first, and one waiting on it goes on at once if the routines are being resumed.</summary>
        private void Stop(MRoutine r)
        {
            if (!r.Running)
            {
                return;
            }

            r.Running = false;
            if (!r.InStep)
            {
                CloseStack(r);
            }

            _hostRoutines[r.Host].Remove(r);
            var waiter = r.Waiter;
            r.Waiter = null;
            if (_resuming && waiter is { Running: true } && ReferenceEquals(waiter.WaitingOn, r) && _now >= waiter.ResumeFrame)
            {
                Advance(waiter);
            }
        }

        private void CloseStack(MRoutine r)
        {
            for (var i = r.Stack.Count - 1; i >= 0; i--)
            {
                _trace.Add($"{_now} b{r.Stack[i].Id} finally");
            }

            r.Stack.Clear();
        }

        /// <summary>The host's routines, the last started first.</summary>
        private void StopAll(int host)
        {
            var list = _hostRoutines[host];
            while (list.Count > 0)
            {
                Stop(list[^1]);
            }
        }
    }
}
