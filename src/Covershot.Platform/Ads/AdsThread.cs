/*
 * Runs queued calls on one background thread once their delay has passed. After stamps a call with
 * its due time and wakes Loop, which takes due calls under the gate and runs them outside it. The
 * gate guards the queue and the stopping flag; Dispose sets that flag, so calls still queued are
 * dropped.
 */
using System.Diagnostics;

namespace Covershot.Platform.Ads;

/// <summary>The stand-in's own thread: runs timed calls in real time, one after another, as a real ads service calls back.</summary>
internal sealed class AdsThread : IDisposable
{
    private readonly object gate = new();
    private readonly TimerQueue queue = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Action<Exception> onError;
    private readonly Thread thread;
    private bool stopping;

    public AdsThread(Action<Exception> onError)
    {
        this.onError = onError;
        thread = new Thread(Loop) { IsBackground = true, Name = "Ads service" };
        thread.Start();
    }

    public void After(double seconds, TimedCall call)
    {
        lock (gate)
        {
            queue.Add(clock.Elapsed.TotalSeconds + seconds, call);
            // The new call may be due before the one Loop is sleeping towards.
            Monitor.Pulse(gate);
        }
    }

    private void Loop()
    {
        while (true)
        {
            TimedCall due;
            lock (gate)
            {
                while (true)
                {
                    if (stopping) return;
                    double now = clock.Elapsed.TotalSeconds;
                    if (queue.TryTakeDue(now, long.MaxValue, out due)) break;
                    // An empty queue sleeps until pulsed; a call due in 5 s is rechecked after at
                    // most 1 s.
                    if (queue.Count == 0) Monitor.Wait(gate);
                    else Monitor.Wait(gate, TimeSpan.FromSeconds(Math.Clamp(queue.NextDue - now, 0.001, 1.0)));
                }
            }
            // Outside the lock: a callback may schedule more.
            try
            {
                due.Run();
            }
            catch (Exception e)
            {
                // Handing the exception over keeps the thread alive for later calls.
                onError(e);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        // A call that disposes its own thread would wait for itself forever.
        if (Thread.CurrentThread != thread) thread.Join();
    }
}
