/*
 * Pins down when components get their hooks, how showing and hiding spread through the tree, how
 * children are ordered and searched, what cloning a template copies, and that preferences reach
 * the disk by the end of a frame. Each test makes a HeadlessHost before any scene object and then
 * drives frames or changes the tree by hand. The hook tests compare the exact contents of one
 * static log that the Recorder components append to, so they clear it just before the step they
 * measure.
 */
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Platform;

public class LifecycleTests
{
    /// <summary>
    /// Appends "tag.Hook" to the shared log. The tag can only be set once AddComponent has
    /// returned, so hooks that run inside that call are logged with an empty tag.
    /// </summary>
    private sealed class Recorder : Component
    {
        public static readonly List<string> log = new();
        public string tag = "";
        public SceneObject? showOnUpdate;
        /// <summary>
        /// Runs after Awake has been logged, so whatever it sets off appears later in the log than
        /// this component's own Awake.
        /// </summary>
        public Action? onAwake;
        protected internal override void Awake() { log.Add(tag + ".Awake"); onAwake?.Invoke(); }
        protected internal override void OnEnable() => log.Add(tag + ".OnEnable");
        protected internal override void Start() => log.Add(tag + ".Start");
        protected internal override void Update(float dt)
        {
            log.Add(tag + ".Update");
            // Cleared after use, so the object is shown in one frame only and later frames log
            // nothing extra.
            if (showOnUpdate != null) { showOnUpdate.SetActive(true); showOnUpdate = null; }
        }
        protected internal override void LateUpdate(float dt) => log.Add(tag + ".LateUpdate");
        protected internal override void OnDisable() => log.Add(tag + ".OnDisable");
        protected internal override void OnDestroy() => log.Add(tag + ".OnDestroy");
        protected internal override void OnApplicationPause(bool paused) => log.Add(tag + ".Pause:" + paused);
        protected internal override void OnApplicationQuit() => log.Add(tag + ".Quit");
    }

    private static Recorder Make(string tag, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(tag, parent);
        o.SetActive(active);
        var r = o.AddComponent<Recorder>();
        r.tag = tag;
        if (active && r.gameObject.activeInHierarchy) Recorder.log.Add(""); // marks where AddComponent returned
        return r;
    }

    [Fact]
    public void Hooks_run_in_frame_order_and_objects_shown_mid_frame_start_next_frame()
    {
        using var host = new HeadlessHost();
        Recorder.log.Clear();
        var a = new SceneObject("a");
        var ra = a.AddComponent<Recorder>(); // Awake/OnEnable ran with an empty tag; set the tag after
        Recorder.log.Clear();
        ra.tag = "a";
        var bObj = new SceneObject("b");
        // Hidden before the component is added, which puts off its Awake until the object is first
        // shown.
        bObj.SetActive(false);
        var rb = bObj.AddComponent<Recorder>();
        rb.tag = "b";
        ra.showOnUpdate = bObj;
        Assert.Empty(Recorder.log); // b is hidden: not even Awake yet

        host.Step();
        // a shows b from inside its Update. b's Awake and OnEnable run at once, within SetActive
        // and so ahead of a.LateUpdate, but b gets no Start, Update or LateUpdate in this frame.
        Assert.Equal(new[] { "a.Start", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate" }, Recorder.log);

        Recorder.log.Clear();
        host.Step();
        // The pending Start runs before the frame's first Update, even that of a, which is older.
        // From here on b takes part in each phase after a.
        Assert.Equal(new[] { "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Recorder.log);

        Recorder.log.Clear();
        host.Pause();
        // Pause tells the components first and then still runs one frame, so they can react to the
        // pause in that Update.
        Assert.Equal(new[] { "a.Pause:True", "b.Pause:True", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Recorder.log);

        Recorder.log.Clear();
        SceneObject.Destroy(bObj);
        // Both hooks have run by the time Destroy returns; no further frame is needed.
        Assert.Equal(new[] { "b.OnDisable", "b.OnDestroy" }, Recorder.log);
        Recorder.log.Clear();
        Engine.Quit();
        // b is gone, so only a hears of the end.
        Assert.Equal(new[] { "a.Quit" }, Recorder.log);
    }

    [Fact]
    public void Hiding_a_parent_hides_children_and_showing_restores_only_those_active_themselves()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        var hiddenChild = new SceneObject("h", parent);
        hiddenChild.SetActive(false);
        // The log is cleared after both components are added, so what the visible child logged on
        // waking does not count below.
        var rc = child.AddComponent<Recorder>(); rc.tag = "c";
        var rh = hiddenChild.AddComponent<Recorder>(); rh.tag = "h";
        Recorder.log.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // activeSelf is the object's own switch and stays as it was set; activeInHierarchy also
        // depends on the parents.
        Assert.True(child.activeSelf);
        parent.SetActive(true);
        // No second Awake for c, and nothing from h: its own switch is off, so showing the parent
        // does not reach it.
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, Recorder.log);
        Assert.False(hiddenChild.activeInHierarchy);
    }

    [Fact]
    public void Components_in_children_with_and_without_inactive_and_find_by_type()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root); a.AddComponent<Image>();
        var b = new SceneObject("b", root); b.AddComponent<Image>(); b.SetActive(false);
        var c = new SceneObject("c", a); c.AddComponent<Label>();
        // The third image sits one level deeper, under a, and shares its object with the label.
        c.AddComponent<Image>();

        // Counts the images on a and c. The one on b is hidden and only joins when inactive
        // objects are asked for.
        Assert.Equal(2, root.GetComponentsInChildren<Image>().Count);
        Assert.Equal(3, root.GetComponentsInChildren<Image>(includeInactive: true).Count);
        Assert.Same(c.GetComponent<Label>(), Scene.FindObjectOfType<Label>());
        c.SetActive(false);
        Assert.Null(Scene.FindObjectOfType<Label>());
        Assert.NotNull(Scene.FindObjectOfType<Label>(includeInactive: true));
    }

    [Fact]
    public void Sibling_order_is_drawing_order()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("p");
        var x = new SceneObject("x", p);
        var y = new SceneObject("y", p);
        var z = new SceneObject("z", p);
        z.SetAsFirstSibling();
        Assert.Equal(new[] { z, x, y }, p.children);
        // The index counts places after z has been taken out: [z, x, y] without z is [x, y], and
        // inserting at 1 gives [x, z, y].
        z.SetSiblingIndex(1);
        Assert.Equal(new[] { x, z, y }, p.children);
        x.SetParent(z);
        Assert.Equal(new[] { z, y }, p.children);
        // x is now a grandchild of p, so Find has to look below the direct children.
        Assert.Same(x, p.Find("x"));
    }

    /// <summary>
    /// One field for each kind of thing cloning must treat differently: references into the
    /// subtree, one out of it, a list, read-only collections and an event.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? inner;
        public Image? innerImage;
        public SceneObject? outside;
        public List<SceneObject> list = new();
        public readonly Queue<int> pool = new();
        public readonly HashSet<int> seen = new();
        public event Action? changed;
        public int awakeCount;
        protected internal override void Awake() => awakeCount++;
        public void Raise() => changed?.Invoke();
    }

    [Fact]
    public void Instantiate_clones_the_subtree_and_remaps_references_inside_it()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        SceneObject template = SceneObject.CreateTemplate("tile");
        var inner = new SceneObject("inner", null);
        inner.SetParent(template);
        var img = inner.AddComponent<Image>();
        img.color = Color.Hex("#336699");
        var holder = template.AddComponent<Holder>();
        holder.inner = inner;
        holder.innerImage = img;
        holder.outside = outside;
        holder.list.Add(inner);
        holder.pool.Enqueue(7);
        holder.seen.Add(7);
        int heard = 0;
        holder.changed += () => heard++;
        Assert.Equal(0, holder.awakeCount); // templates never run

        // The clone goes under an object that is live, so its Awake runs, once, as awakeCount
        // shows below. References into the template must point at the matching parts of the copy,
        // while outside stays the same object.
        SceneObject copy = SceneObject.Instantiate(template, outside);
        var h2 = copy.GetComponent<Holder>()!;
        Assert.NotSame(template, copy);
        Assert.Same(copy.Find("inner"), h2.inner);
        Assert.Same(copy.Find("inner")!.GetComponent<Image>(), h2.innerImage);
        Assert.Equal(Color.Hex("#336699"), h2.innerImage!.color);
        Assert.Same(outside, h2.outside);
        Assert.Same(h2.inner, h2.list[0]);
        // The list is a new one whose entries are remapped as well; sharing it would let a copy
        // change its template.
        Assert.NotSame(holder.list, h2.list);
        // The template's queue and set each hold a 7, yet the copy starts with empty ones of its
        // own.
        Assert.Empty(h2.pool);
        Assert.Empty(h2.seen);
        Assert.NotSame(holder.seen, h2.seen);
        h2.Raise(); // listeners of the template do not hear its copies
        Assert.Equal(0, heard);
        Assert.Equal(1, h2.awakeCount);
        Assert.Same(outside, copy.parent);
    }

    /// <summary>
    /// What the first sibling does to the tree while a pass over its parent's children is still
    /// under way.
    /// </summary>
    public enum PassHook { OnEnableDestroysItself, OnDisableDestroysItself, OnEnableHidesTheParent, AwakeHidesTheParent }

    [Theory]
    [InlineData(PassHook.OnEnableDestroysItself)]
    [InlineData(PassHook.OnDisableDestroysItself)]
    [InlineData(PassHook.OnEnableHidesTheParent)]
    [InlineData(PassHook.AwakeHidesTheParent)]
    public void A_hook_that_destroys_or_hides_during_a_show_or_hide_pass_leaves_the_siblings_consistent(PassHook hook)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        var first = new SceneObject("first", parent);
        var second = new SceneObject("second", parent);
        // Added while everything is visible, so second has already woken and only OnEnable or
        // OnDisable can appear later.
        var rs = second.AddComponent<Recorder>(); rs.tag = "second";
        bool showing = hook != PassHook.OnDisableDestroysItself;
        // For the show cases the parent is hidden before Act is added, so that Act first wakes
        // inside the pass under test. The hide case leaves it visible.
        if (showing) parent.SetActive(false);
        var act = first.AddComponent<Act>(); // on a hidden object it wakes with the show pass
        act.hook = hook;
        act.parent = parent;
        Recorder.log.Clear();

        parent.SetActive(showing);

        if (hook == PassHook.OnEnableDestroysItself)
        {
            // first removes itself from the parent's children in the middle of the pass. A loop by
            // index over the live list would then step over second and leave it without its
            // OnEnable.
            Assert.Equal(new[] { "second.OnEnable" }, Recorder.log);
            Assert.True(rs.isActiveAndEnabled);
        }
        else if (hook == PassHook.OnDisableDestroysItself)
        {
            Assert.Equal(new[] { "second.OnDisable" }, Recorder.log);
            Assert.False(rs.isActiveAndEnabled);
        }
        else
        {
            // Hidden again before the pass reached it: it is not shown, and is shown once when it is.
            Assert.Empty(Recorder.log);
            Assert.False(rs.isActiveAndEnabled);
            // Act does not hide the parent again: hidOnce stops its OnEnable, and its Awake has
            // already run. So this pass reaches second, exactly once.
            parent.SetActive(true);
            Assert.Equal(new[] { "second.OnEnable" }, Recorder.log);
        }
        Assert.True(first.isDestroyed == (hook is PassHook.OnEnableDestroysItself or PassHook.OnDisableDestroysItself));
    }

    private sealed class Act : Component
    {
        /// <summary>
        /// Matches no named value, so hooks that run inside AddComponent, before the test has set
        /// the field, do nothing. The default of 0 would be OnEnableDestroysItself and would
        /// destroy the object at once in the hide case.
        /// </summary>
        public PassHook hook = (PassHook)(-1);
        public SceneObject parent = null!;
        private bool hidOnce;

        protected internal override void Awake()
        {
            if (hook == PassHook.AwakeHidesTheParent) parent.SetActive(false);
        }

        protected internal override void OnEnable()
        {
            if (hook == PassHook.OnEnableDestroysItself) SceneObject.Destroy(gameObject);
            if (hook == PassHook.OnEnableHidesTheParent && !hidOnce) { hidOnce = true; parent.SetActive(false); }
        }

        protected internal override void OnDisable()
        {
            if (hook == PassHook.OnDisableDestroysItself) SceneObject.Destroy(gameObject);
        }
    }

    [Fact]
    public void Enabling_a_component_that_has_not_woken_runs_its_Awake_first()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        o.SetActive(false);
        var a = o.AddComponent<Recorder>(); a.tag = "a";
        var b = o.AddComponent<Recorder>(); b.tag = "b";
        b.enabled = false;
        // a was added first and so wakes first. Enabling b from there runs b's Awake and OnEnable
        // on the spot, before a gets its own OnEnable, and the pass must not run them a second
        // time when it comes to b.
        a.onAwake = () => b.enabled = true; // before b's own turn in the show pass
        Recorder.log.Clear();
        o.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "b.Awake", "b.OnEnable", "a.OnEnable" }, Recorder.log);
    }
}

public class FrameStoreTests
{
    private sealed class Writer : Component
    {
        public int value;
        /// <summary>
        /// Only sets the value and does not save, so it is the frame that has to write the file.
        /// </summary>
        protected internal override void Update(float dt) => Prefs.SetInt("LightTip", value);
    }

    [Fact]
    public void A_change_made_during_a_frame_is_on_disk_when_the_frame_ends()
    {
        using var host = new HeadlessHost();
        var w = new SceneObject("w").AddComponent<Writer>();
        string file = Path.Combine(host.dataDir, "prefs.json");
        // Three rounds, so a store that saved only its first change would fail.
        for (int v = 1; v <= 3; v++)
        {
            w.value = v;
            host.Step();
            // Compares the whole file: each save replaces the text and does not add to it.
            Assert.Equal("{\"LightTip\":" + v + "}", File.ReadAllText(file));
        }
    }
}
