/*
 * Pins down how events, data changes and host messages travel through the scene tree. Most tests
 * build the same tree of probes, push an event or write a global value, and compare the shared
 * journal with the exact expected order. That order is part of the contract: parents before
 * children, siblings as added, nested events finished first. The last tests cover host input
 * arriving through PlatformUtils and the creation of UISystem.
 */
using Gyrodial.Tests.Support;
using static Gyrodial.Tests.Support.SceneFixture;

namespace Gyrodial.Tests.ui;

public class BusTests : AppTest
{
    /// <summary>
    /// One list shared by the probes of the tree, so it shows the order between receivers and not
    /// just what each got. xUnit makes a new instance for each test case, so it starts empty.
    /// </summary>
    readonly List<string> _journal = new();

    // scene ─┬─ a ─┬─ a1
    //        │     └─ a2 ── a21
    //        └─ b ── b1
    (TestScene scene, Dictionary<string, Probe> p) Tree()
    {
        // The order of these calls fixes the expected journals: a is added before b, and a1 before
        // a2, which is how siblings are later visited. Each key is also the tag that the probe
        // writes in front of the event name.
        TestScene scene = NewScene();
        var p = new Dictionary<string, Probe>();
        p["a"] = AddProbe(scene.SceneObject, "a", _journal);
        p["a1"] = AddProbe(p["a"].SceneObject, "a1", _journal);
        p["a2"] = AddProbe(p["a"].SceneObject, "a2", _journal);
        p["a21"] = AddProbe(p["a2"].SceneObject, "a21", _journal);
        p["b"] = AddProbe(scene.SceneObject, "b", _journal);
        p["b1"] = AddProbe(p["b"].SceneObject, "b1", _journal);
        return (scene, p);
    }

    [Fact]
    public void UntargetedEventReachesTheWholeSceneDepthFirstSenderIncluded()
    {
        var (_, p) = Tree();
        p["a21"].PushEvent("ping", 7);
        Assert.Equal(["a:ping", "a1:ping", "a2:ping", "a21:ping", "b:ping", "b1:ping"], _journal);
        // The owner is the object that sent the event, not the receiver, and the sender a21 hears
        // its own event too.
        Assert.All(p.Values, x => Assert.Same(p["a21"].SceneObject, x.Events.Single().owner));
        Assert.Equal(7, p["b1"].Events[0].value);
    }

    [Theory]
    [InlineData("a", new[] { "b:e", "b1:e" })]
    [InlineData("a2", new[] { "a:e", "a1:e", "b:e", "b1:e" })]
    [InlineData("b1", new[] { "a:e", "a1:e", "a2:e", "a21:e", "b:e" })]
    public void InactiveSubtreesAreSkipped(string hidden, string[] expected)
    {
        var (scene, p) = Tree();
        // Deactivating a node cuts off its descendants as well: hiding a2 also silences a21, while
        // its sibling a1 still receives.
        p[hidden].SceneObject.SetActive(false);
        scene.PushEvent(scene.SceneObject, "e", null);
        Assert.Equal(expected, _journal);
    }

    [Fact]
    public void ReactivatedComponentIsNotToldWhatItMissed()
    {
        var (_, p) = Tree();
        Global.NewData("VAR_N", 1, Global.LoadInt);
        var seen = new List<object?>();
        // Registering calls the handler at once with the current value, which is where the 1 in
        // the expected list comes from. The 2 is written while the parent a is inactive and is not
        // replayed on activation; the 3 arrives normally.
        p["a2"].AddDataListener<int>("VAR_N", (o, n, f) => seen.Add(n));
        p["a"].SceneObject.SetActive(false);
        Global.Write("VAR_N", 2);
        p["a"].SceneObject.SetActive(true);
        Global.Write("VAR_N", 3);
        Assert.Equal([1, 3], seen);
    }

    [Fact]
    public void TargetedEventStaysInItsSubtreeAndKeepsTheSendersOwner()
    {
        var (scene, p) = Tree();
        // Sits on the root, above the target, so it would hear an untargeted event. Its empty list
        // shows that a targeted event does not touch the target's ancestors.
        Probe screen = scene.SceneObject.AddComponent<Probe>();
        p["b1"].PushEvent("only_a2", "x", p["a2"].SceneObject);
        Assert.Equal(["a2:only_a2", "a21:only_a2"], _journal);
        Assert.Empty(screen.Events);
        Assert.Same(p["b1"].SceneObject, p["a21"].Events[0].owner);
    }

    [Fact]
    public void ExtraReceiversGetEveryBroadcastAfterTheSceneEvenTwice()
    {
        var (scene, p) = Tree();
        var outsideRoot = new SceneObject("extra");
        Probe extra = outsideRoot.AddComponent<Probe>();
        extra.Tag = "x";
        extra.Journal = _journal;
        scene.Extras.Add(extra);
        // b is already part of the scene, so listing it as an extra delivers to it and its child a
        // second time: 6 entries from the scene, 1 from the outside probe and 2 from b make 9.
        scene.Extras.Add(p["b"]);
        p["a1"].PushEvent("e");
        Assert.Equal(["a:e", "a1:e", "a2:e", "a21:e", "b:e", "b1:e", "x:e", "b:e", "b1:e"], _journal);
    }

    [Fact]
    public void EventWithoutSceneIsLost()
    {
        var (scene, p) = Tree();
        scene.Enabled = false;
        Assert.Null(UISystem.instance.GetScene());
        p["a"].PushEvent("lost");
        Assert.Empty(_journal);
        scene.Enabled = true;
        p["a"].PushEvent("found");
        // Six entries are one per probe for "found"; had "lost" been queued until the scene came
        // back, there would be twelve.
        Assert.Equal(6, _journal.Count);
    }

    [Fact]
    public void AnOldSceneEndingLeavesTheNewCurrentSceneInPlace()
    {
        TestScene old = NewScene("old");
        TestScene fresh = NewScene("new");
        Assert.Same(fresh, UISystem.instance.GetScene());
        // Disabling a scene that is no longer current must not clear the current one, since an old
        // scene may end after its successor has started.
        old.Enabled = false;
        Assert.Same(fresh, UISystem.instance.GetScene());
    }

    [Fact]
    public void ListenersRunInRegistrationOrderAndTwiceWhenRegisteredTwice()
    {
        var (_, p) = Tree();
        Global.NewData("VAR_N", 1, Global.LoadInt);
        var calls = new List<string>();
        BaseUI.DataHandler second = (o, n, f) => calls.Add($"second {o}->{n} {f}");
        p["a1"].AddDataListener<int>("VAR_N", (o, n, f) => calls.Add($"first {o}->{n} {f}"));
        p["a1"].AddDataListener<int>("VAR_N", second);
        p["a1"].AddDataListener<int>("VAR_N", second);
        // Drops the calls made by registration itself, so that what follows comes from the write
        // alone.
        calls.Clear();
        Global.Write("VAR_N", 2);
        Assert.Equal(["first 1->2 False", "second 1->2 False", "second 1->2 False"], calls);

        calls.Clear();
        // Notify runs the listeners without a change, so old and new value are both the stored 2.
        Global.GetData<int>("VAR_N")!.Notify();
        Assert.Equal("first 2->2 False", calls[0]);
    }

    [Fact]
    public void ListenerReceivesValuesInTheirOwnTypeAsSeparateCopies()
    {
        var (_, p) = Tree();
        GData<UserInfo> usr = Global.NewData("VAR_USR", UserInfo.Default, UserInfo.LoadUserInfo);
        object? oldSeen = null, newSeen = null;
        // Registration already fills both variables. The check that follows would fail if the
        // handler had not run, as two nulls count as the same reference, and it shows that old and
        // new are distinct objects even before anything is written.
        p["b1"].AddDataListener<UserInfo>("VAR_USR", (o, n, f) => { oldSeen = o; newSeen = n; });
        Assert.NotSame(oldSeen, newSeen);
        UserInfo signedIn = UserInfo.AppleUser("42", "abc");
        usr.Write(signedIn);
        // After the write the old value is still the empty default user: storing the signed-in
        // user did not alter the copy handed out as old.
        Assert.True(Assert.IsType<UserInfo>(oldSeen).IsNull());
        Assert.Equal("42", Assert.IsType<UserInfo>(newSeen).uid);
    }

    [Fact]
    public void NestedDeliveryCompletesBeforeTheOuterGoesOn()
    {
        var (_, p) = Tree();
        p["a1"].OnEventHook = e =>
        {
            // The name check ends the recursion, because the inner event reaches a1 again.
            // Delivery is a plain nested call, so all six inner entries stand between a1:outer and
            // a2:outer.
            if (e.name == "outer") p["a1"].PushEvent("inner");
        };
        p["b1"].PushEvent("outer");
        Assert.Equal(
            ["a:outer", "a1:outer", "a:inner", "a1:inner", "a2:inner", "a21:inner", "b:inner", "b1:inner",
             "a2:outer", "a21:outer", "b:outer", "b1:outer"], _journal);
    }

    [Fact]
    public void ReceiverDestroyingASiblingStopsItFromReceiving()
    {
        var (_, p) = Tree();
        // Destroys a2 while the walk is between a1 and a2. The traversal must cope with the tree
        // changing under it: a2 and its child a21 get nothing, and b is still reached.
        p["a1"].OnEventHook = _ => SceneObject.DestroyImmediate(p["a2"].SceneObject);
        p["a"].PushEvent("e");
        Assert.Equal(["a:e", "a1:e", "b:e", "b1:e"], _journal);
    }

    [Theory]
    [InlineData("{\"name\":\"show_float\",\"data\":\"5ZCN\"}", "show_float", "5ZCN")]
    [InlineData("{\"name\":\"SA_LOGIN\"}", "SA_LOGIN", "")]
    [InlineData("{\"name\":\"update_user_score\",\"data\":12}", "update_user_score", "12")]
    public void HostEventsArriveAsUntargetedEvents(string json, string name, string data)
    {
        var (scene, p) = Tree();
        PlatformUtils.OnPlatEvent(json);
        UIEvent evt = p["b1"].Events.Single();
        Assert.Equal(name, evt.name);
        // The value arrives as text whatever its JSON type: the number 12 becomes "12", missing
        // data becomes an empty string, and a string is passed on unchanged.
        Assert.Equal(data, evt.value);
        Assert.Same(scene.SceneObject, evt.owner);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void MalformedHostEventIsDroppedWithAWarning(string json)
    {
        var (_, p) = Tree();
        // "[1,2]" is valid JSON but not an object with a name, so it is dropped like unparsable
        // text. The bad input must not throw into the caller; one warning is the sole trace.
        PlatformUtils.OnPlatEvent(json);
        Assert.Empty(_journal);
        Assert.Single(Warnings);
    }

    [Fact]
    public void SensorReportsReachTheCurrentSceneOnly()
    {
        PlatformUtils.update_sensor("{\"heading\":1}");   // no scene yet: dropped
        TestScene scene = NewScene();
        PlatformUtils.update_sensor("{\"heading\":2}");
        Assert.Equal(["{\"heading\":2}"], scene.Sensor);
    }

    [Fact]
    public void FirstUseCreatesTheSystemWithItsMembersAndPersistentObject()
    {
        UISystem system = UISystem.instance;
        Assert.Same(system, UISystem.instance);
        Assert.NotNull(Global.GetMember<Option>());
        Assert.NotNull(Global.GetMember<LangManager>());
        Assert.NotNull(Global.GetMember<FileManager>());
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal("GameSystem", system.SceneObject.Name);
        Assert.NotNull(system.GetComponent<GameSystem>());
        Assert.True(Directory.Exists(FileUtils.GetWritablePath("cache")));

        // GameSystem.instance is compared after two engine steps, whereas the component itself is
        // already present when UISystem.instance returns.
        Engine.Current.Step(2);
        Assert.Same(system.GetComponent<GameSystem>(), GameSystem.instance);
        SceneManager.Register("Next", () => { _ = new SceneObject("next root"); });
        SceneManager.LoadScene("Next");
        // Lets the scene change take place before the check; the system object has to outlive it
        // because later scenes use the same UISystem.
        Engine.Current.Step(2);
        Assert.False(system.SceneObject.IsDestroyed);
    }
}
