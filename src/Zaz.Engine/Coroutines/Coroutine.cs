/*
 * Runs one iterator-based sequence as a small state machine: Advance steps the iterator on top of
 * a stack until Park records a wait, and IsReady later tells whether that wait is over.
 * CoroutineScheduler advances a sequence once on start, then in each pass asks IsReady before
 * advancing again. The wait field decides which of resumeAt, condition, task and other counts; the
 * others may hold leftovers from earlier waits. Finishing, failing or being stopped sets IsDone,
 * which is never reset.
 */
using System.Collections;

namespace Zaz.Engine;

/// <summary>
/// A running timed sequence: an iterator that yields null (next frame), a <see cref="YieldInstruction"/>, a
/// nested iterator (run to its end first) or another <see cref="Coroutine"/> (waited for).
/// </summary>
public sealed class Coroutine
{
    enum Wait { None, NextFrame, Seconds, EndOfFrame, Until, While, Task, Other }

    /// <summary>
    /// The innermost iterator is on top and is the only one stepped; those below resume when it is
    /// popped.
    /// </summary>
    readonly Stack<IEnumerator> stack = new();
    Wait wait;
    int yieldFrame;
    double resumeAt;
    int endOfFrameFrame;
    Func<bool>? condition;
    Task? task;
    Coroutine? other;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    internal bool WaitsForEndOfFrame => wait == Wait.EndOfFrame;

    internal void Stop()
    {
        if (IsDone) return;
        // Set before disposing, so a finally block in the sequence that calls Stop again returns
        // at once. Iterators are disposed from the innermost outwards, and one that throws does
        // not keep the rest from being disposed.
        IsDone = true;
        while (stack.Count > 0)
            if (stack.Pop() is IDisposable disposable)
            {
                try { disposable.Dispose(); }
                catch (Exception ex) { LogFailure(ex); }
            }
    }

    internal bool IsReady(Stage stage, bool endOfFramePhase)
    {
        int frame = stage.Time.FrameCount;
        if (endOfFramePhase) return wait == Wait.EndOfFrame && frame >= endOfFrameFrame;
        // No ordinary wait ends in the frame it began: one recorded in frame 10 is ready in frame
        // 11 at the earliest, even for zero seconds or a condition that already holds.
        if (wait == Wait.EndOfFrame || frame <= yieldFrame) return false;
        return wait switch
        {
            Wait.Seconds => stage.Time.TimeAsDouble + StageTime.Epsilon >= resumeAt,
            Wait.Until => Check(condition!, true),
            Wait.While => Check(condition!, false),
            Wait.Task => task!.IsCompleted,
            Wait.Other => other!.IsDone,
            _ => true,
        };
    }

    /// <summary>
    /// A throwing condition ends the whole sequence; returning false keeps the scheduler from
    /// advancing it afterwards.
    /// </summary>
    bool Check(Func<bool> predicate, bool wanted)
    {
        try { return predicate() == wanted; }
        catch (Exception ex)
        {
            LogFailure(ex);
            Stop();
            return false;
        }
    }

    /// <summary>Runs the sequence up to its next wait.</summary>
    internal void Advance(Stage stage, bool endOfFramePhase)
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                LogFailure(ex);
                Stop();
                return;
            }
            // The step just run may have stopped this very sequence, which empties the stack;
            // going on would pop from an empty stack or record a wait for a finished sequence.
            if (IsDone) return;
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) IsDone = true;
                // The outer iterator continues in the same call, so the end of a nested one costs
                // no extra frame.
                continue;
            }
            if (Park(top.Current, stage, endOfFramePhase)) return;
        }
    }

    /// <summary>Records what the sequence waits for; false when it goes on at once (a nested iterator).</summary>
    bool Park(object? yielded, Stage stage, bool endOfFramePhase)
    {
        yieldFrame = stage.Time.FrameCount;
        switch (yielded)
        {
            case null:
                wait = Wait.NextFrame;
                return true;
            case IEnumerator nested:
                stack.Push(nested);
                return false;
            case Coroutine c:
                // Waiting for an already finished sequence takes no frame; the loop in Advance
                // steps on immediately.
                if (c.IsDone) return false;
                wait = Wait.Other;
                other = c;
                return true;
            case WaitForSeconds w:
                wait = Wait.Seconds;
                resumeAt = stage.Time.TimeAsDouble + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                wait = Wait.EndOfFrame;
                // Yielded during the normal pass of frame 10, it resumes at the end of frame 10;
                // yielded in the end-of-frame pass, it waits for frame 11. Without the added
                // frame, a sequence started during that pass could be resumed again within it.
                endOfFrameFrame = endOfFramePhase ? yieldFrame + 1 : yieldFrame;
                return true;
            case WaitUntil u:
                wait = Wait.Until;
                condition = u.Condition;
                return true;
            case WaitWhile w:
                wait = Wait.While;
                condition = w.Condition;
                return true;
            case WaitForTask t:
                wait = Wait.Task;
                task = t.Task;
                return true;
            case Task t:
                wait = Wait.Task;
                task = t;
                return true;
            // Any unrecognised value, such as a number, waits one frame just like null.
            default:
                wait = Wait.NextFrame;
                return true;
        }
    }

    void LogFailure(Exception ex) =>
        (Owner.Stage?.Log ?? ConsoleLog.Shared).Error($"timed sequence of {Owner} failed: {ex}");
}
