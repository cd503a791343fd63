/*
 * Checks how variables declared in library JSON hold, convert and announce their values, and how
 * bound ones reach Preferences as text under a "Variable_" key. Each test builds a HeadlessHost
 * before it touches a variable, then goes through the static Variable and Preferences calls. The
 * restart test passes one folder to three hosts in turn, so text written under one host is read
 * back under the next. The other tests use a single host and look at text forms, parse errors,
 * change events, integer overflow and lookup by name.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Tavrik.Content;
using Tavrik.Variables;

namespace Tavrik.Tests.Variables;

public class VariableTests
{
    /// <summary>
    /// The GUID gives each theory case its own folder, so no stored preference leaks from one case
    /// to another.
    /// </summary>
    static string NewFolder() => Path.Combine(Path.GetTempPath(), "tavrik-var-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The value is pasted into the JSON unquoted, so a string case must bring its own quotes, as
    /// in "\"a\"". With the $$ prefix only doubled braces interpolate; single ones are literal
    /// JSON.
    /// </summary>
    static LibraryAssets Declare(string type, string value, bool bind = true) =>
        LibraryContent.Parse("test.json", $$"""{ "variables": [ { "name": "Thing", "type": "{{type}}", "value": {{value}}, "bindToPrefs": {{(bind ? "true" : "false")}} } ] }""");

    /// <summary>
    /// Columns are the type, the declared default as JSON, the new value as JSON, and the
    /// preference text expected after the change. Composite values join their components with
    /// "&amp;", so [1.5,-2,0] becomes 1.5&amp;-2&amp;0.
    /// </summary>
    [Theory]
    [InlineData("IntVariable", "7", "-42", "-42")]
    [InlineData("LongVariable", "7", "-9000000000", "-9000000000")]
    [InlineData("BoolVariable", "false", "true", "1")]
    [InlineData("FloatVariable", "0.5", "12345678", "1.234568E+07")]
    [InlineData("DoubleVariable", "0.5", "0.1", "0.1")]
    [InlineData("StringVariable", "\"a\"", "\"b & c\"", "b & c")]
    [InlineData("ColorVariable", "[0,0,0,1]", "[1,0.5,0,1]", "1&0.5&0&1")]
    [InlineData("Vector3Variable", "[0,0,0]", "[1.5,-2,0]", "1.5&-2&0")]
    public void BoundVariable_SurvivesAStoreRestart_AndADamagedTextKeepsTheDefault(string type, string editor, string changed, string stored)
    {
        var folder = NewFolder();
        object? written;
        using (var host = new HeadlessHost(folder))
        {
            var v = Declare(type, editor).Get<Variable>("Thing");
            Variable.LoadAll();
            // Declared unbound and after LoadAll, this second "Thing" only supplies a parsed value
            // of the right type to copy from.
            var other = Declare(type, changed, bind: false);
            CopyValue(other.Get<Variable>("Thing"), v);
            Assert.Equal(stored, Preferences.GetString("Variable_Thing"));
            written = v.GetValueAsObject();
        }
        using (var host = new HeadlessHost(folder))
        {
            var v = Declare(type, editor).Get<Variable>("Thing");
            Variable.LoadAll();
            // Float text keeps seven digits: 12345678 is stored as 1.234568E+07 and reads back as
            // 12345680, so comparing with the value written earlier would fail.
            if (type == "FloatVariable") Assert.Equal(12345680f, v.GetValueAsObject());
            else Assert.Equal(written, v.GetValueAsObject());
            // Overwrites the stored text directly, bypassing the variable, so the next host loads
            // text that the variable did not produce.
            Preferences.SetString("Variable_Thing", type == "BoolVariable" ? "true" : "x&y");
        }
        using (var host = new HeadlessHost(folder))
        {
            var v = Declare(type, editor).Get<Variable>("Thing");
            Variable.LoadAll();
            var expected = Declare(type, editor, bind: false).Get<Variable>("Thing").GetValueAsObject();
            if (type == "BoolVariable") Assert.Equal(false, v.GetValueAsObject()); // only "1" reads as true
            else if (type == "StringVariable") Assert.Equal("x&y", v.GetValueAsObject()); // any text is a text
            else
            {
                Assert.Equal(expected, v.GetValueAsObject());
                Assert.True(host.Log.Contains("Variable_Thing", LogLevel.Warning));
                // A failed load must leave the unreadable text in place rather than replace it
                // with the default.
                Assert.Equal("x&y", Preferences.GetString("Variable_Thing"));
            }
        }
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Assigns through the typed Value property, so the target's own setter does the storing. A
    /// type without a case here is silently not copied, so a new theory row for another type needs
    /// a new case.
    /// </summary>
    static void CopyValue(Variable from, Variable to)
    {
        switch (to)
        {
            case IntVariable i: i.Value = ((IntVariable)from).Value; break;
            case LongVariable l: l.Value = ((LongVariable)from).Value; break;
            case BoolVariable b: b.Value = ((BoolVariable)from).Value; break;
            case FloatVariable f: f.Value = ((FloatVariable)from).Value; break;
            case DoubleVariable d: d.Value = ((DoubleVariable)from).Value; break;
            case StringVariable s: s.Value = ((StringVariable)from).Value; break;
            case ColorVariable c: c.Value = ((ColorVariable)from).Value; break;
            case Vector3Variable v: v.Value = ((Vector3Variable)from).Value; break;
        }
    }

    [Theory]
    [InlineData(0.5f, "0.5")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(1234567f, "1234567")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void FloatTextForm_IsTheInvariantSevenDigitForm(float value, string text)
    {
        using var host = new HeadlessHost();
        var v = Variable.Create<FloatVariable>();
        v.Value = value;
        Assert.Equal(text, v.Serialize());
        v.Deserialize(" " + text + " ");
        // Compares with the parsed text, not the input, because seven digits can lose precision:
        // 1f / 3f gives 0.3333333, which parses to a slightly different float.
        Assert.Equal(float.Parse(text, System.Globalization.CultureInfo.InvariantCulture), v.Value);
    }

    /// <summary>
    /// 2147483648 is one above int.MaxValue, and "1&amp;0.5" has too few components for a colour.
    /// In "1&amp;2&amp;z" only the last part is bad, so the two good ones must not be applied
    /// either.
    /// </summary>
    [Theory]
    [InlineData(typeof(IntVariable), "12a", typeof(FormatException))]
    [InlineData(typeof(IntVariable), "2147483648", typeof(OverflowException))]
    [InlineData(typeof(ColorVariable), "1&0.5", typeof(IndexOutOfRangeException))]
    [InlineData(typeof(Vector3Variable), "1&2&z", typeof(FormatException))]
    [InlineData(typeof(FloatVariable), "1,5", typeof(FormatException))]
    public void Deserialize_OfABadText_FailsAndLeavesTheValue(Type type, string text, Type error)
    {
        using var host = new HeadlessHost();
        var v = (Variable)Activator.CreateInstance(type)!;
        host.Runtime.Assets.Register(v);
        var before = v.Serialize();
        Assert.Throws(error, () => v.Deserialize(text));
        Assert.Equal(before, v.Serialize());
    }

    [Fact]
    public void Value_RaisesAndWritesOncePerRealChange()
    {
        using var host = new HeadlessHost();
        var v = Declare("FloatVariable", "0").Get<FloatVariable>("Thing");
        var seen = new List<float>();
        v.OnModified.AddListener(seen.Add);
        v.Value = 2f;
        // With the key removed, any write caused by the repeated assignment would show up as the
        // key coming back.
        Preferences.DeleteKey("Variable_Thing");
        v.Value = 2f;                // the same value: no write, no event
        Assert.False(Preferences.HasKey("Variable_Thing"));
        v.Value = -0f; v.Value = 0f; // -0 equals 0
        // NaN != NaN under the == operator, so a setter comparing that way would raise twice here;
        // the second assignment must count as unchanged.
        v.Value = float.NaN; v.Value = float.NaN;
        Assert.Equal([2f, -0f, float.NaN], seen);

        var vec = Variable.Create<Vector3Variable>();
        int raised = 0;
        vec.OnModified.AddListener(_ => raised++);
        vec.Value = new Vector3(float.NaN, 1, 2);
        vec.Value = new Vector3(float.NaN, 1, 2);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void IntAdd_WrapsOnOverflow_AndPersistsTheWrappedValue()
    {
        using var host = new HeadlessHost();
        var v = Declare("IntVariable", "2147483647").Get<IntVariable>("Thing");
        Variable.LoadAll();
        // 2147483647 + 1 wraps to -2147483648 instead of throwing, and the stored text must match
        // the wrapped value.
        v.Add(1);
        Assert.Equal(int.MinValue, v.Value);
        Assert.Equal("-2147483648", Preferences.GetString("Variable_Thing"));
    }

    [Fact]
    public void LoadAll_RaisesEveryEventOnce_SavePrefsVariablesWritesAndFlushes_GetNamesWhatIsMissing()
    {
        using var host = new HeadlessHost();
        var lib = LibraryContent.Parse("test.json", """
            { "variables": [ { "name": "A", "type": "IntVariable", "value": 3, "bindToPrefs": true },
                             { "name": "B", "type": "StringVariable", "value": "x" } ] }
            """);
        var a = lib.Get<IntVariable>("A");
        int raisedA = 0;
        a.OnModified.AddListener(_ => raisedA++);
        Variable.LoadAll();
        Assert.Equal(1, raisedA); // editor and current value agree: raised once, at the end
        // Loading only reads: a bound variable with no stored text keeps its declared 3 and
        // creates no key.
        Assert.False(Preferences.HasKey("Variable_A"));
        Assert.Same(a, Variable.Get<IntVariable>("A"));
        Assert.Equal("x", Variable.Get<StringVariable>("B").Value);
        var missing = Assert.Throws<KeyNotFoundException>(() => Variable.Get<IntVariable>("C"));
        Assert.Equal("Variable with name C is not loaded.", missing.Message);
        // Writes A although its value never changed, while B, declared without bindToPrefs, stays
        // out of the preferences.
        Variable.SavePrefsVariables();
        Assert.Equal("3", Preferences.GetString("Variable_A"));
        Assert.False(Preferences.HasKey("Variable_B"));
    }
}
