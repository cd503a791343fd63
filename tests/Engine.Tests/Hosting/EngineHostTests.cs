using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Hosting;

public class EngineHostTests
{
    sealed class QuitOnFrame : Behaviour
    {
        public int Frame;
        int seen;
        protected internal override void Update()
        {
            if (++seen == Frame) WindowEvents.Current.RequestQuit();
        }
    }

    [Theory]
    [InlineData(1.0, 1.0 / 60.0, 60)]
    [InlineData(0.5, 0.1, 5)]
    [InlineData(0.01, 1.0 / 60.0, 1)]
    public void Run_QuitAfter_EndsAfterThatMuchFrameTime(double quitAfter, double frameTime, int frames)
    {
        using var host = new HeadlessHost { FrameTime = frameTime, QuitAfter = quitAfter };
        host.Run();
        Assert.Equal(frames, host.Frames);
        Assert.Equal(frames * frameTime, host.Elapsed, 9);
    }

    [Fact]
    public void Run_QuitRequestedInAFrame_EndsAfterThatFrame()
    {
        using var host = new HeadlessHost { QuitAfter = 100 };
        new GameObject("quitter").AddComponent<QuitOnFrame>().Frame = 7;
        host.Run();
        Assert.Equal(7, host.Frames);
    }

    /// <summary>A host whose first frames do not reach the screen, as a window's do while a scene is being loaded.</summary>
    sealed class HidingHost(int hidden) : EngineHost(new EngineRuntime(Path.GetTempPath()))
    {
        protected override double NextFrameTime() => DefaultFrameTime;
        protected override bool FrameShown => Frames > hidden;
        public override void Dispose()
        {
            Runtime.Shutdown();
            base.Dispose();
        }
    }

    [Theory]
    [InlineData(0.001, 0, 1)]
    [InlineData(0.001, 2, 3)]
    [InlineData(0.1, 2, 6)]   // enough frame time had run: the first shown frame ends the run
    [InlineData(0.1, 8, 9)]
    public void Run_QuitAfter_EndsOnlyOnAFrameThatWasShown(double quitAfter, int hidden, int frames)
    {
        using var host = new HidingHost(hidden) { QuitAfter = quitAfter };
        host.Run();
        Assert.Equal(frames, host.Frames);
    }

    [Fact]
    public void Step_CountsFramesLikeRun()
    {
        using var host = new HeadlessHost { FrameTime = 0.25 };
        host.Step(3);
        host.StepSeconds(1);
        Assert.Equal(7, host.Frames);
        Assert.Equal(1.75, host.Elapsed, 9);
    }
}
