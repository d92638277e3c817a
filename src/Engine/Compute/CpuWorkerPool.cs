using System.Runtime.ExceptionServices;

namespace DriveDash.Engine.Compute;

/// <summary>
/// The CPU backend's worker threads: one pool for the process (one thread fewer than the cores;
/// the dispatching thread works too), all started when the pool is made (by the first dispatch
/// that shares its work out) and kept, so a later dispatch allocates nothing and wakes threads that
/// already exist, whichever device and however many helpers it asks for.
/// <para>A dispatch cuts its groups into chunks. One 64-bit word holds the dispatch's number (high
/// half) and the chunks not yet taken (low half); every thread, the caller included, takes chunks
/// with a compare-and-swap on it until none are left, and the caller waits until every chunk has
/// been run. A worker that wakes late finds no chunk left and goes back to sleep; it can never take
/// a chunk of a later dispatch with an earlier one's parameters, because a dispatch's parameters are
/// only rewritten once all its chunks are done, and a chunk is only run after a successful take.</para>
/// <para>One dispatch runs on the pool at a time; a dispatch that finds the pool busy (another
/// thread's device dispatching at the same moment, or a dispatch from inside a kernel) runs on its
/// own thread instead.</para>
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "One pool for the whole process: its threads and events live until the process ends.")]
internal sealed class CpuWorkerPool
{
    // Rounds of spinning a worker spends looking for the next dispatch before it sleeps: back-to-back
    // dispatches (one controller after another) then find it awake.
    private const int IdleSpins = 60;

    private static readonly Lazy<CpuWorkerPool> LazyShared = new(() => new CpuWorkerPool(Math.Max(0, Environment.ProcessorCount - 1)));

    // 1 while a dispatch runs on the pool (not a lock: a kernel that dispatched from inside a
    // dispatch, on the same thread, must not take the pool over either).
    private int _busy;
    private readonly ManualResetEventSlim[] _wake;
    private readonly ManualResetEventSlim _finished = new(false, 64);
    private readonly Thread?[] _threads;

    // The dispatch in flight.
    private long _claim;
    private int _done;
    private int _chunks;
    private uint _epoch;
    private CpuKernel? _body;
    private int _groupsX;
    private long _plane;
    private long _total;
    private long _chunk;
    private int _helpers;
    private Exception? _error;

    private CpuWorkerPool(int workers)
    {
        _wake = new ManualResetEventSlim[workers];
        _threads = new Thread?[workers];
        for (var i = 0; i < workers; i++)
            _wake[i] = new ManualResetEventSlim(false, 64);
        for (var i = 0; i < workers; i++)
            Start(i);
    }

    /// <summary>The process's pool.</summary>
    public static CpuWorkerPool Shared => LazyShared.Value;

    /// <summary>Worker threads beside the caller.</summary>
    public int Workers => _wake.Length;

    /// <summary>
    /// Runs <paramref name="total"/> groups of <paramref name="body"/> (numbered x fastest, then y,
    /// then z) on the caller and up to <paramref name="helpers"/> workers, in chunks of
    /// <paramref name="chunk"/> groups; returns when all have run. A kernel's exception is rethrown here.
    /// </summary>
    public void Run(CpuKernel body, int groupsX, long plane, long total, long chunk, int helpers)
    {
        if (Interlocked.CompareExchange(ref _busy, 1, 0) != 0)
        {
            RunRange(body, groupsX, plane, total, 0, total);
            return;
        }
        try
        {
            helpers = Math.Min(helpers, Workers);
            var chunks = (int)((total + chunk - 1) / chunk);
            (_body, _groupsX, _plane, _total, _chunk, _chunks, _helpers, _error) = (body, groupsX, plane, total, chunk, chunks, helpers, null);
            Volatile.Write(ref _done, 0);
            _finished.Reset();
            _epoch++;
            Interlocked.Exchange(ref _claim, ((long)_epoch << 32) | (uint)chunks);
            for (var i = 0; i < helpers; i++)
                _wake[i].Set();
            Help(-1);
            while (Volatile.Read(ref _done) != chunks)
            {
                _finished.Wait();
                _finished.Reset();
            }
            _body = null;
            if (_error is { } error)
                ExceptionDispatchInfo.Throw(error);
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
    }

    /// <summary>Groups [start, end) of a dispatch, on the calling thread.</summary>
    public static void RunRange(CpuKernel body, int groupsX, long plane, long total, long start, long end)
    {
        if (groupsX == plane && plane == total)
        {
            body.RunGroups((int)start, (int)(end - start));
            return;
        }
        for (var g = start; g < end; g++)
            body.RunGroup((int)(g % groupsX), (int)(g % plane / groupsX), (int)(g / plane));
    }

    // Takes and runs chunks of the dispatch in flight until none are left (worker -1 is the caller;
    // workers past the dispatch's number of helpers stay out of it).
    private void Help(int worker)
    {
        while (worker < Volatile.Read(ref _helpers))
        {
            var word = Interlocked.Read(ref _claim);
            var left = (uint)word;
            if (left == 0)
                return;
            if (Interlocked.CompareExchange(ref _claim, word - 1, word) != word)
                continue;
            // The chunk is ours, so its dispatch cannot finish (nor its parameters change) before we do.
            var index = (long)(left - 1);
            var start = index * _chunk;
            var end = Math.Min(start + _chunk, _total);
            try
            {
                RunRange(_body!, _groupsX, _plane, _total, start, end);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _error, e, null);
            }
            if (Interlocked.Increment(ref _done) == _chunks)
                _finished.Set();
        }
    }

    // Apart from the constructor's loop: the lambda's capture would otherwise be allocated on every pass of it.
    private void Start(int i)
    {
        var thread = new Thread(() => Loop(i)) { IsBackground = true, Name = $"Compute worker {i + 1}" };
        _threads[i] = thread;
        thread.Start();
    }

    private void Loop(int i)
    {
        var wake = _wake[i];
        while (true)
        {
            wake.Wait();
            wake.Reset();
            Help(i);
            // Stay awake a little for the next dispatch, which often follows at once.
            for (var spin = 0; spin < IdleSpins && !wake.IsSet; spin++)
            {
                if ((uint)Interlocked.Read(ref _claim) != 0)
                {
                    Help(i);
                    spin = 0;
                }
                Thread.SpinWait(20);
            }
        }
    }
}
