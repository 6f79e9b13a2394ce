/*
 * Steps iterator routines from one list that starting, stopping and the per-frame pass share.
 * Start appends a Coroutine and calls Advance at once; Advance runs the iterator to its next yield
 * and records on the Coroutine what to wait for. RunFrame then asks IsReady about the entries and
 * advances those whose wait is over. Finish marks entries done without removing them, so routine
 * code may stop others mid-pass; RunFrame removes them after its loop.
 */
using System.Collections;
using Skidline.Engine.Objects;

namespace Skidline.Engine.Loop;

/// <summary>
/// Runs routines: each runs up to its first yield inside StartCoroutine, then resumes no earlier than the next
/// frame. A yielded routine runs nested and its parent waits for it. Hiding the owner's object stops them.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly EngineContext context;
    private readonly List<Coroutine> running = new();
    private bool dirty;

    internal CoroutineRunner(EngineContext context) { this.context = context; }

    /// <summary>
    /// Skips finished entries still awaiting removal. A parent and the nested routine it waits for
    /// count as two.
    /// </summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var c in running) if (!c.IsDone) n++;
            return n;
        }
    }

    /// <summary>
    /// Returns null if nothing was started. The returned routine may already be done, when it ended
    /// before its first yield.
    /// </summary>
    internal Coroutine? Start(Behaviour owner, IEnumerator? routine)
    {
        if (routine is null) return null;
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            context.Log.Warning("Coroutine couldn't be started because the object '" +
                                (owner.destroyed ? "(destroyed)" : owner.gameObject.name) + "' is inactive.");
            return null;
        }
        var c = new Coroutine(owner, routine);
        running.Add(c);
        Advance(c);
        return c;
    }

    internal void Stop(Behaviour owner, Coroutine? c)
    {
        if (c is null || !ReferenceEquals(c.Owner, owner)) return;
        Finish(c);
    }

    internal void Stop(Behaviour owner, IEnumerator routine)
    {
        // Finish leaves the list itself unchanged, which is what allows calling it inside this
        // foreach.
        foreach (var c in running)
            if (!c.IsDone && ReferenceEquals(c.Owner, owner) && ReferenceEquals(c.Routine, routine))
                Finish(c);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in running)
            if (!c.IsDone && ReferenceEquals(c.Owner, owner))
                Finish(c);
    }

    /// <summary>
    /// Ends the nested child too, but not a separately started Coroutine that c merely waits on.
    /// </summary>
    private void Finish(Coroutine c)
    {
        if (c.IsDone) return;
        c.IsDone = true;
        dirty = true;
        if (c.Child is not null) Finish(c.Child);
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void RunFrame()
    {
        // Fixed before the loop: routines added during the pass have already run to their first
        // yield and are next looked at in a later frame.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = running[i];
            if (c.IsDone) continue;
            if (c.Owner.destroyed) { Finish(c); continue; }
            if (IsReady(c)) Advance(c);
        }
        if (dirty)
        {
            dirty = false;
            running.RemoveAll(c => c.IsDone);
        }
    }

    private bool IsReady(Coroutine c)
    {
        var clock = context.Clock;
        // Keeps a routine started in Update of frame 5 (ResumeFrame 6) out of that same frame's
        // pass.
        if (clock.frameCount < c.ResumeFrame) return false;
        if (c.WaitingOn is not null)
        {
            if (!c.WaitingOn.IsDone) return false;
            c.WaitingOn = null;
            c.Child = null;
        }
        if (clock.time < c.ResumeGameTime) return false;
        if (clock.realtimeSinceStartup < c.ResumeRealTime) return false;
        if (c.Condition is not null)
        {
            bool value;
            try { value = c.Condition(); }
            catch (Exception e)
            {
                context.Objects.ReportFault(c.Owner, "coroutine condition", e);
                Finish(c);
                return false;
            }
            // WaitUntil stores false and waits while the value is false; WaitWhile stores true and
            // waits while it is true.
            if (value == c.ConditionIsWhile) return false;
            c.Condition = null;
        }
        return true;
    }

    private void Advance(Coroutine c)
    {
        bool more;
        try
        {
            more = c.Routine.MoveNext();
        }
        catch (Exception e)
        {
            context.Objects.ReportFault(c.Owner, "coroutine", e);
            more = false;
        }
        // IsDone can turn true during MoveNext, when the routine stops itself; its yielded value
        // is then ignored.
        if (!more || c.IsDone)
        {
            Finish(c);
            return;
        }
        var clock = context.Clock;
        c.ResumeFrame = clock.frameCount + 1;
        c.ResumeGameTime = double.NegativeInfinity;
        c.ResumeRealTime = double.NegativeInfinity;
        // A value that matches no case acts like null: resume next frame.
        switch (c.Routine.Current)
        {
            case null:
                break;
            case WaitForSeconds w:
                // Yielding 0.5 at time 2.0 resumes on the first pass at 2.5 or later.
                c.ResumeGameTime = clock.time + w.seconds;
                break;
            case WaitForSecondsRealtime r:
                c.ResumeRealTime = clock.realtimeSinceStartup + r.waitTime;
                break;
            case WaitUntil u:
                c.Condition = u.Predicate;
                c.ConditionIsWhile = false;
                break;
            case WaitWhile w:
                c.Condition = w.Predicate;
                c.ConditionIsWhile = true;
                break;
            case Coroutine other:
                c.WaitingOn = other;
                break;
            case IEnumerator nested:
                var child = new Coroutine(c.Owner, nested);
                running.Add(child);
                c.WaitingOn = child;
                // Linked before the child runs, so stopping the parent from inside the child also
                // ends the child.
                c.Child = child;
                Advance(child);
                break;
        }
    }
}
