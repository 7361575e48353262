using System.Numerics;
using Reef.Audio;
using Reef.Controls;
using Reef.Data;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Platform;
using Reef.Rendering;
using Reef.Scenes;
using Reef.Scheduling;
using Reef.Storage;
using Reef.Timing;
using Reef.Ui;

namespace Reef;

// Errors in game code: reported with the behaviour, its object and the moment, and counted.
public sealed partial class Runtime
{
    internal void Report(Behaviour b, string moment, Exception e)
    {
        string where;
        try { where = b.GameObject.Path; } catch (InvalidOperationException) { where = "?"; }
        ReportError($"{b.GetType().Name}.{moment} on '{where}'", e);
    }

    /// <summary>An error in game code: logged and counted, or thrown on (tests) when errors are rethrown.</summary>
    internal void ReportError(string what, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        if (RethrowErrors) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        ErrorCount++;
        Log.Error($"{what} failed: {e}");
    }

    private void Call(Behaviour b, Moment moment) => MomentCalls.Call(this, b, moment);
}
