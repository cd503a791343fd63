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
