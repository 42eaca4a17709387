/*
 * Checks that copies reused after destruction, and spares prepared ahead, behave like newly made
 * ones. Template builds a Shot with many kinds of field, Spawn copies it, Use changes a copy and
 * leaves work running on it, and Recycled carries a copy through a full life and back out again.
 * Describe turns one aspect of a copy into text, which allows two copies to be compared even
 * though their references differ. A destroyed copy becomes available only once the frame has
 * ended, so a world step has to stand between Destroy and the next Spawn.
 */
using System.Collections;
using System.Numerics;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;

namespace Gunline.Tests.Platform;

/// <summary>A destroyed copy of a template that allows it is made new for the next instantiation; nothing may tell it from a fresh copy.</summary>
public class RecycledCopyTests
{
    /// <summary>
    /// Stands in the scene beside the template tree. References and delegates that lead to it must
    /// stay as they are in a copy, not be redirected.
    /// </summary>
    sealed class Outside : Component
    {
        public void Hear() { }
    }

    sealed class Shot : Component
    {
        public int Damage = 3;
        public string Label = "shot";
        public Vector3 Heading = Vector3.UnitZ;
        public List<int> Numbers = new() { 1, 2 };
        public List<GameObject> Parts = new();
        public Component?[] Links = [];
        public Transform? Tip;
        public Action? OwnCall;
        public Action? OutsideCall;
        public Dictionary<string, int> Table = new() { ["a"] = 1 };
        /// <summary>
        /// Plain fields like the others, so they too go back to the template's 0 when a copy is
        /// reused.
        /// </summary>
        public int Awakes, Enables, Starts, Invoked, RoutineSteps, Updates;

        public void Own() { }
        protected internal override void Awake() => Awakes++;
        protected internal override void OnEnable() => Enables++;
        protected internal override void Start() => Starts++;
        protected internal override void Update() => Updates++;
        public void Later() => Invoked++;
        public IEnumerator Ticking() { while (true) { RoutineSteps++; yield return null; } }
    }

    sealed class Extra : Component { }

    static GameObject Template(TestWorld world, bool recycle = true)
    {
        var outside = new GameObject("Outside").AddComponent<Outside>();
        var root = GameObject.CreateDetached("PRE_Shot");
        root.Tag = "Shot";
        root.Layer = 3;
        var tip = GameObject.CreateDetached("Tip");
        tip.Transform.SetParent(root.Transform, worldPositionStays: false);
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        var shot = root.AddComponent<Shot>();
        shot.Parts.Add(tip);
        shot.Parts.Add(outside.GameObject);
        // One link leads to the component itself and one out of the tree, so copying must redirect
        // the first and keep the second.
        shot.Links = [shot, outside];
        shot.Tip = tip.Transform;
        shot.OwnCall = shot.Own;
        shot.OutsideCall = outside.Hear;
        root.RecycleCopies = recycle;
        world.Engine.Templates.Register("PRE_Shot", root);
        return root;
    }

    static GameObject Spawn(GameObject template) => Component.Instantiate(template, new Vector3(1f, 0f, 2f), Quaternion.Identity);

    // A copy used for a while: fields, lists, name, child and components changed, work left running.
    static void Use(GameObject copy)
    {
        var shot = copy.GetComponent<Shot>()!;
        shot.Damage = 99;
        shot.Label = "spent";
        shot.Heading = -Vector3.UnitX;
        shot.Numbers.Add(7);
        // Emptied in place, as is the array slot below, so the reused copy must have the contents
        // restored and not just the reference.
        shot.Parts.Clear();
        shot.Links[0] = null;
        shot.Tip = null;
        shot.OwnCall = null;
        shot.Table["b"] = 2;
        copy.Name = "Renamed";
        copy.Tag = "Other";
        copy.Layer = 9;
        copy.Transform.LocalScale = new Vector3(4f);
        copy.Transform.GetChild(0).GameObject.SetActive(false);
        copy.Transform.GetChild(0).LocalPosition = Vector3.One;
        copy.AddComponent<Extra>();
        // The tween, the delayed call and the endless routine are all unfinished when the copy is
        // destroyed a frame later, so they must be cut off with that life.
        copy.Transform.DoMove(new Vector3(50f, 0f, 0f), 5f);
        shot.Invoke(shot.Later, 0.5f);
        shot.StartCoroutine(shot.Ticking());
    }

    static GameObject Recycled(TestWorld world, GameObject template)
    {
        var first = Spawn(template);
        // Gives the first life its Start before it is changed; the step after Use lets the tween
        // and the routine get going.
        world.Step();
        Use(first);
        world.Step();
        SceneGraph.Destroy(first);
        world.Step();
        var again = Spawn(template);
        // Without this check a copy that was not reused would pass the comparisons, because two
        // fresh copies would be compared.
        Assert.Same(first, again);
        return again;
    }

    /// <summary>One line per thing a copy holds, with objects named by where they sit.</summary>
    public static TheoryData<string> FieldKinds => new()
    {
        "number", "text", "vector", "list of numbers", "list of objects", "array of components", "transform in the tree",
        "delegate bound in the tree", "delegate bound outside", "table", "name", "tag and layer", "placement", "child", "components",
    };

    static string Describe(GameObject copy, string kind)
    {
        var s = copy.GetComponent<Shot>()!;
        // Names an object by its place in the copy, so matching references in two copies give the
        // same text. Links becomes "self.Shot,Outside.Outside", Tip becomes "tip.transform" and
        // OwnCall becomes "self.Shot.Own".
        string Where(object? o) => o switch
        {
            null => "null",
            GameObject go => go == copy ? "self" : go == copy.Transform.GetChild(0).GameObject ? "tip" : go.Name,
            Component c => Where(c.GameObject) + "." + c.GetType().Name,
            Transform t => Where(t.GameObject) + ".transform",
            Delegate d => Where(d.Target) + "." + d.Method.Name,
            _ => o.ToString()!,
        };
        var tip = copy.Transform.GetChild(0);
        return kind switch
        {
            "number" => s.Damage.ToString(),
            "text" => s.Label,
            "vector" => s.Heading.ToString(),
            "list of numbers" => string.Join(",", s.Numbers),
            "list of objects" => string.Join(",", s.Parts.Select(Where)),
            "array of components" => string.Join(",", s.Links.Select(Where)),
            "transform in the tree" => Where(s.Tip),
            "delegate bound in the tree" => Where(s.OwnCall),
            "delegate bound outside" => Where(s.OutsideCall),
            "table" => string.Join(",", s.Table.Select(kv => kv.Key + kv.Value)),
            "name" => copy.Name,
            "tag and layer" => copy.Tag + copy.Layer,
            "placement" => $"{copy.Transform.Position} {copy.Transform.LocalScale}",
            "child" => $"{copy.Transform.ChildCount} {tip.Name} {tip.GameObject.ActiveSelf} {tip.LocalPosition}",
            "components" => string.Join(",", copy.Components.Select(c => c.GetType().Name)),
            _ => throw new ArgumentException(kind),
        };
    }

    [Theory]
    [MemberData(nameof(FieldKinds))]
    public void A_recycled_copy_holds_what_a_fresh_copy_holds(string kind)
    {
        using var world = new TestWorld();
        var template = Template(world);
        // Made first and kept alive, so it cannot be the object that Recycled gets back.
        var fresh = Spawn(template);
        var recycled = Recycled(world, template);

        Assert.Equal(Describe(fresh, kind), Describe(recycled, kind));
    }

    [Fact]
    public void A_recycled_copy_owns_its_collections_and_keeps_the_ones_it_had()
    {
        using var world = new TestWorld();
        var template = Template(world);
        var first = Spawn(template);
        var numbers = first.GetComponent<Shot>()!.Numbers;
        // A list handed over from elsewhere belongs to someone else: it must come back untouched.
        var borrowed = new List<GameObject> { first };
        first.GetComponent<Shot>()!.Parts = borrowed;
        world.Step();
        SceneGraph.Destroy(first);
        world.Step();

        // Only one destroyed copy is waiting, so this spawn reuses it and the next one has to make
        // a new object.
        var shot = Spawn(template).GetComponent<Shot>()!;
        var other = Spawn(template).GetComponent<Shot>()!;

        // The copy's own list is refilled rather than replaced, which is what keeps reuse free of
        // new allocations.
        Assert.Same(numbers, shot.Numbers);
        Assert.NotSame(template.GetComponent<Shot>()!.Numbers, shot.Numbers);
        Assert.NotSame(shot.Numbers, other.Numbers);
        Assert.Equal(new[] { first }, borrowed);
        Assert.NotSame(borrowed, shot.Parts);
        Assert.NotSame(template.GetComponent<Shot>()!.Table, shot.Table);
    }

    [Fact]
    public void A_recycled_copy_runs_its_lifecycle_again_and_nothing_of_its_last_life_acts_on_it()
    {
        using var world = new TestWorld();
        var template = Template(world);
        var copy = Recycled(world, template);
        var shot = copy.GetComponent<Shot>()!;
        int stepsBefore = shot.RoutineSteps;
        world.Step();
        // Longer than the 0.5 s delay of the call left over from the last life, and long enough
        // for the old tween to have moved the copy visibly.
        world.Host.RunSeconds(1f);

        // The counters start again from the template's 0, so one call each is the new life's own.
        Assert.Equal((1, 1, 1), (shot.Awakes, shot.Enables, shot.Starts));
        Assert.Equal(new Vector3(1f, 0f, 2f), copy.Transform.Position);
        Assert.Equal(0, shot.Invoked);
        Assert.Equal(stepsBefore, shot.RoutineSteps);
        Assert.True(shot.IsActiveAndEnabled);

        // Once a frame, as the last life was; and so is a copy made of the live object.
        int updates = shot.Updates;
        var twin = Component.Instantiate(copy, Vector3.Zero, Quaternion.Identity).GetComponent<Shot>()!;
        int twinUpdates = twin.Updates;
        world.Step();
        world.Step();
        // Two frames, two updates. A copy still registered from its last life would be called
        // twice a frame and gain four.
        Assert.Equal(updates + 2, shot.Updates);
        Assert.Equal(twinUpdates + 2, twin.Updates);
    }

    [Fact]
    public void A_kept_reference_sees_the_death_and_tells_the_new_life_by_its_number()
    {
        using var world = new TestWorld();
        var template = Template(world);
        var first = Spawn(template);
        // The object and its component each carry a number of their own. The reference is the same
        // in both lives, so only a changed number shows a holder that the thing it knew is gone.
        int life = first.Life, shotLife = first.GetComponent<Shot>()!.Life;
        world.Step();
        SceneGraph.Destroy(first);
        world.Step();
        Assert.False(first.Alive());

        var again = Spawn(template);

        Assert.Same(first, again);
        Assert.NotEqual(life, again.Life);
        Assert.NotEqual(shotLife, again.GetComponent<Shot>()!.Life);
        Assert.True(again.Alive());
    }

    [Theory]
    [InlineData("template not marked")]
    [InlineData("switched off when destroyed")]
    [InlineData("lost a child")]
    [InlineData("scene unloaded")]
    [InlineData("template changed")]
    public void A_copy_is_not_recycled_when_something_may_still_hold_it_or_it_no_longer_matches(string why)
    {
        using var world = new TestWorld();
        var template = Template(world, recycle: why != "template not marked");
        var first = Spawn(template);
        world.Step();
        // This case and the lost child change the copy before it is destroyed. The unloaded scene
        // and the changed template come after the step, when the copy has already ended its life.
        if (why == "switched off when destroyed") first.SetActive(false);
        if (why == "lost a child") SceneGraph.DestroyImmediate(first.Transform.GetChild(0).GameObject);
        SceneGraph.Destroy(first);
        world.Step();
        if (why == "scene unloaded") world.Load(null);
        if (why == "template changed") template.AddComponent<Extra>();

        var again = Spawn(template);

        Assert.NotSame(first, again);
        // The old object must stay dead, even with another copy of the same template now alive.
        Assert.False(first.Alive());
    }

    [Fact]
    public void Shooting_and_ending_recycled_copies_allocates_nothing()
    {
        using var world = new TestWorld();
        var template = Template(world);
        void Cycle()
        {
            var copy = Spawn(template);
            SceneGraph.Destroy(copy);
            world.Step();
        }
        // Warm-up rounds let lists and stores grow to their working size and let first-call costs
        // pass before the measurement.
        for (int i = 0; i < 50; i++) Cycle();

        // Counts this thread only, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Cycle();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [MemberData(nameof(FieldKinds))]
    public void A_spare_made_ahead_holds_what_a_fresh_copy_holds(string kind)
    {
        using var world = new TestWorld();
        var template = Template(world);
        Templates.Reserve(template, 1);
        var spare = Spawn(template);
        // No spare is left, which shows that the spawn above took the reserved one and that the
        // next copy is made fresh.
        Assert.Equal(0, world.Engine.Recycled.ReadyCount(template));
        var fresh = Spawn(template);

        Assert.Equal(Describe(fresh, kind), Describe(spare, kind));
    }

    [Fact]
    public void A_spare_starts_its_first_life_from_the_template_as_it_is_when_taken()
    {
        using var world = new TestWorld();
        var template = Template(world);
        Templates.Reserve(template, 1);
        // Changed after the spare was made, so the spare must take its values again when it is
        // handed out: 7, and "1,2,5".
        template.GetComponent<Shot>()!.Damage = 7;
        template.GetComponent<Shot>()!.Numbers.Add(5);

        var spare = Spawn(template);
        var fresh = Component.Instantiate(template);
        world.Step();
        var shot = spare.GetComponent<Shot>()!;

        Assert.Equal((7, "1,2,5"), (shot.Damage, string.Join(",", shot.Numbers)));
        // Preparing a spare does not count as a life, so its numbers match those of a copy made
        // directly.
        Assert.Equal((fresh.Life, fresh.GetComponent<Shot>()!.Life), (spare.Life, shot.Life));
        Assert.Equal((1, 1, 1), (shot.Awakes, shot.Enables, shot.Starts));
        // A spare that no longer matches its template is left, and a fresh copy made instead.
        Templates.Reserve(template, 1);
        template.AddComponent<Extra>();
        var third = Spawn(template);
        Assert.NotNull(third.GetComponent<Extra>());
        // The spare that was passed over is not kept as ready either.
        Assert.Equal(0, world.Engine.Recycled.ReadyCount(template));
    }

    [Fact]
    public void A_new_high_of_copies_taken_from_spares_allocates_nothing()
    {
        const int High = 40;
        using var world = new TestWorld();
        // Another template of the same make grows the scene's lists to the high first.
        var other = Template(world);
        var template = Template(world);
        var warm = new List<GameObject>();
        // One more than High, because the single copy spawned below from the second template stays
        // alive while the 40 measured ones are added.
        for (int i = 0; i < High + 1; i++) warm.Add(Spawn(other));
        world.Step();
        foreach (var copy in warm) SceneGraph.Destroy(copy);
        world.Step();
        // One reserve and spawn beforehand takes this template's own first-use costs out of the
        // measurement.
        Templates.Reserve(template, 1);
        Spawn(template);
        Templates.Reserve(template, High);
        var copies = new GameObject[High];

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < High; i++) copies[i] = Spawn(template);
        // Read into a local before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, world.Engine.Recycled.ReadyCount(template));
        // Forty different objects, so no spare was handed out twice.
        Assert.Equal(High, copies.Distinct().Count());
    }
}
