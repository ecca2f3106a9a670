using System.Collections;

namespace Torvo.Engine;

/// <summary>Base of the things a routine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Resumes once at least this many seconds of game time have passed (checked once per frame after Update).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
}

/// <summary>Resumes after the frame has been rendered.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes in the first frame (after Update) in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> predicate { get; } = predicate;
}

/// <summary>Resumes in the first frame (after Update) in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> predicate { get; } = predicate;
}

/// <summary>A running routine; yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly MonoBehaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal float resumeAt;
    internal int waitFrame;
    internal bool waitEndOfFrame;
    internal bool done;

    internal Coroutine(MonoBehaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    public bool isDone => done;

    internal void Stop()
    {
        done = true;
        stack.Clear();
        owner.routines.Remove(this);
    }
}

/// <summary>The routine scheduler: steps routines at the two resume points of a frame.</summary>
internal static class Coroutines
{
    static readonly List<Coroutine> Running = new();
    static readonly List<Coroutine> Buffer = new();

    internal static void Reset() => Running.Clear();
    internal static int Count => Running.Count;

    internal static void Start(Coroutine co)
    {
        Running.Add(co);
        Step(co);
    }

    /// <summary>Frame step 5: routines waiting on null, seconds, conditions or another routine.</summary>
    internal static void ResumeUpdate() => Resume(endOfFrame: false);

    /// <summary>Frame step 8: routines waiting for the end of the frame.</summary>
    internal static void ResumeEndOfFrame() => Resume(endOfFrame: true);

    static void Resume(bool endOfFrame)
    {
        Buffer.Clear();
        Buffer.AddRange(Running);
        foreach (var co in Buffer)
        {
            if (co.done) continue;
            if (co.waitEndOfFrame != endOfFrame) continue;
            if (co.waitFrame >= Time.frameCount) continue; // yielded in this very phase: next frame
            if (!Ready(co)) continue;
            Step(co);
        }
        Running.RemoveAll(c => c.done);
    }

    static bool Ready(Coroutine co) => co.waitingOn switch
    {
        null => true,
        WaitForSeconds => Time.time >= co.resumeAt,
        WaitUntil u => u.predicate(),
        WaitWhile w => !w.predicate(),
        Coroutine other => other.done,
        _ => true,
    };

    static void Step(Coroutine co)
    {
        while (!co.done)
        {
            if (co.owner.destroyed || !co.owner.gameObject.activeInHierarchy) { co.Stop(); return; }
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                co.Stop();
                EngineLoop.ReportException(e, $"routine of {co.owner.GetType().Name} on '{co.owner.name}'");
                return;
            }
            if (co.done) return; // stopped from inside
            if (!moved)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { co.Stop(); return; }
                continue; // the parent goes on at once
            }
            var y = top.Current;
            if (y is IEnumerator nested && y is not Coroutine)
            {
                co.stack.Push(nested);
                continue;
            }
            co.waitingOn = y;
            co.waitEndOfFrame = y is WaitForEndOfFrame;
            // A wait registered during the end-of-frame phase belongs to the next frame's end.
            co.waitFrame = co.waitEndOfFrame && EngineLoop.phase != FramePhase.EndOfFrame ? Time.frameCount - 1 : Time.frameCount;
            if (y is WaitForSeconds w) co.resumeAt = Time.time + w.seconds;
            return;
        }
    }
}
