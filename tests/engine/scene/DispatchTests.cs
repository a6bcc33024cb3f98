/*
 * Checks the order and isolation of the fixed-step and frame passes with five Ticker components
 * that write to one shared log. Five builds the scene, runs a first frame so that everything has
 * started, and clears the log. Tests then make tickers fail or let one change another, run two
 * frames and compare the log with sequences built by OneFrame. The log is compared whole, so a
 * missing, extra or misplaced call fails.
 */
namespace Foamride.Engine.Tests.Scene;

/// <summary>
/// The per-step and per-frame passes: a failing callback costs only itself, and a change made by one
/// callback to a later component's activity counts within the same pass.
/// </summary>
public class DispatchTests
{
    private sealed class Ticker : Component, IFrameCallback, IFixedStepCallback
    {
        public List<string> Log = null!;
        public bool Fails;
        public Action? Then;

        public void OnFixedStep() => Tick("step");
        public void OnFrame() => Tick("frame");

        private void Tick(string phase)
        {
            // The entry is added before Then and the throw, so a failing ticker still leaves its
            // mark and the log shows who was called, not who succeeded.
            Log.Add($"{phase} {Name}");
            Then?.Invoke();
            if (Fails) throw new InvalidOperationException($"{Name} broke");
        }
    }

    /// <summary>Five tickers on objects "0".."4" under "parent", started, in a game host that survives failures.</summary>
    private static (Host Host, Ticker[] Tickers, List<string> Log) Five()
    {
        var host = new Host(new HostOptions { Seed = TestHost.DefaultSeed });
        var log = new List<string>();
        var parent = host.Scene.CreateObject("parent");
        var tickers = new Ticker[5];
        for (var i = 0; i < tickers.Length; i++)
        {
            var obj = host.Scene.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), parent.Transform);
            tickers[i] = obj.AddComponent<Ticker>();
            // Log starts as null and has to be set before the first frame, where Tick first uses
            // it.
            tickers[i].Log = log;
        }
        host.Frame(TestHost.OnePhysicsStep);
        log.Clear();
        return (host, tickers, log);
    }

    /// <summary>
    /// The step pass finishes before the frame pass begins: OneFrame("0", "1") gives step 0, step
    /// 1, frame 0, frame 1.
    /// </summary>
    private static string[] OneFrame(params string[] names) => [.. names.Select(n => $"step {n}"), .. names.Select(n => $"frame {n}")];

    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 2 })]
    [InlineData(new[] { 4 })]
    [InlineData(new[] { 1, 2 })]
    [InlineData(new[] { 0, 1, 2, 3, 4 })]
    public void FailingCallbacks_AreReportedOneEach_AndTheRestOfThePassRunsInOrder(int[] failing)
    {
        var (host, tickers, log) = Five();
        foreach (var i in failing) tickers[i].Fails = true;

        host.Frame(TestHost.OnePhysicsStep);
        host.Frame(TestHost.OnePhysicsStep);

        var all = OneFrame("0", "1", "2", "3", "4");
        Assert.Equal([.. all, .. all], log);
        // Two phases in two frames give four errors for each failing ticker; with tickers 1 and 2
        // failing that makes 8.
        Assert.Equal(2 * 2 * failing.Length, host.CallbackErrorCount);
    }

    /// <summary>
    /// The last two values start from a switched-off target and turn it on; the others take a
    /// running one out.
    /// </summary>
    public enum Change { Disable, Deactivate, DeactivateParent, DestroyNow, DestroyAtEndOfFrame, EnableAgain, ActivateParentAgain }

    /// <summary>Ticker "1" changes ticker "3" in its callback; "3" follows the change in that very pass.</summary>
    [Theory]
    [InlineData(Change.Disable, false, false)]
    [InlineData(Change.Deactivate, false, false)]
    [InlineData(Change.DeactivateParent, false, false)]
    [InlineData(Change.DestroyNow, false, false)]
    [InlineData(Change.DestroyAtEndOfFrame, true, false)]
    [InlineData(Change.EnableAgain, true, true)]
    [InlineData(Change.ActivateParentAgain, true, true)]
    public void AChangeMadeByAnEarlierCallback_CountsInTheSamePass(Change change, bool runsThisFrame, bool runsNextFrame)
    {
        var (host, tickers, log) = Five();
        var target = tickers[3];
        var parent = host.Scene.Find("parent")!;
        // Done before the first measured frame, so that "3" is off until "1" enables it in the
        // step pass.
        if (change == Change.EnableAgain) target.Enabled = false;
        // Only "3" stays under the parent; the others move to the root.
        foreach (var t in tickers.Where(t => t != target)) t.Transform.SetParent(null);
        // This must follow the detaching above; otherwise "1" would be inactive as well and could
        // not switch the parent on again.
        if (change == Change.ActivateParentAgain) parent.SetActive(false);
        // Ticker "1" is called four times in the two frames, but only its first step may make the
        // change.
        var once = true;
        tickers[1].Then = () =>
        {
            if (!once) return;
            once = false;
            switch (change)
            {
                case Change.Disable: target.Enabled = false; break;
                case Change.Deactivate: target.SceneObject.SetActive(false); break;
                case Change.DeactivateParent: parent.SetActive(false); break;
                case Change.DestroyNow: host.Scene.DestroyImmediate(target.SceneObject); break;
                // Unlike DestroyImmediate, this leaves "3" running for the step and frame passes
                // of the current frame; it is missing from the next frame on.
                case Change.DestroyAtEndOfFrame: host.Scene.Destroy(target.SceneObject); break;
                case Change.EnableAgain: target.Enabled = true; break;
                case Change.ActivateParentAgain: parent.SetActive(true); break;
            }
        };

        host.Frame(TestHost.OnePhysicsStep);
        host.Frame(TestHost.OnePhysicsStep);

        // The change is made in the first step, before "3"'s turn there.
        var first = runsThisFrame ? OneFrame("0", "1", "2", "3", "4") : OneFrame("0", "1", "2", "4");
        // In the switch-on cases "3" keeps its place between "2" and "4", even after being enabled
        // or activated in mid-pass and after the others changed parent.
        var second = runsNextFrame ? OneFrame("0", "1", "2", "3", "4") : OneFrame("0", "1", "2", "4");
        Assert.Equal([.. first, .. second], log);
        Assert.Equal(0, host.CallbackErrorCount);
    }
}
