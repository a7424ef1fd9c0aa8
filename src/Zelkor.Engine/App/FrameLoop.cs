namespace Zelkor.Engine;

public sealed partial class Runtime
{
    /// <summary>
    /// Runs one frame. The order is fixed and the game relies on it:
    /// <list type="number">
    /// <item>The clock begins the frame (delta, game time, frame count).</item>
    /// <item>Scene loads asked for since the last frame take effect (the new scene wakes).</item>
    /// <item>Input phase: work posted to the main thread, web results, pointer input.</item>
    /// <item>Start of every component that has not started yet.</item>
    /// <item>Update of every started, active and enabled component, in wake order, then creation order.
    /// Components created during the updates get theirs from the next frame.</item>
    /// <item>Routines whose wait is over (game or real seconds, next frame, conditions, requests), in start order.</item>
    /// <item>Contacts phase: trigger enter, stay and exit.</item>
    /// <item>LateUpdate, in the same order as Update.</item>
    /// <item>Draw phase: the host draws the scene.</item>
    /// <item>Routines waiting for the end of the frame.</item>
    /// </list>
    /// </summary>
    public void Frame()
    {
        // A frame runs without a synchronization context, as the game's own main thread has none: a task
        // completed here (a web answer, posted work) continues at once on this thread, never on the pool.
        var outer = SynchronizationContext.Current;
        if (outer is not null) SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            RunFrame();
        }
        finally
        {
            if (outer is not null) SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    private void RunFrame()
    {
        Clock.BeginFrame();
        Scenes.ProcessPending();
        MainThread.Drain(_mainThreadFailed);
        RunPhase(App.FramePhase.Input);
        Lifecycle.RunPendingStarts();
        Lifecycle.BeginUpdates();
        Lifecycle.RunUpdates();
        Routines.Tick();
        RunPhase(App.FramePhase.Contacts);
        Lifecycle.RunLateUpdates();
        RunPhase(App.FramePhase.Draw);
        Routines.TickEndOfFrame();
        Lifecycle.Compact();
    }
}
