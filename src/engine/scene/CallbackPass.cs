using System.Runtime.CompilerServices;

namespace Foamride.Engine;

/// <summary>
/// The hot loops of the per-step and per-frame passes. Each runs the callbacks from <c>next</c> on and keeps
/// <c>next</c> at the entry being called, so when a callback throws, the host's handler (around the call,
/// not inside the loop) reports that entry and resumes after it. Keeping the exception handler out of the
/// loop lets the JIT keep the loop in registers and inline a callback through profile-guided
/// devirtualisation; a handler around each call cost about as much as the callbacks themselves.
/// </summary>
internal static class CallbackPass
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void RunSteps(ReadOnlySpan<CallbackList<IFixedStepCallback>.Entry> pass, ref int next)
    {
        for (var i = next; i < pass.Length; i++)
        {
            ref readonly var entry = ref pass[i];
            // The flag the enable notifications keep: the same answer as IsActiveAndEnabled without a visit to the object.
            if (!entry.Component.EnabledNotified) continue;
            next = i;
            entry.Callback.OnFixedStep();
        }
        next = pass.Length;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void RunFrames(ReadOnlySpan<CallbackList<IFrameCallback>.Entry> pass, ref int next)
    {
        for (var i = next; i < pass.Length; i++)
        {
            ref readonly var entry = ref pass[i];
            if (!entry.Component.EnabledNotified) continue;
            next = i;
            entry.Callback.OnFrame();
        }
        next = pass.Length;
    }
}
