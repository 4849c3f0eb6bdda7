namespace Zorvanta.Platform.Engine;

/// <summary>Operations called by name after a delay, once or repeating, in scaled time.</summary>
public sealed class Scheduler
{
    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private bool _needsCompaction;

    internal Scheduler(World world) => _world = world;

    public int Count => _entries.Count;

    internal void Add(Component owner, string operation, float delay, float rate)
    {
        var call = OperationInvoker.CreateAction(owner, operation);
        _entries.Add(new Entry(owner, operation, call, _world.Time.TimeSinceStart + Math.Max(0f, delay), rate));
    }

    internal void Cancel(Component owner, string? operation)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && !e.Cancelled && (operation == null || e.Operation == operation))
            {
                e.Cancelled = true;
                _needsCompaction = true;
            }
        }
    }

    internal bool IsScheduled(Component owner, string operation)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && !e.Cancelled && e.Operation == operation) return true;
        return false;
    }

    internal void RunDue()
    {
        double now = _world.Time.TimeSinceStart;
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || now < e.Due - 1e-9) continue;
            if (e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                _needsCompaction = true;
                continue;
            }
            if (e.Rate > 0)
            {
                e.Due += e.Rate;
            }
            else
            {
                e.Cancelled = true;
                _needsCompaction = true;
            }
            try
            {
                e.Call();
            }
            catch (Exception ex)
            {
                _world.ReportError(ex, e.Owner, e.Operation);
            }
        }
        if (_needsCompaction)
        {
            _entries.RemoveAll(static e => e.Cancelled);
            _needsCompaction = false;
        }
    }

    private sealed class Entry(Component owner, string operation, Action call, double due, float rate)
    {
        public Component Owner { get; } = owner;
        public string Operation { get; } = operation;
        public Action Call { get; } = call;
        public double Due { get; set; } = due;
        public float Rate { get; } = rate;
        public bool Cancelled { get; set; }
    }
}
