using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    static TweenSystem Tweens(HeadlessHost host) => (TweenSystem)host.Runtime.Tweens!;

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    static bool AnyErrors(HeadlessHost host) => host.Log.Entries.Any(e => e.Level >= LogLevel.Warning);

    [Fact]
    public void Move_WaitsOutItsDelay_StartsFromWhereTheObjectIsThen_AndLandsOnTheFrameItEnds()
    {
        using var host = new HeadlessHost();
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(9, 9, 9);
        int starts = 0;
        var move = box.Transform.DoMove(new Vector3(4, 2, 0), 0.5f).SetDelay(0.25f).OnStart(() => starts++);

        host.Step(10);
        box.Transform.Position = Vector3.Zero; // moved during the delay: the tween must start from here
        host.Step(4);
        Assert.Equal(0, starts);
        Assert.Equal(Vector3.Zero, box.Transform.Position);

        host.Step(1 + 15); // the delay ends at frame 15; a quarter second in, OutQuad (the default) gives 0.75
        Assert.Equal(1, starts);
        AssertNear(new Vector3(3, 1.5f, 0), box.Transform.Position);

        host.Step(14);
        Assert.True(move.IsActive);
        Assert.NotEqual(new Vector3(4, 2, 0), box.Transform.Position);

        host.Step(1);
        Assert.Equal(new Vector3(4, 2, 0), box.Transform.Position);
        Assert.False(move.IsActive);
        Assert.Equal(0.5f, move.Elapsed, 1e-5f);
        Assert.Equal(0, Tweens(host).ActiveCount);
    }

    [Theory]
    [InlineData(2, LoopType.Yoyo, 45, 5f, true)]
    [InlineData(2, LoopType.Yoyo, 60, 0f, false)]
    [InlineData(3, LoopType.Yoyo, 90, 10f, false)]
    [InlineData(2, LoopType.Restart, 45, 5f, true)]
    [InlineData(2, LoopType.Restart, 60, 10f, false)]
    [InlineData(-1, LoopType.Yoyo, 615, 5f, true)]
    [InlineData(-1, LoopType.Restart, 612, 4f, true)]
    public void Loops_PlayTheirPasses(int loops, LoopType type, int frames, float expected, bool stillActive)
    {
        using var host = new HeadlessHost();
        float value = 0;
        int completions = 0;
        var tween = Tween.To(() => value, v => value = v, 10f, 0.5f)
            .SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        host.Step(frames);

        Assert.Equal(expected, value, 1e-3f);
        Assert.Equal(stillActive, tween.IsActive);
        Assert.Equal(stillActive ? 0 : 1, completions);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 1f)]
    public void Unscaled_IgnoresTheTimeScale_WhileScaledFollowsIt(float timeScale, float scaledAfterHalfASecond)
    {
        using var host = new HeadlessHost();
        float real = 0, scaled = 0;
        Time.TimeScale = timeScale;
        var realTween = Tween.To(() => real, v => real = v, 10f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);
        Tween.To(() => scaled, v => scaled = v, 10f, 0.5f).SetEase(Ease.Linear);

        host.Step(30);

        Assert.Equal(10f, real);
        Assert.False(realTween.IsActive);
        Assert.Equal(scaledAfterHalfASecond, scaled, 1e-3f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Kill_StopsWhereItIs_OrJumpsToTheEndAndCompletesOnce(bool complete, bool byTarget)
    {
        using var host = new HeadlessHost();
        var box = new GameObject("box");
        int completions = 0;
        var move = box.Transform.DoMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        host.Step(30);

        if (byTarget) Assert.Equal(1, box.Transform.DoKill(complete));
        else move.Kill(complete);
        move.Complete(); // already killed: nothing more happens
        host.Step(60);

        Assert.False(move.IsActive);
        Assert.Equal(complete ? 10f : 5f, box.Transform.Position.X, 1e-4f);
        Assert.Equal(complete ? 1 : 0, completions);
    }

    [Fact]
    public void Complete_BeforeTheDelayEnds_StartsAndFinishesAtOnce()
    {
        using var host = new HeadlessHost();
        var box = new GameObject("box");
        var calls = new List<string>();
        var grow = box.Transform.DoScale(3f, 1f).SetDelay(1f).OnStart(() => calls.Add("start")).OnComplete(() => calls.Add("complete"));
        host.Step(5);

        grow.Complete();
        host.Step(120);

        Assert.Equal(new Vector3(3f), box.Transform.LocalScale);
        Assert.Equal(["start", "complete"], calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rotate_TakesTheShortestWay(bool local)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        var needle = new GameObject("needle", parent);
        var start = Rotations.Euler(0, 350, 0);
        var target = new Vector3(0, 10, 0);
        if (local) needle.Transform.LocalRotation = start;
        else needle.Transform.Rotation = start;
        Quaternion Read() => local ? needle.Transform.LocalRotation : needle.Transform.Rotation;

        if (local) needle.Transform.DoLocalRotate(target, 1f).SetEase(Ease.Linear);
        else needle.Transform.DoRotate(target, 1f).SetEase(Ease.Linear);

        host.Step(15);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 355, 0), Read()) < 0.05f);
        host.Step(15);
        Assert.True(Rotations.Angle(Quaternion.Identity, Read()) < 0.05f); // through 0°, not round by 180°
        host.Step(30);
        Assert.True(Rotations.Angle(Rotations.Euler(target), Read()) < 0.01f);
    }

    [Fact]
    public void DestroyedTarget_KillsItsTweensSilently()
    {
        using var host = new HeadlessHost();
        var box = new GameObject("box");
        var other = new GameObject("other");
        int writes = 0;
        var move = box.Transform.DoMove(new Vector3(5, 0, 0), 1f);
        var custom = Tween.To(() => 0f, _ => writes++, 1f, 1f).SetTarget(box);
        var sequence = Tween.Sequence()
            .Append(other.Transform.DoMoveX(5f, 1f))
            .Join(box.Transform.DoScale(2f, 1f));
        host.Step(10);
        int writesBefore = writes;
        var otherBefore = other.Transform.Position;

        EngineObject.Destroy(box);
        host.Step(10);

        Assert.False(move.IsActive);
        Assert.False(custom.IsActive);
        Assert.False(sequence.IsActive); // a sequence with a dead child stops as a whole
        Assert.Equal(writesBefore, writes);
        Assert.Equal(otherBefore, other.Transform.Position);
        Assert.Equal(0, Tweens(host).ActiveCount);
        Assert.False(AnyErrors(host));
    }

    [Fact]
    public void SceneLoad_KillsTheOldScenesTweens_AndKeepsThoseOfKeptObjects()
    {
        using var host = new HeadlessHost();
        host.Runtime.RegisterScene(0, () => new GameObject("level 0 box"));
        host.Runtime.RegisterScene(1, () => new GameObject("level 1 box"));
        host.LoadScene(0);
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var sceneBox = GameObject.Find("level 0 box")!;
        float free = 0;
        var keptMove = kept.Transform.DoMoveX(10f, 1f);
        var sceneMove = sceneBox.Transform.DoMoveX(10f, 1f);
        var targetless = Tween.To(() => free, v => free = v, 1f, 1f);
        host.Step(10);

        host.LoadScene(1);
        Assert.False(sceneMove.IsActive); // gone with the scene, before any further frame
        Assert.Equal(2, Tweens(host).ActiveCount);
        host.Step(50);

        Assert.False(sceneMove.IsActive);
        Assert.False(keptMove.IsActive);
        Assert.Equal(10f, kept.Transform.Position.X); // it played to its end
        Assert.Equal(1f, free);
        Assert.False(targetless.IsActive);
        Assert.False(AnyErrors(host));
    }

    sealed class StartsInUpdate : Behaviour
    {
        public long TweenDone = -1, WaitDone = -1;
        bool begun;

        protected internal override void Update()
        {
            if (begun) return;
            begun = true;
            Transform.DoMoveX(10f, 0.5f).OnComplete(() => TweenDone = Time.FrameCount);
            StartRoutine(Wait());
        }

        System.Collections.IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            WaitDone = Time.FrameCount;
        }
    }

    [Fact]
    public void TweenMadeInUpdate_StartsCountingAtTheNextFrame_LikeARoutineWait()
    {
        using var host = new HeadlessHost();
        var box = new GameObject("box");
        var starter = box.AddComponent<StartsInUpdate>();

        host.Step(1);
        Assert.Equal(0f, box.Transform.Position.X);
        host.Step(40);

        Assert.Equal(31, starter.TweenDone);
        Assert.Equal(starter.WaitDone, starter.TweenDone);
    }

    [Fact]
    public void ThrowingCallback_IsLoggedAndKillsOnlyItsTween()
    {
        using var host = new HeadlessHost();
        var box = new GameObject("box");
        var bad = box.Transform.DoMoveX(10f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var good = box.Transform.DoMoveY(10f, 1f);

        host.Step(60);

        Assert.False(bad.IsActive);
        Assert.Equal(1, host.Log.Count("boom", LogLevel.Error));
        Assert.Equal(10f, box.Transform.Position.Y);
        Assert.False(good.IsActive);
    }

    [Fact]
    public void LocalRotate_WithAReuse_PlaysAsANewTween_OnlyOnceTheOldIsDropped()
    {
        using var host = new HeadlessHost();
        var pedal = new GameObject("pedal");
        var twin = new GameObject("twin");
        int completes = 0;
        var first = pedal.Transform.DoLocalRotate(new Vector3(40, 0, 0), 0.3f)
            .SetEase(Ease.Linear).SetDelay(0.1f).SetLoops(3, LoopType.Yoyo).OnComplete(() => completes++);
        host.Step(10); // past its delay: started
        first.Kill();
        // Killed, but still on the system's list until its next pass: made over, it would be listed twice.
        var second = pedal.Transform.DoLocalRotate(new Vector3(-30, 0, 0), 0.1f, reuse: first);
        Assert.NotSame(first, second);
        host.Step(10);
        Assert.False(second.IsActive);
        Assert.NotSame(first, twin.Transform.DoLocalRotate(Vector3.Zero, 0.1f, reuse: first)); // another transform's
        host.Step(10);

        // Made over, it forgets the old settings and callbacks, and plays just as a fresh tween from the same rotation.
        twin.Transform.LocalRotation = pedal.Transform.LocalRotation;
        var again = pedal.Transform.DoLocalRotate(new Vector3(20, 0, 0), 0.2f, reuse: first);
        var fresh = twin.Transform.DoLocalRotate(new Vector3(20, 0, 0), 0.2f);
        Assert.Same(first, again);
        Assert.True(again.IsActive);
        for (int frame = 0; frame < 14; frame++)
        {
            host.Step();
            AssertNear(twin.Transform.LocalEulerAngles, pedal.Transform.LocalEulerAngles);
            Assert.Equal(fresh.IsActive, again.IsActive);
        }
        Assert.False(again.IsActive);
        Assert.Equal(0, completes);
        Assert.Equal(20f, pedal.Transform.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void Advance_AllocatesNothing()
    {
        using var host = new HeadlessHost();
        var box = new GameObject("box");
        var child = new GameObject("child", box);
        float value = 0;
        int updates = 0;
        box.Transform.DoMove(new Vector3(1, 2, 3), 0.3f).SetLoops(-1, LoopType.Yoyo);
        child.Transform.DoLocalRotate(new Vector3(0, 0, -82), 0.4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Tween.To(() => value, v => value = v, 5f, 0.25f).SetEase(Ease.OutElastic).SetLoops(-1).OnUpdate(() => updates++);
        Tween.Sequence()
            .Append(child.Transform.DoScale(0.5f, 0.1f).SetEase(Ease.InOutQuad))
            .Append(child.Transform.DoScale(1f, 0.1f).SetEase(Ease.InOutQuad))
            .AppendCallback(() => updates++)
            .SetLoops(-1, LoopType.Restart);
        for (int i = 0; i < 20; i++) box.Transform.DoMoveY(i, i / 60f); // some finish during the measured frames
        var tweens = Tweens(host);
        host.Step(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) tweens.Advance();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(updates > 200);
        Assert.Equal(4, tweens.ActiveCount);
    }
}
