using Engine.Hosting;
using Engine.Logging;

namespace Engine.Tests.Core;

public class RepeatedErrorTests
{
    sealed class EveryFrame : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    sealed class EveryOtherFrame : Behaviour
    {
        int frame;
        protected internal override void Update()
        {
            if (frame++ % 2 == 0) throw new ArgumentException("odd " + (frame % 4));
        }
    }

    [Fact]
    public void AnExceptionEveryFrame_IsLoggedInFullOnce_WithItsCountNotedAndSummedUpAtTheNextScene()
    {
        using var host = new HeadlessHost();
        host.Runtime.RegisterScene(0, () => { });
        new GameObject("bad").AddComponent<EveryFrame>();
        host.Step(250);

        var errors = host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains("Exception in Update of EveryFrame on 'bad': System.InvalidOperationException: boom", errors[0]);
        Assert.Contains("at Engine.Tests", errors[0]); // the first one carries the stack trace
        Assert.EndsWith("(thrown 10 times so far; the first is logged in full)", errors[1]);
        Assert.EndsWith("(thrown 100 times so far; the first is logged in full)", errors[2]);

        SceneManager.LoadScene(0);
        Assert.EndsWith("(thrown 250 times in all)", host.Log.Entries[^1].Message);
    }

    [Fact]
    public void DifferentFaults_AreEachLoggedInFull()
    {
        using var host = new HeadlessHost();
        new GameObject("a").AddComponent<EveryOtherFrame>();
        new GameObject("b").AddComponent<EveryFrame>();
        host.Step(8);
        var full = host.Log.Entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains("   at ")).ToList();
        Assert.Equal(3, full.Count); // two messages from 'a', one from 'b'
    }
}
