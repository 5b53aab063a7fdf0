namespace Fareway.Platform.Ads;

/// <summary>
/// The thread a stand-in ad network does its work on: initialisation and loads are jobs due at a moment
/// of the network's clock, which the world moves forward once a frame (its unscaled time, so ads load
/// while the game is paused). When the clock passes a job's moment the thread runs it. The world's step
/// waits briefly for the jobs already due to finish, so a headless run stepped at a fixed frame time sees
/// each callback in the same frame every time; the callbacks themselves still run on this thread, as a
/// real network's do. The thread ends when it has nothing left to do, or when nobody has moved its clock
/// for a while (a world that was dropped), and starts again with the next job.
/// </summary>
internal sealed class AdNetworkThread
{
    /// <summary>
    /// How long the world waits for jobs that are due before going on without them. A due job is a few
    /// microseconds of our own code that only posts to the main thread, so the wait is long only when the
    /// machine is starved of processor time (a loaded build machine can leave a new thread unscheduled for
    /// more than a quarter of a second); waiting then keeps a headless run the same every time. The limit
    /// only guards against a job that never ends.
    /// </summary>
    private static readonly TimeSpan CatchUpLimit = TimeSpan.FromSeconds(5);

    /// <summary>A thread whose clock stops moving for this long leaves; its jobs wait for the next.</summary>
    private static readonly TimeSpan IdleLimit = TimeSpan.FromSeconds(10);

    private readonly object gate = new();
    private readonly List<Job> jobs = [];
    private readonly string name;
    private readonly Action<Exception> onError;
    private double clock;
    private long sequence;
    private bool running;
    private bool working;

    public AdNetworkThread(string name, Action<Exception> onError)
    {
        this.name = name;
        this.onError = onError;
    }

    /// <summary>The id of the thread running jobs right now (tests check where callbacks ran).</summary>
    public int? ManagedThreadId { get; private set; }

    /// <summary>Jobs not yet run.</summary>
    public int Pending
    {
        get
        {
            lock (gate)
            {
                return jobs.Count + (working ? 1 : 0);
            }
        }
    }

    /// <summary>Runs <paramref name="work"/> on the network's thread once <paramref name="delaySeconds"/> of its clock have passed.</summary>
    public void Schedule(double delaySeconds, Action work)
    {
        lock (gate)
        {
            jobs.Add(new Job(clock + Math.Max(0, delaySeconds), sequence++, work));
            EnsureRunning();
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Moves the clock to <paramref name="now"/> and waits (briefly) for the jobs due by then to finish.</summary>
    public void Advance(double now)
    {
        lock (gate)
        {
            clock = Math.Max(clock, now);
            if (jobs.Count == 0 && !working)
            {
                return;
            }

            EnsureRunning();
            Monitor.PulseAll(gate);
            var deadline = DateTime.UtcNow + CatchUpLimit;
            while (working || HasDueJob())
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left))
                {
                    return;
                }
            }
        }
    }

    private void EnsureRunning()
    {
        if (running)
        {
            return;
        }

        running = true;
        var thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    private bool HasDueJob()
    {
        foreach (var job in jobs)
        {
            if (job.Due <= clock)
            {
                return true;
            }
        }

        return false;
    }

    private void Run()
    {
        while (true)
        {
            Action work;
            lock (gate)
            {
                var idleSince = DateTime.UtcNow;
                var lastClock = clock;
                while (true)
                {
                    var next = NextDue();
                    if (next >= 0)
                    {
                        work = jobs[next].Work;
                        jobs.RemoveAt(next);
                        working = true;
                        ManagedThreadId = Environment.CurrentManagedThreadId;
                        break;
                    }

                    if (jobs.Count == 0 || DateTime.UtcNow - idleSince > IdleLimit)
                    {
                        running = false;
                        Monitor.PulseAll(gate);
                        return;
                    }

                    Monitor.Wait(gate, IdleLimit);
                    if (clock != lastClock)
                    {
                        lastClock = clock;
                        idleSince = DateTime.UtcNow;
                    }
                }
            }

            try
            {
                work();
            }
            catch (Exception ex)
            {
                onError(ex);
            }

            lock (gate)
            {
                working = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>The index of the earliest job that is due (by moment, then by order of scheduling), or -1.</summary>
    private int NextDue()
    {
        var best = -1;
        for (var i = 0; i < jobs.Count; i++)
        {
            var job = jobs[i];
            if (job.Due <= clock && (best < 0 || job.Due < jobs[best].Due || (job.Due == jobs[best].Due && job.Sequence < jobs[best].Sequence)))
            {
                best = i;
            }
        }

        return best;
    }

    private readonly record struct Job(double Due, long Sequence, Action Work);
}
