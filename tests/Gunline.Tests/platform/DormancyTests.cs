/*
 * Checks when the engine puts managed objects to sleep and wakes them, in a small world where the
 * tests move a rig along z. Build creates the world, the rig and the test's own objects, and only
 * then tells the dormancy service to follow the rig. Counters on the objects show sleep as an
 * update count that stops growing. Distance, a component's own claim to be at rest, running tweens
 * and outside acts such as a collision all decide the state, and each test varies one or more of
 * them.
 */
using System.Numerics;
using Gunline.Platform;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;

namespace Gunline.Tests.Platform;

public sealed class DormancyTests : IDisposable
{
    /// <summary>
    /// With the rig at z = 0 the reach runs from -10 to 50, so objects at 10 and 20 stay awake
    /// while one at 70 may sleep.
    /// </summary>
    const float Ahead = 50f, Behind = 10f;

    sealed class Counter : Component
    {
        public List<string> Calls = null!;
        public bool AtRest = true;
        public int Updates, Contacts;
        /// <summary>
        /// Stays -1 until a contact, then holds the update count at that moment, so a later Update
        /// can be told from an earlier one.
        /// </summary>
        public int UpdatesAtContact = -1;
        protected internal override void Update()
        {
            Updates++;
            Calls.Add(Name);
        }
        /// <summary>
        /// While this is false the object stays awake at any distance.
        /// </summary>
        protected internal override bool Resting => AtRest;
        protected internal override void OnTriggerEnter(Collider other)
        {
            Contacts++;
            UpdatesAtContact = Updates;
        }
    }

    // Flies along +z on its own, as a shot does: it belongs to no track object.
    sealed class Flier : Component
    {
        public float Speed;
        protected internal override void Update() => Transform.Position += new Vector3(0f, 0f, Speed * Engine.Time.DeltaTime);
    }

    /// <summary>
    /// One list shared by all counters, so it shows the order of updates across objects and not
    /// only within one.
    /// </summary>
    readonly List<string> _calls = new();
    TestWorld _world = null!;
    GameObject _rig = null!;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Taken from the scene inside the build callback, because Track needs the engine while the
    /// TestWorld constructor is still running and _world is not yet assigned.
    /// </summary>
    Engine _engine = null!;
    Engine Engine => _engine;

    /// <summary>
    /// Pass manage: false for an object that must never sleep, or when the test makes the Manage
    /// call itself and checks its result.
    /// </summary>
    GameObject Track(string name, float z, bool manage = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0f, 0f, z);
        var c = go.AddComponent<Counter>();
        c.Calls = _calls;
        if (manage) Engine.Dormancy.Manage(go);
        return go;
    }

    void Build(Action build)
    {
        _world = new TestWorld(scene =>
        {
            _engine = scene.Engine;
            _rig = new GameObject("rig");
            build();
            Engine.Dormancy.Follow(_rig.Transform, Ahead, Behind);
        });
    }

    void MoveRig(float z) => _rig.Transform.Position = new Vector3(0f, 0f, z);

    static Counter Of(GameObject go) => go.GetComponent<Counter>()!;

    [Fact]
    public void A_far_object_does_no_per_frame_work_until_the_rig_nears_and_is_then_called_in_its_own_place()
    {
        GameObject near1 = null!, far = null!, near2 = null!;
        Build(() =>
        {
            near1 = Track("near1", 10f);
            far = Track("far", 70f);
            near2 = Track("near2", 20f);
        });
        _world.Step(); // the frame it starts in
        _world.Step(60);
        Assert.Equal(61, Of(near1).Updates);
        // The far object was updated in the starting frame only; the 60 frames after it passed
        // without a call.
        Assert.Equal(1, Of(far).Updates);
        Assert.True(Engine.Dormancy.IsAsleep(far));
        Assert.False(Engine.Dormancy.IsAsleep(near1));

        // Both near ones stay within reach behind.
        MoveRig(70f - Ahead);
        _calls.Clear();
        _world.Step();
        Assert.False(Engine.Dormancy.IsAsleep(far));
        // One update from the starting frame and one from this frame, so waking happens before the
        // frame's updates are handed out.
        Assert.Equal(2, Of(far).Updates);
        // Awake again, it is called where it joined: between the two it was built between.
        Assert.Equal(new[] { "near1", "far", "near2" }, _calls);
    }

    [Fact]
    public void An_object_left_behind_sleeps_and_wakes_when_the_rig_falls_back_to_it()
    {
        GameObject passed = null!;
        Build(() => passed = Track("passed", 5f));
        _world.Step(2);
        // Puts the object one unit beyond the reach behind plus the margin; anything nearer could
        // still count as within reach.
        MoveRig(5f + Behind + Dormancy.Margin + 1f);
        // An object within reach is looked at again only every few frames: it sleeps a little late.
        _world.Step(10);
        Assert.True(Engine.Dormancy.IsAsleep(passed));
        int updates = Of(passed).Updates;
        _world.Step(30);
        Assert.Equal(updates, Of(passed).Updates);

        // The object is now 9.5 behind the rig, inside the reach of 10. Waking takes a single
        // step, unlike falling asleep.
        MoveRig(5f + Behind - 0.5f);
        _world.Step();
        Assert.False(Engine.Dormancy.IsAsleep(passed));
        Assert.Equal(updates + 1, Of(passed).Updates);
    }

    [Fact]
    public void What_is_not_at_rest_stays_awake_far_away_and_a_tween_that_will_end_keeps_it_awake_until_it_has()
    {
        GameObject busy = null!, moving = null!;
        Build(() =>
        {
            busy = Track("busy", 300f);
            Of(busy).AtRest = false;
            moving = Track("moving", 300f);
        });
        moving.Transform.DoMoveX(2f, 1f);
        // Thirty frames are half a second, so the one-second tween is still running here. The
        // later 1.5 s carry it past its end.
        _world.Step(30);
        Assert.False(Engine.Dormancy.IsAsleep(busy));
        Assert.Equal(30, Of(busy).Updates);
        Assert.False(Engine.Dormancy.IsAsleep(moving));

        _world.Host.RunSeconds(1.5f);
        Assert.Equal(2f, moving.Transform.Position.X, 5);
        Assert.True(Engine.Dormancy.IsAsleep(moving));
        Assert.False(Engine.Dormancy.IsAsleep(busy));
    }

    [Fact]
    public void An_endless_tween_waits_while_its_object_sleeps_and_comes_back_where_it_would_have_been()
    {
        GameObject sleeper = null!, beside = null!;
        Build(() =>
        {
            sleeper = Track("sleeper", 200f);
            // The control: same place and same tween, but unmanaged, so it keeps moving and shows
            // where the sleeper would have been.
            beside = Track("beside", 200f, manage: false);
        });
        sleeper.Transform.DoMoveX(3f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        beside.Transform.DoMoveX(3f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        _world.Step(2);
        Assert.True(Engine.Dormancy.IsAsleep(sleeper));
        Assert.Equal(1, Engine.Tweens.DormantCount);
        float frozen = sleeper.Transform.Position.X;
        _world.Step(100);
        Assert.Equal(frozen, sleeper.Transform.Position.X);
        // About 1.7 s have passed, which puts the free tween 0.3 s into its third leg of 0.7 s,
        // well away from the frozen position.
        Assert.NotEqual(frozen, beside.Transform.Position.X, 3);

        MoveRig(200f - Ahead);
        _world.Step();
        Assert.Equal(0, Engine.Tweens.DormantCount);
        Assert.Equal(beside.Transform.Position.X, sleeper.Transform.Position.X, 5);
        // Checks that the two tweens stay in step afterwards, not just in the frame of waking.
        _world.Step(37);
        Assert.Equal(beside.Transform.Position.X, sleeper.Transform.Position.X, 5);
    }

    [Theory]
    [InlineData("tween")]
    [InlineData("component")]
    [InlineData("deactivate")]
    public void Whatever_acts_on_a_sleeping_object_wakes_it_first(string act)
    {
        GameObject sleeper = null!;
        Build(() => sleeper = Track("sleeper", 200f));
        _world.Step(2);
        Assert.True(Engine.Dormancy.IsAsleep(sleeper));
        int updates = Of(sleeper).Updates;

        // The rig stays far away in all three cases, so only the act itself can wake the object.
        // Adding a component to a child must reach up to the sleeping parent.
        switch (act)
        {
            case "tween": sleeper.Transform.DoScale(2f, 0.5f); break;
            case "component":
                var child = new GameObject("child");
                child.Transform.SetParent(sleeper.Transform);
                child.AddComponent<Flier>();
                break;
            case "deactivate": sleeper.SetActive(false); break;
        }
        Assert.False(Engine.Dormancy.IsAsleep(sleeper));
        _world.Step();
        // A deactivated object is awake but inactive, so it gets no Update; the other two get one
        // in the very next frame.
        Assert.Equal(act == "deactivate" ? updates : updates + 1, Of(sleeper).Updates);
        if (act == "tween") Assert.True(sleeper.Transform.LocalScale.X > 1f);
    }

    [Fact]
    public void A_shot_flying_into_a_sleeping_collider_hits_it_and_wakes_it_for_that_frame()
    {
        GameObject target = null!, shot = null!;
        Build(() =>
        {
            target = Track("target", 120f);
            var box = target.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2f, 2f, 0.1f);
            shot = new GameObject("shot");
            shot.Transform.Position = new Vector3(0f, 0f, 60f);
            shot.AddComponent<SphereCollider>().Radius = 0.05f;
            // Fast enough to cross the thin trigger between two fixed steps.
            shot.AddComponent<Flier>().Speed = 40f;
        });
        _world.Step(2);
        Assert.True(Engine.Dormancy.IsAsleep(target));
        Assert.Equal(0, Of(target).Contacts);

        _world.Host.RunSeconds(2f);
        var c = Of(target);
        Assert.Equal(1, c.Contacts);
        // It woke before it heard of the contact: Update ran in the frame of the hit, and the
        // rig being far away, it went back to sleep once it was at rest again.
        Assert.True(c.Updates > c.UpdatesAtContact);
        Assert.True(Engine.Dormancy.IsAsleep(target));
    }

    [Fact]
    public void Pieces_of_one_object_sleep_apart_but_an_object_is_never_managed_inside_another()
    {
        GameObject road = null!, a = null!, b = null!;
        Build(() =>
        {
            road = new GameObject("road");
            a = Track("a", 10f, manage: false);
            b = Track("b", 400f, manage: false);
            a.Transform.SetParent(road.Transform);
            b.Transform.SetParent(road.Transform);
            Assert.True(Engine.Dormancy.Manage(a));
            Assert.True(Engine.Dormancy.Manage(b));
            // The road is refused because pieces below it are already managed, and a second call
            // for the same piece is refused too. Hence the count of 2 at the end.
            Assert.False(Engine.Dormancy.Manage(road));
            Assert.False(Engine.Dormancy.Manage(a));
        });
        _world.Step(3);
        Assert.False(Engine.Dormancy.IsAsleep(a));
        Assert.True(Engine.Dormancy.IsAsleep(b));
        Assert.Equal(2, Engine.Dormancy.Managed);
    }
}
