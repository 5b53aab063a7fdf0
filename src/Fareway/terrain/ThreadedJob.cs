namespace Fareway.Terrain;

/// <summary>
/// A long computation on a worker thread of its own. The owner calls <see cref="Start"/> once, then
/// <see cref="Update"/> from its main loop until it returns true; only then may it read what the work
/// produced. <see cref="m_IsDone"/> is read and written only under <see cref="m_Handle"/>, and that lock also
/// makes every write of the worker visible to the thread that sees the job done.
///
/// <see cref="Abort"/> stops the work cooperatively: <see cref="ThreadFunction"/> checks
/// <see cref="AbortRequested"/> as it goes and returns early; the job then never becomes done, so its
/// half-written data is never handed on. A failure inside the work is kept in <see cref="Failure"/> and
/// also leaves the job not done.
/// </summary>
public class ThreadedJob
{
    private bool m_IsDone;
    private readonly object m_Handle = new();
    private Thread? m_Thread;
    private volatile bool abortRequested;
    private volatile Exception? failure;

    /// <summary>Done: the work ran to its end (and was not aborted).</summary>
    public bool IsDone
    {
        get
        {
            lock (m_Handle)
            {
                return m_IsDone;
            }
        }

        set
        {
            lock (m_Handle)
            {
                m_IsDone = value;
            }
        }
    }

    /// <summary>True once <see cref="Start"/> has made the worker thread; stays true after the work is done.</summary>
    public bool isRunning => m_Thread is not null;

    /// <summary>How far the work is, 0..1, for a loading bar.</summary>
    public virtual float Progress => IsDone ? 1f : 0f;

    /// <summary>What the work threw, if it threw; the job is then not done.</summary>
    public Exception? Failure => failure;

    /// <summary>Set by <see cref="Abort"/>; the work returns early when it sees it.</summary>
    protected bool AbortRequested => abortRequested;

    public virtual void Start()
    {
        if (m_Thread is not null)
        {
            throw new InvalidOperationException("a job is started once");
        }

        m_Thread = new Thread(Run) { IsBackground = true, Name = GetType().Name };
        m_Thread.Start();
    }

    /// <summary>Stops the work and waits until the worker has let go of the job's data. The job stays not done.</summary>
    public virtual void Abort()
    {
        lock (m_Handle)
        {
            abortRequested = true;
            m_IsDone = false;
        }

        if (m_Thread is not null && m_Thread != Thread.CurrentThread)
        {
            m_Thread.Join();
        }
    }

    /// <summary>The work, on the worker thread.</summary>
    protected virtual void ThreadFunction()
    {
    }

    /// <summary>Runs on the polling thread each time <see cref="Update"/> finds the work done.</summary>
    protected virtual void OnFinished()
    {
    }

    /// <summary>Polls the job: true (after <see cref="OnFinished"/>) once the work is done.</summary>
    public virtual bool Update()
    {
        if (!IsDone)
        {
            return false;
        }

        OnFinished();
        return true;
    }

    private void Run()
    {
        try
        {
            ThreadFunction();
        }
        catch (Exception thrown)
        {
            // Not done: the data is incomplete. The owner sees why in Failure instead of losing the process.
            failure = thrown;
            return;
        }

        lock (m_Handle)
        {
            // An abort that came while the last of the work ran still wins.
            if (!abortRequested)
            {
                m_IsDone = true;
            }
        }
    }
}
