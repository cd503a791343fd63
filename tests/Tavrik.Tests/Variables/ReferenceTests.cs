/*
 * Tests value references that read from a constant, a shared variable, or a variable held in a
 * named field of another object. The reference's type picks the source on each read or write. The
 * tests concentrate on what happens when the source is absent, because each kind behaves
 * differently: a global variable falls back to the constant on reads, while a member lookup
 * throws.
 */
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Tavrik.Variables;

namespace Tavrik.Tests.Variables;

public class ReferenceTests
{
    /// <summary>
    /// Offers one public and one private field, so the lookup is tried on both. The property only
    /// lets the test write the private one; the reference names the field itself.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public FloatVariable? speed;
        FloatVariable? hidden = null;
        public FloatVariable? Hidden { get => hidden; set => hidden = value; }
    }

    [Fact]
    public void Constant_ReadsAndWritesItsConstant()
    {
        using var host = new HeadlessHost();
        var r = new FloatReference(2f);
        Assert.Equal(2f, r.Value);
        r.Value = 5f;
        Assert.Equal(5f, r.constantValue);
        Assert.Null(r.GetVariable());
    }

    [Fact]
    public void GlobalVariable_ReadsTheVariable_WithoutOneFallsBackAndSaysSoEveryRead()
    {
        using var host = new HeadlessHost();
        var r = new FloatReference(0.5f) { type = Reference.Type.GlobalVariable };
        Assert.Equal(0.5f, r.Value);
        Assert.Equal(0.5f, r.Value);
        int said = host.Log.Entries.Count(e => e.Message == "Value reference of type Single is set to use a variable which is null. Returning constant.");
        Assert.Equal(2, said);
        // Only reads fall back to the constant. A write without a variable throws.
        Assert.Throws<NullReferenceException>(() => r.Value = 1f);

        var v = Variable.Create<FloatVariable>();
        v.Value = 3f;
        r.SetVariable(v);
        int raised = 0;
        v.OnModified.AddListener(_ => raised++);
        Assert.Equal(3f, r.Value);
        // Writing the value it already holds raises no event; the change to 4 raises exactly one.
        r.Value = 3f;
        Assert.Equal(0, raised);
        r.Value = 4f;
        Assert.Equal((4f, 1), (v.Value, raised));
    }

    [Theory]
    [InlineData("speed")]
    [InlineData("hidden")]
    public void MemberVariable_LooksTheFieldUpOnce_AndKeepsWhatItFound(string field)
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("H").AddComponent<Holder>();
        var first = Variable.Create<FloatVariable>();
        first.Value = 1f;
        var r = new FloatReference();
        // Binding succeeds while the field is still null, because the field is looked up on a read
        // and not here.
        r.UseMember(holder, field);
        Assert.Throws<MemberAccessException>(() => r.Value); // not set yet: nothing cached, tried again
        if (field == "speed") holder.speed = first; else holder.Hidden = first;
        Assert.Equal(1f, r.Value);
        var second = Variable.Create<FloatVariable>();
        second.Value = 9f;
        if (field == "speed") holder.speed = second; else holder.Hidden = second;
        // The field now holds the variable with 9, but the reference keeps the one it found first
        // and still reads 1.
        Assert.Equal(1f, r.Value);
        Assert.Same(first, r.GetVariable());
    }

    [Fact]
    public void MemberVariable_NamingNoField_FailsWithANullError()
    {
        using var host = new HeadlessHost();
        var r = new IntReference();
        r.UseMember(new GameObject("H").AddComponent<Holder>(), "nothing");
        // An unknown field name gives a different exception from a known field that is null, and
        // it too appears only on a read.
        Assert.Throws<NullReferenceException>(() => r.Value);
    }
}
