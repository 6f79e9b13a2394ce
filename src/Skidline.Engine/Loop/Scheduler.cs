using Skidline.Engine.Objects;

namespace Skidline.Engine.Loop;

/// <summary>
/// Delayed and repeating calls of a component's own operations, named by the operation, on game time. They
/// keep running while the object is hidden and end with the component.
/// </summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required Action Method;
        public required string Name;
        public double Due;
        public float Repeat;
        public long Sequence;
        public bool Dead;
    }

    private readonly EngineContext context;
    private readonly List<Entry> entries = new();
    private long sequence;
    private bool dirty;

    /// <summary>The most calls one frame runs before the rest wait for the next frame.</summary>
    public int MaxCallsPerFrame { get; set; } = 10_000;

    internal Scheduler(EngineContext context) { this.context = context; }

    /// <summary>Calls waiting to run, all components together.</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var e in entries) if (!e.Dead) n++;
            return n;
        }
    }

    internal void Add(Behaviour owner, Action method, float time, float repeat)
    {
        if (owner.destroyed) return;
        if (repeat != -1f && !(repeat > 0f))
        {
            context.Log.Error("InvokeRepeating of " + method.Method.Name + " needs a positive repeat rate; it runs once.");
            repeat = -1f;
        }
        entries.Add(new Entry
        {
            Owner = owner,
            Method = method,
            Name = method.Method.Name,
            Due = context.Clock.time + System.Math.Max(0f, float.IsFinite(time) ? time : 0f),
            Repeat = repeat,
            Sequence = sequence++,
        });
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in entries)
            if (!e.Dead && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name))
            {
                e.Dead = true;
                dirty = true;
            }
    }

    internal bool IsPending(Behaviour owner, string? name)
    {
        foreach (var e in entries)
            if (!e.Dead && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name))
                return true;
        return false;
    }

    /// <summary>Runs every call that is due, earliest first; calls added meanwhile wait for a later frame.</summary>
    internal void RunDue()
    {
        double now = context.Clock.time;
        long before = sequence;
        for (int runs = 0; runs < MaxCallsPerFrame; runs++)
        {
            Entry? next = null;
            foreach (var e in entries)
            {
                if (e.Dead || e.Sequence >= before || e.Due > now) continue;
                if (next is null || e.Due < next.Due || (e.Due == next.Due && e.Sequence < next.Sequence)) next = e;
            }
            if (next is null) break;
            if (next.Owner.destroyed)
            {
                next.Dead = true;
                dirty = true;
                continue;
            }
            if (next.Repeat > 0f) next.Due += next.Repeat;
            else
            {
                next.Dead = true;
                dirty = true;
            }
            try
            {
                next.Method();
            }
            catch (Exception ex)
            {
                context.Objects.ReportFault(next.Owner, next.Name, ex);
            }
        }
        if (dirty)
        {
            dirty = false;
            entries.RemoveAll(e => e.Dead);
        }
    }
}
