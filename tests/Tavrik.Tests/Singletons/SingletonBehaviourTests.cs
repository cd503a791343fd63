/*
 * Tests a component base class that keeps one instance per type and runtime. An instance gets into
 * the slot either by calling SetupInstance from Awake or by being found or created on a read of
 * Instance. Two small types stand for these routes, since a type that never registers depends
 * wholly on the lookup. The companion SingletonBehaviour.GetInstance finds or creates as well, but
 * with its own object name and without the creation log. Many tests count log messages to tell
 * finding from creating.
 */
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Tavrik.Singletons;

namespace Tavrik.Tests.Singletons;

/// <summary>Registers on creation and skips its own set-up when it is a duplicate (as the ad manager does).</summary>
public sealed class RegisteringSingleton : SingletonBehaviour<RegisteringSingleton>
{
    /// <summary>
    /// Becomes true only when Awake gets past registration, so on a duplicate it stays false.
    /// </summary>
    public bool SetUp;

    /// <summary>
    /// SetupInstance returns false for a duplicate, and the early return keeps that copy from doing
    /// set-up meant for the one instance.
    /// </summary>
    protected override void Awake()
    {
        if (!SetupInstance()) return;
        SetUp = true;
    }

    /// <summary>
    /// Lets a test repeat the registration on an object whose Awake has already run.
    /// </summary>
    public bool Register() => SetupInstance();
}

/// <summary>Never registers; reached only through Instance (as the screen fade is).</summary>
public sealed class LookedUpSingleton : SingletonBehaviour<LookedUpSingleton>;

public class SingletonBehaviourTests
{
    /// <summary>
    /// Log messages and companion object names carry the full type name, while objects made by
    /// Instance use the short one.
    /// </summary>
    const string Ns = "Tavrik.Tests.Singletons.";

    [Fact]
    public void CopyInALaterScene_LogsTheDuplicate_AndIsGone_WhileTheFirstStaysRegistered()
    {
        using var host = new HeadlessHost();
        // The scene builders record each component here, so the test can still inspect the second
        // one after it is destroyed.
        var built = new List<RegisteringSingleton>();
        host.Runtime.RegisterScene(0, () => built.Add(new GameObject("Ads").AddComponent<RegisteringSingleton>()));
        host.Runtime.RegisterScene(1, () => built.Add(new GameObject("Ads").AddComponent<RegisteringSingleton>()));
        host.LoadScene(0);
        host.Step();
        host.LoadScene(1);
        host.Step();

        var (first, second) = (built[0], built[1]);
        Assert.Equal(1, host.Log.Count($"An instance of type {Ns}RegisteringSingleton already exists. Destroying duplicate.", LogLevel.Information));
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(second.SetUp);
        Assert.True(EngineObject.IsAlive(first));
        Assert.True(first.SetUp);
        // The first object has outlived the load of scene 1, and the duplicate did not take its
        // place in the slot.
        Assert.Same(first, RegisteringSingleton.Instance);
    }

    [Fact]
    public void Instance_WithNoneInTheScene_CreatesOneOnAKeptObjectNamedAfterTheShortTypeName_Once()
    {
        using var host = new HeadlessHost();
        var created = LookedUpSingleton.Instance;

        Assert.Equal("LookedUpSingleton_Instance", created.GameObject.Name);
        Assert.True(created.GameObject.KeepAcrossLoads);
        Assert.Same(created, LookedUpSingleton.Instance);
        Assert.Equal(1, host.Log.Count($"Instance of type {Ns}LookedUpSingleton does not exist, creating new", LogLevel.Information));
        // The second read reused the object: the runtime holds exactly one live object.
        Assert.Single(host.Runtime.Objects, o => !o.IsDestroyed);
    }

    [Fact]
    public void Instance_CreatingARegisteringType_EndsWithTheSameObjectInTheSlot_AndNoDuplicate()
    {
        using var host = new HeadlessHost();
        // Adding the component runs Awake, which registers the object while the Instance getter is
        // still creating it. Both routes have to settle on that object, or it would be treated as
        // its own duplicate.
        var created = RegisteringSingleton.Instance;
        Assert.True(created.SetUp);
        Assert.Same(created, RegisteringSingleton.Instance);
        Assert.Equal(0, host.Log.Count("Destroying duplicate"));
    }

    [Fact]
    public void Instance_PrefersOneAlreadyInTheScene_WithoutMarkingItKept()
    {
        using var host = new HeadlessHost();
        var placed = new GameObject("Fade").AddComponent<LookedUpSingleton>();
        Assert.Same(placed, LookedUpSingleton.Instance);
        // Only an object that Instance creates is marked to be kept; one placed in the scene keeps
        // its own setting.
        Assert.False(placed.GameObject.KeepAcrossLoads);
        Assert.Equal(0, host.Log.Count("creating new"));
    }

    [Fact]
    public void AfterTheInstanceIsDestroyed_InstanceFindsFirst_ThenCreates()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("a").AddComponent<LookedUpSingleton>();
        Assert.Same(first, LookedUpSingleton.Instance);

        // Destroying at once makes the cached object dead before the next read, with no frame in
        // between.
        EngineObject.DestroyImmediate(first.GameObject);
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        // This copy sits on an inactive object and was added before b, so getting b shows that the
        // search passes over inactive objects.
        inactive.AddComponent<LookedUpSingleton>();
        var second = new GameObject("b").AddComponent<LookedUpSingleton>();
        Assert.Same(second, LookedUpSingleton.Instance);
        Assert.Equal(0, host.Log.Count("creating new"));

        EngineObject.DestroyImmediate(second.GameObject);
        // Only the inactive copy is left now. It is still ignored, so a new object is created and
        // logged.
        var third = LookedUpSingleton.Instance;
        Assert.Equal("LookedUpSingleton_Instance", third.GameObject.Name);
        Assert.Equal(1, host.Log.Count("does not exist, creating new"));
    }

    [Fact]
    public void AfterTheRegisteredInstanceIsDestroyed_ANewCopyRegisters()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("a").AddComponent<RegisteringSingleton>();
        EngineObject.DestroyImmediate(first.GameObject);
        // A destroyed holder does not count as existing, so this copy registers and is not treated
        // as a duplicate.
        var second = new GameObject("b").AddComponent<RegisteringSingleton>();
        Assert.True(second.SetUp);
        Assert.Same(second, RegisteringSingleton.Instance);
    }

    [Fact]
    public void SetupInstance_CalledAgainOnTheRegisteredObject_ReturnsTrue()
    {
        using var host = new HeadlessHost();
        var only = new GameObject("a").AddComponent<RegisteringSingleton>();
        Assert.True(only.Register());
        Assert.True(only.Register());
        // Registering again must recognise the object as the holder; otherwise it would mark
        // itself for destruction.
        Assert.False(only.GameObject.IsDestroyPending);
    }

    [Fact]
    public void Companion_CreatesOnAnObjectNamedAfterTheFullTypeName_WithoutFillingTheSlot()
    {
        using var host = new HeadlessHost();
        var made = SingletonBehaviour.GetInstance<LookedUpSingleton>();
        Assert.Equal(Ns + "LookedUpSingleton_Instance", made.GameObject.Name);
        Assert.True(made.GameObject.KeepAcrossLoads);
        // The second call finds the object the first one made, since an object in the scene is
        // enough without the slot.
        Assert.Same(made, SingletonBehaviour.GetInstance<LookedUpSingleton>());
        Assert.Equal(0, host.Log.Count("creating new"));

        Assert.Same(made, LookedUpSingleton.Instance); // found in the scene, not created
        Assert.Equal(0, host.Log.Count("creating new"));
    }

    [Fact]
    public void RegisteredInstance_SurvivesASceneLoad()
    {
        using var host = new HeadlessHost();
        // Scene 1 builds only scenery, so the instance found after the load must be the earlier
        // one and not a rebuilt copy.
        host.Runtime.RegisterScene(1, () => new GameObject("scenery"));
        var registered = RegisteringSingleton.Instance;
        host.LoadScene(1);
        host.Step();
        Assert.True(EngineObject.IsAlive(registered));
        Assert.Same(registered, RegisteringSingleton.Instance);
    }

    [Fact]
    public void EachRuntime_HasItsOwnSlot()
    {
        using var a = new HeadlessHost();
        var inA = RegisteringSingleton.Instance;
        using (var b = new HeadlessHost())
        {
            var inB = RegisteringSingleton.Instance;
            Assert.NotSame(inA, inB);
            // Set-up ran in the second runtime although the first already had an instance, so
            // neither counts as a duplicate of the other.
            Assert.True(inB.SetUp);
        }
        // The static Instance answers for the active runtime. Creating b switched to that one, so
        // a has to be activated again before its slot can be read.
        a.Activate();
        Assert.Same(inA, RegisteringSingleton.Instance);
    }
}
