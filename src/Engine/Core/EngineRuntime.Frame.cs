using Engine.Logging;

namespace Engine;

/// <summary>The frame, in the engine's order: fixed steps with physics, first-frame and per-frame callbacks, routines, tweens, after-frame callbacks, then pending destroys and a requested load.</summary>
public sealed partial class EngineRuntime
{
    /// <summary>Runs one frame of <paramref name="realSeconds"/> in the documented order.</summary>
    public void Frame(double realSeconds)
    {
        current = this;
        inFrame = true;
        try
        {
            FrameTap?.BeforeInput(this, ref realSeconds);
            Input.BeginFrame();
            FrameTap?.AfterInput(this, realSeconds);
            Clock.BeginFrame(realSeconds);

            while (Clock.TakeFixedStep())
            {
                Clock.InFixedStep = true;
                RunList(fixedList, Hook.FixedUpdate);
                Clock.InFixedStep = false;
                try { Physics?.Step(Time.FixedDeltaTime); }
                catch (Exception e) { Errors.Report("Exception in the physics step", e); }
            }

            RunStarts();
            try { BeforeUpdate?.Invoke(); }
            catch (Exception e) { Errors.Report("Exception before update", e); }
            RunList(updateList, Hook.Update);
            Routines.ResumeAll();
            try { Tweens?.Advance(); }
            catch (Exception e) { Errors.Report("Exception while advancing tweens", e); }
            RunList(lateList, Hook.LateUpdate);

            for (int i = 0; i < destroyPending.Count; i++) DestroyImmediate(destroyPending[i]);
            destroyPending.Clear();
            Compact();
        }
        finally
        {
            Clock.InFixedStep = false;
            inFrame = false;
        }
        if (PendingLoad is { } index) LoadNow(index);
    }

    void RunStarts()
    {
        int count = startPending.Count;
        if (count == 0) return;
        // Nothing was created, enabled or switched on since the last walk: every one still waiting is still off.
        if (activationChanges == activationChangesSeen) return;
        activationChangesSeen = activationChanges;
        int write = 0;
        for (int i = 0; i < startPending.Count; i++)
        {
            var b = startPending[i];
            if (b.IsDestroyed) continue;
            if (i < count && b.IsActiveAndEnabled)
            {
                b.started = true;
                if ((b.hooks & BehaviourHooks.Start) != 0) Invoke(b, Hook.Start);
                continue;
            }
            startPending[write++] = b;
        }
        startPending.RemoveRange(write, startPending.Count - write);
    }

    void RunList(List<Behaviour> list, Hook hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.started && b.IsActiveAndEnabled) Invoke(b, hook);
        }
    }
}
