/*
 * Drives scale tweens through a Tweener with fixed frame steps and checks where the scale stands,
 * whether completion ran and how many tweens remain active. Setup gives each test a host, that
 * host's tweener and one object at scale 1. A tween moves only when the host runs a frame, and its
 * completion callback runs from there too, which is why callbacks may start or restart tweens. The
 * later tests cover Restart, which reuses a Tween and replaces its target, duration and
 * completion.
 */
using System.Numerics;
using Foamride.Engine.Fx;

namespace Foamride.Engine.Tests.Fx;

public class TweenerTests
{
    /// <summary>
    /// The host has one loadable scene named next, which only the scene load test uses. The target
    /// is created in the scene the host starts with.
    /// </summary>
    private static (Host Host, Tweener Tweener, SceneObject Target) Setup()
    {
        var host = TestHost.Create(() => new SceneContent("next", []));
        var target = host.Scene.CreateObject("pulse");
        return (host, Tweener.Of(host), target);
    }

    /// <summary>
    /// The scale goes from 1 to 3, so halfway in time Linear stands at 2. The default ease gives
    /// 2.5, three quarters of the way, so it moves faster in its first half.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 2f)]
    [InlineData(Easing.Default, 2.5f)]
    public void ScaleTo_EasesToTheTarget_ThenCompletesOnce(Ease ease, float halfwayScale)
    {
        var (host, tweener, target) = Setup();
        var completions = 0;
        tweener.ScaleTo(target.Transform, new Vector3(3), 1f, () => completions++, ease);

        host.RunFrames(5, 0.1f);
        Assert.Equal(halfwayScale, target.Transform.LocalScale.X, 3);
        Assert.Equal(0, completions);
        // Eleven frames make 1.1 s, a little past the end, so rounding cannot leave the tween
        // unfinished. The spare frame also shows that completion does not run again.
        host.RunFrames(6, 0.1f);
        Assert.Equal(new Vector3(3), target.Transform.LocalScale);
        Assert.Equal(1, completions);
        Assert.Equal(0, tweener.ActiveCount);
    }

    /// <summary>
    /// Each completion creates a new tween, so the tweener must accept additions while it is
    /// finishing another one. The recorded scales are the exact targets, which shows that the end
    /// value is set before the callback runs.
    /// </summary>
    [Fact]
    public void CompletionCallback_CanChainTheNextLeg()
    {
        var (host, tweener, target) = Setup();
        var legs = new List<float>();
        void Shrink() => tweener.ScaleTo(target.Transform, new Vector3(0.5f), 0.2f, () => { legs.Add(target.Transform.LocalScale.X); Grow(); });
        void Grow() => tweener.ScaleTo(target.Transform, new Vector3(2f), 0.2f, () => { legs.Add(target.Transform.LocalScale.X); Shrink(); });
        Shrink();

        // A leg of 0.2 s takes four frames of 0.05 s, so three legs need 12 and two are to spare.
        host.RunFrames(14, 0.05f);

        Assert.True(legs.Count >= 3);
        Assert.Equal([0.5f, 2f, 0.5f], legs.Take(3));
    }

    /// <summary>
    /// Stops halfway at scale 2. The ten frames afterwards would be enough to finish the tween if
    /// it were still running.
    /// </summary>
    [Fact]
    public void StopAll_LeavesScalesWhereTheyAre_AndCompletesNothing()
    {
        var (host, tweener, target) = Setup();
        var completed = false;
        tweener.ScaleTo(target.Transform, new Vector3(3), 1f, () => completed = true, Ease.Linear);
        host.RunFrames(5, 0.1f);

        tweener.StopAll();
        host.RunFrames(10, 0.1f);

        Assert.False(completed);
        Assert.Equal(2f, target.Transform.LocalScale.X, 3);
        Assert.Equal(0, tweener.ActiveCount);
    }

    /// <summary>
    /// The object is destroyed before the first frame. The frames run for 0.5 s, well past the
    /// tween's 0.2 s, so a completion would have had time to come.
    /// </summary>
    [Fact]
    public void TweenOfADestroyedObject_IsDroppedWithoutCompleting()
    {
        var (host, tweener, target) = Setup();
        var completed = false;
        var tween = tweener.ScaleTo(target.Transform, new Vector3(3), 0.2f, () => completed = true);
        host.Scene.Destroy(target);

        host.RunFrames(5, 0.1f);

        Assert.False(completed);
        Assert.False(tween.IsActive);
        Assert.Equal(0, tweener.ActiveCount);
    }

    [Fact]
    public void SceneLoad_StopsEveryTween_KeptObjectsIncluded()
    {
        var (host, tweener, target) = Setup();
        // Keeps the target alive through the load. Without this, the tween could end merely
        // because its object was gone.
        host.Scene.KeepAcrossLoads(target);
        var completed = false;
        tweener.ScaleTo(target.Transform, new Vector3(3), 0.2f, () => completed = true);

        host.LoadScene(0);
        host.Frame(0.1f); // the tween moves once, then the load at the end of the frame stops it
        var atLoad = target.Transform.LocalScale;
        host.RunFrames(5, 0.1f);

        Assert.False(completed);
        // Shows that the tween had moved before the load. If it had never run, the next assertion
        // would hold for the wrong reason.
        Assert.NotEqual(Vector3.One, atLoad);
        Assert.Equal(atLoad, target.Transform.LocalScale);
    }

    /// <summary>
    /// The same tween runs on two objects and only the clock differs. Six frames make 0.6 s of
    /// unscaled time, enough for 0.5 s, while game time does not advance.
    /// </summary>
    [Fact]
    public void GameTimeTween_FreezesAtTimeScaleZero_UnscaledOneRunsOn()
    {
        var (host, tweener, target) = Setup();
        var other = host.Scene.CreateObject("menu");
        tweener.ScaleTo(target.Transform, new Vector3(3), 0.5f, ease: Ease.Linear);
        tweener.ScaleTo(other.Transform, new Vector3(3), 0.5f, ease: Ease.Linear, unscaledTime: true);
        host.Time.TimeScale = 0;

        host.RunFrames(6, 0.1f);

        Assert.Equal(Vector3.One, target.Transform.LocalScale);
        Assert.Equal(new Vector3(3), other.Transform.LocalScale);
    }

    [Fact]
    public void Restart_FromItsOwnCompletion_ChainsTheLegsOnOneTween()
    {
        var (host, tweener, target) = Setup();
        var legs = new List<float>();
        // Declared first because the two local functions capture it. They read it only when a leg
        // completes in a frame, and by then the ScaleTo call below has assigned it.
        Tween tween = null!;
        void Shrunk()
        {
            legs.Add(target.Transform.LocalScale.X);
            tweener.Restart(tween, new Vector3(2f), 0.2f, Grown);
        }
        void Grown()
        {
            legs.Add(target.Transform.LocalScale.X);
            tweener.Restart(tween, new Vector3(0.5f), 0.2f, Shrunk);
        }
        tween = tweener.ScaleTo(target.Transform, new Vector3(0.5f), 0.2f, Shrunk);

        for (var i = 0; i < 14; i++)
        {
            host.Frame(0.05f);
            // The count is 1 after every frame, including those in which a leg ends. A tween
            // restarted by its own completion must therefore not be dropped afterwards as
            // finished.
            Assert.Equal(1, tweener.ActiveCount);
        }

        Assert.Equal([0.5f, 2f, 0.5f], legs.Take(3));
        Assert.True(tween.IsActive);
    }

    /// <summary>How the tween stands when it is started over.</summary>
    public enum Before { Running, Stopped, Completed }

    /// <summary>
    /// Running needs no step of its own, as the tween is simply left halfway. For Completed, three
    /// further frames bring the time to 0.4 s, past the duration of 0.2 s.
    /// </summary>
    [Theory]
    [InlineData(Before.Running)]
    [InlineData(Before.Stopped)]
    [InlineData(Before.Completed)]
    public void ARestartedTween_NeverRunsTheCompletionItHadBefore(Before before)
    {
        var (host, tweener, target) = Setup();
        var old = 0;
        var tween = tweener.ScaleTo(target.Transform, new Vector3(3), 0.2f, () => old++);
        host.Frame(0.1f);
        if (before == Before.Stopped) tween.Stop();
        if (before == Before.Completed) host.RunFrames(3, 0.1f);
        // Remembers the count from before the restart: 1 for Completed, 0 otherwise. The later
        // comparison then shows that the restarted run added nothing.
        var oldBeforeRestart = old;

        // Passing no completion clears the earlier one instead of keeping it.
        tweener.Restart(tween, new Vector3(0.5f), 0.2f);
        host.RunFrames(5, 0.1f);

        Assert.Equal(before == Before.Completed ? 1 : 0, oldBeforeRestart);
        Assert.Equal(oldBeforeRestart, old);
        Assert.Equal(new Vector3(0.5f), target.Transform.LocalScale);
        Assert.False(tween.IsActive);
        Assert.Equal(0, tweener.ActiveCount);
    }

    /// <summary>
    /// Restart takes the present scale as its new start, not the old From of 1. From 2 to 1 over
    /// one second, five frames reach 1.5, so the call itself did not advance the tween.
    /// </summary>
    [Fact]
    public void ARestartedTween_StartsFromWhereItStands_AndMovesFromTheNextPass()
    {
        var (host, tweener, target) = Setup();
        var tween = tweener.ScaleTo(target.Transform, new Vector3(3), 1f, ease: Ease.Linear);
        host.RunFrames(5, 0.1f); // halfway: scale 2
        tweener.Restart(tween, new Vector3(1f), 1f, ease: Ease.Linear);

        Assert.Equal(new Vector3(2f), tween.From);
        host.RunFrames(5, 0.1f);
        Assert.Equal(1.5f, target.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Two separate setups give two hosts with a tweener each. Assert.Throws wants the exact type,
    /// so the two refusals cannot be mistaken for each other.
    /// </summary>
    [Fact]
    public void Restart_RefusesATweenOfAnotherHost_AndABadDuration()
    {
        var (_, tweener, target) = Setup();
        var (_, otherTweener, otherTarget) = Setup();
        var stranger = otherTweener.ScaleTo(otherTarget.Transform, new Vector3(2), 1f);
        var own = tweener.ScaleTo(target.Transform, new Vector3(2), 1f);

        Assert.Throws<ArgumentException>(() => tweener.Restart(stranger, new Vector3(3), 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => tweener.Restart(own, new Vector3(3), -1f));
        // The refused call left the tween as it was: still active, and still heading for 2 and not
        // 3. The duration must therefore be checked before anything is changed.
        Assert.True(own.IsActive);
        Assert.Equal(new Vector3(2), own.To);
    }
}
