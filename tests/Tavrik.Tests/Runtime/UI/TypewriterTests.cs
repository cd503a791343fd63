/*
 * Checks that Typewriter reveals a text in the Label on its own object one character at a time, on
 * game time. Make builds the host, the label with an old text and the writer; each test steps
 * frames of 0.01 s and reads the label.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Tavrik.Runtime.UI;

namespace Tavrik.Tests.Runtime.UI;

public class TypewriterTests
{
    static (HeadlessHost host, Label label, Typewriter writer) Make()
    {
        var host = new HeadlessHost { FrameTime = 0.01 };
        var label = new GameObject("Text").AddComponent<Label>();
        label.Text = "old";
        var writer = label.GameObject.AddComponent<Typewriter>();
        return (host, label, writer);
    }

    [Fact]
    public void Text_AppearsOneCharacterPerDelay_OfGameTime()
    {
        var (host, label, writer) = Make();
        // Make hands over an open host, so the test has to dispose it.
        using var _ = host;
        writer.SetText("Hello");
        host.Step(2);
        Assert.Equal("old", label.Text);      // the first character comes after one delay
        // The expected texts fit a delay of about 0.03 s: two characters after 0.07 s and all five
        // by 0.15 s.
        host.Step(5);                          // 0.07 s
        Assert.Equal("He", label.Text);
        Time.TimeScale = 0;
        host.Step(20);
        Assert.Equal("He", label.Text);        // stopped with game time
        Time.TimeScale = 1;
        host.Step(9);                          // 0.16 s of game time in all
        Assert.Equal("Hello", label.Text);
        Assert.False(writer.IsTyping);
    }

    [Fact]
    public void NewText_RestartsFromItsFirstCharacter_EmptyTextLeavesTheLabel_DisableStopsWhereItIs()
    {
        var (host, label, writer) = Make();
        using var _ = host;
        writer.SetText("abcdef");
        host.Step(10);
        Assert.Equal("abc", label.Text);
        // Replaces a text still being typed. The count of the delay starts afresh, so two frames
        // are too few for the X and four are enough.
        writer.SetText("XYZ");
        host.Step(2);
        Assert.Equal("abc", label.Text);       // the old part stays until the new first character
        host.Step(2);
        Assert.Equal("X", label.Text);
        writer.Enabled = false;
        host.Step(20);
        Assert.Equal("X", label.Text);
        // Disabling gives up the rest of the text, so enabling alone types nothing more; a new
        // SetText is needed.
        writer.Enabled = true;
        host.Step(20);
        Assert.Equal("X", label.Text);         // does not resume
        writer.SetText("");
        host.Step(5);
        Assert.Equal("X", label.Text);
        var e = Assert.Throws<ArgumentNullException>(() => writer.SetText(null!));
        Assert.StartsWith("Parameter 'text' cannot be null!", e.Message);
    }
}
