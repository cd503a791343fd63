using System.Collections;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Core;

public class FrameOrderTests
{
    sealed class Recorder : Behaviour
    {
        public List<string> Calls = [];
        public string Id = "";
        void Add(string what) => Calls.Add(Id + ":" + what);
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void Start() => Add("Start");
        protected internal override void Update() => Add("Update");
        protected internal override void FixedUpdate() => Add("FixedUpdate");
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDestroy() => Add("OnDestroy");
        protected internal override void OnCollisionEnter(Collision c) => Add("Contact");
    }

    [Fact]
    public void SceneBuild_CreatesEveryComponentBeforeAnyFirstFrame_ThenRunsTheFrameInOrder()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        host.Runtime.RegisterScene(1, () =>
        {
            var a = new GameObject("a").AddComponent<Recorder>();
            a.Id = "a"; a.Calls = calls;
            // Fields set after the add are in place when Awake runs: creation waits for the whole build.
            var b = new GameObject("b").AddComponent<Recorder>();
            b.Id = "b"; b.Calls = calls;
        });
        host.LoadScene(1);
        Assert.Equal(["a:Awake", "b:Awake", "a:OnEnable", "b:OnEnable"], calls);
        calls.Clear();

        host.FrameTime = 0.02; // one fixed step per frame
        host.Step(2);
        Assert.Equal(
            ["a:Start", "b:Start", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate",
             "a:FixedUpdate", "b:FixedUpdate", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate"],
            calls);
    }

    [Fact]
    public void SceneLoad_RequestedInAFrame_RunsAtItsEnd_AndKeepsObjectsMarkedToSurvive()
    {
        using var host = new HeadlessHost();
        GameObject? kept = null;
        int builds = 0;
        host.Runtime.RegisterScene(1, () =>
        {
            builds++;
            new GameObject("scenery");
            if (kept is null)
            {
                kept = new GameObject("kept");
                EngineObject.DontDestroyOnLoad(kept);
            }
        });
        host.LoadScene(1);
        var scenery = GameObject.Find("scenery")!;
        var loader = new GameObject("loader").AddComponent<Loader>();
        host.Step();
        Assert.Equal(2, builds);
        Assert.Equal(1, loader.UpdatesBeforeLoad);
        Assert.True(scenery.IsDestroyed);
        Assert.False(kept!.IsDestroyed);
        Assert.NotSame(scenery, GameObject.Find("scenery"));
        Assert.Same(kept, GameObject.Find("kept"));
    }

    sealed class Loader : Behaviour
    {
        public int UpdatesBeforeLoad;
        protected internal override void Update()
        {
            UpdatesBeforeLoad++;
            SceneManager.LoadScene(1);
            // Still alive until the frame ends.
            Assert.False(IsDestroyed);
        }
    }

    [Fact]
    public void DisabledComponent_GetsContactsButNoFrameCalls_AndItsRoutinesGoOn()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Recorder>();
        host.Step();
        int ticks = 0;
        r.StartRoutine(Count());
        r.Enabled = false;
        r.Calls.Clear();
        host.Step(5);
        host.Runtime.SendContact(r.GameObject, EngineRuntime.ContactKind.Enter,
            new Collision { GameObject = r.GameObject, Collider = null! });
        Assert.Equal([":Contact"], r.Calls);
        Assert.Equal(5, ticks);

        // Deactivating the object stops routines and contacts.
        r.GameObject.SetActive(false);
        host.Step(3);
        host.Runtime.SendContact(r.GameObject, EngineRuntime.ContactKind.Enter,
            new Collision { GameObject = r.GameObject, Collider = null! });
        Assert.Equal(5, ticks);
        Assert.Equal([":Contact"], r.Calls);

        IEnumerator Count()
        {
            while (true) { yield return null; ticks++; }
        }
    }

    [Fact]
    public void ExceptionInACallback_IsLoggedWithTheComponent_AndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        new GameObject("bad").AddComponent<Thrower>();
        var ok = new GameObject("good").AddComponent<Recorder>();
        host.Step(2);
        Assert.True(host.Log.Contains("Exception in Update of Thrower on 'bad'", Logging.LogLevel.Error));
        Assert.Equal(2, ok.Calls.Count(c => c == ":Update"));
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Destroy_TakesEffectAtTheEndOfTheFrame_WithDisableAndDestroyCallbacks()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent).AddComponent<Recorder>();
        host.Step();
        child.Calls.Clear();
        var killer = new GameObject("k").AddComponent<Killer>();
        killer.Target = parent;
        host.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal([":Update", ":LateUpdate", ":OnDisable", ":OnDestroy"], child.Calls.Where(c => c != ":FixedUpdate"));
        Assert.Null(GameObject.Find("c"));
    }

    sealed class Killer : Behaviour
    {
        public GameObject? Target;
        protected internal override void Update() => Destroy(Target);
    }

    [Fact]
    public void Template_BuildsAFreshTree_AndCreatesItAfterTheBuild()
    {
        using var host = new HeadlessHost();
        var prefab = new Prefab("car", () =>
        {
            var root = new GameObject("car");
            var r = root.AddComponent<Recorder>();
            r.Id = "authored";
            new GameObject("wheel", root);
            return root;
        });
        var one = prefab.Instantiate();
        var two = prefab.Instantiate();
        Assert.NotSame(one, two);
        Assert.Equal(["authored:Awake", "authored:OnEnable"], one.GetComponent<Recorder>()!.Calls);
        Assert.NotNull(two.Transform.Find("wheel"));
    }

    [Fact]
    public void Finds_ReturnTheFirstActiveInCreationOrder()
    {
        using var host = new HeadlessHost();
        var hidden = new GameObject("x") { Tag = "T" };
        hidden.AddComponent<Recorder>().Id = "hidden";
        hidden.SetActive(false);
        var first = new GameObject("x") { Tag = "T" };
        first.AddComponent<Recorder>().Id = "first";
        var second = new GameObject("x") { Tag = "T" };
        second.AddComponent<Recorder>().Id = "second";
        Assert.Same(first, GameObject.Find("x"));
        Assert.Same(first, GameObject.FindWithTag("T"));
        Assert.Equal("first", EngineObject.FindObjectOfType<Recorder>()!.Id);
        Assert.Equal(2, EngineObject.FindObjectsOfType<Recorder>().Count);
    }

    [Fact]
    public void ComponentOnInactiveObject_IsCreatedWhenTheObjectFirstActivates()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        Assert.Empty(r.Calls);
        go.SetActive(true);
        Assert.Equal([":Awake", ":OnEnable"], r.Calls);
    }

    public static TheoryData<string> SwitchOns => ["component enabled", "object activated", "moved under an active parent"];

    [Theory, MemberData(nameof(SwitchOns))]
    public void PendingBehaviour_SwitchedOnAfterIdleFrames_StartsOnTheNextFrame(string how)
    {
        using var host = new HeadlessHost();
        var shelf = new GameObject("shelf");
        shelf.SetActive(false);
        var go = new GameObject("g");
        var r = go.AddComponent<Recorder>();
        var other = new GameObject("other").AddComponent<Recorder>();
        switch (how)
        {
            case "component enabled": r.Enabled = false; break;
            case "object activated": go.SetActive(false); break;
            default: go.Transform.SetParent(shelf.Transform); break;
        }
        host.Step(3);
        Assert.DoesNotContain(":Start", r.Calls);
        Assert.Contains(":Start", other.Calls);

        r.Calls.Clear();
        switch (how)
        {
            case "component enabled": r.Enabled = true; break;
            case "object activated": go.SetActive(true); break;
            default: go.Transform.SetParent(null); break;
        }
        host.Step(2);
        Assert.Equal([":OnEnable", ":Start", ":Update"], r.Calls.Take(3));
        Assert.Single(r.Calls, ":Start");
    }

    sealed class EnableCounter : Behaviour
    {
        public int Enables, Disables;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }

    [Fact]
    public void SetActive_OnAWarmTree_NotifiesEveryBehaviourAndAllocatesNothing()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var counters = new List<EnableCounter> { root.AddComponent<EnableCounter>() };
        for (int i = 0; i < 3; i++)
        {
            var child = new GameObject("child" + i, root);
            counters.Add(child.AddComponent<EnableCounter>());
            counters.Add(new GameObject("grandchild" + i, child).AddComponent<EnableCounter>());
        }
        root.SetActive(false);
        root.SetActive(true);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(counters, c => Assert.Equal((52, 51), (c.Enables, c.Disables)));
    }
}
