using System.Numerics;
using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void AppendJoinInsertIntervalAndCallback_RunOnTheirTimeline()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        long callbackFrame = -1;
        int completions = 0;
        // a: 0 → 10 over [0, 0.5]; b grows over [0, 0.25]; c rises over [0.25, 0.5];
        // a wait to 0.75 and a callback there; a: back to 0 over [0.75, 1.25].
        var sequence = Tween.Sequence()
            .Append(a.Transform.DoMoveX(10f, 0.5f).SetEase(Ease.Linear))
            .Join(b.Transform.DoScale(2f, 0.25f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => callbackFrame = Time.FrameCount)
            .Append(a.Transform.DoMoveX(0f, 0.5f).SetEase(Ease.Linear))
            .Insert(0.25f, c.Transform.DoMoveY(5f, 0.25f).SetEase(Ease.Linear))
            .OnComplete(() => completions++);
        Assert.Equal(1.25f, sequence.Duration);

        host.Step(15);
        Assert.Equal(5f, a.Transform.Position.X, 1e-4f);
        Assert.Equal(new Vector3(2f), b.Transform.LocalScale);
        Assert.Equal(0f, c.Transform.Position.Y, 1e-4f);

        host.Step(15);
        Assert.Equal(10f, a.Transform.Position.X);
        Assert.Equal(5f, c.Transform.Position.Y);

        host.Step(14);
        Assert.Equal(-1, callbackFrame);
        host.Step(1);
        Assert.Equal(45, callbackFrame);
        Assert.Equal(10f, a.Transform.Position.X);

        host.Step(15); // the second move started from where the first left a
        Assert.Equal(5f, a.Transform.Position.X, 1e-4f);

        host.Step(14);
        Assert.True(sequence.IsActive);
        host.Step(1);
        Assert.Equal(0f, a.Transform.Position.X);
        Assert.False(sequence.IsActive);
        Assert.Equal(1, completions);

        host.Step(30);
        Assert.Equal(1, completions);
        Assert.Equal(45, callbackFrame);
    }

    [Theory]
    [InlineData(LoopType.Restart, 75, 5f, 0f, 1)]
    [InlineData(LoopType.Restart, 105, 10f, 5f, 1)]
    [InlineData(LoopType.Restart, 120, 10f, 10f, 2)]
    [InlineData(LoopType.Yoyo, 75, 10f, 5f, 1)]
    [InlineData(LoopType.Yoyo, 105, 5f, 0f, 1)]
    [InlineData(LoopType.Yoyo, 120, 0f, 0f, 1)]
    public void Loops_ReplayTheWholeTimeline(LoopType type, int frames, float x, float y, int callbacks)
    {
        using var host = new HeadlessHost();
        var box = new GameObject("box");
        int called = 0;
        // x over the first half second, then y; two passes.
        Tween.Sequence()
            .Append(box.Transform.DoMoveX(10f, 0.5f).SetEase(Ease.Linear))
            .Append(box.Transform.DoMoveY(10f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => called++)
            .SetLoops(2, type);

        host.Step(frames);

        Assert.Equal(x, box.Transform.Position.X, 1e-3f);
        Assert.Equal(y, box.Transform.Position.Y, 1e-3f);
        Assert.Equal(callbacks, called);
    }

    [Fact]
    public void KillWithCompleting_PlaysEveryChildToItsEnd()
    {
        using var host = new HeadlessHost();
        var box = new GameObject("box");
        int called = 0;
        var sequence = Tween.Sequence()
            .Append(box.Transform.DoScale(0.5f, 0.2f))
            .Append(box.Transform.DoScale(1.5f, 0.2f))
            .AppendCallback(() => called++)
            .Append(box.Transform.DoMoveZ(3f, 1f));
        host.Step(6);

        sequence.Kill(complete: true);

        Assert.Equal(new Vector3(1.5f), box.Transform.LocalScale);
        Assert.Equal(3f, box.Transform.Position.Z);
        Assert.Equal(1, called);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Adding_AfterTheSequenceStarted_OrATweenAlreadyPlaying_IsRefused()
    {
        using var host = new HeadlessHost();
        var box = new GameObject("box");
        var playing = box.Transform.DoMoveX(1f, 1f);
        var sequence = Tween.Sequence().Append(box.Transform.DoMoveY(1f, 1f));
        host.Step(1);

        Assert.Throws<InvalidOperationException>(() => sequence.Append(box.Transform.DoMoveZ(1f, 1f)));
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(playing));
    }
}
