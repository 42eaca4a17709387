/*
 * Checks that instantiating a template rewires delegates inside the copy: a delegate bound to a
 * component of the template's tree ends up on the copy's matching component, and one bound
 * elsewhere is dropped from the copy. Two tests build a dialog with Dialog, copy it twice through
 * TwoCopies, then operate one copy and look at the other copy, the template and an outside
 * listener. The third puts delegates in fields, an array, a dictionary, a set and an animator's
 * event handlers, and inspects what the copy holds.
 */
using System.Numerics;
using Gunline.Platform.Animation;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Tests.Platform;

public class TemplateCloneTests
{
    /// <summary>
    /// Counts its calls and switches its own object, so a test can tell from either the counter or
    /// ActiveSelf which panel a delegate reached.
    /// </summary>
    sealed class Panel : Component
    {
        public int Calls;
        public void Close() { Calls++; GameObject.SetActive(false); }
        public void Show(bool on) { Calls++; GameObject.SetActive(on); }
    }

    /// <summary>
    /// A listener that lives outside the template tree. The two Hear overloads fit the
    /// parameterless listeners of Button and the bool listeners of Toggle, and both raise the same
    /// counter.
    /// </summary>
    sealed class Outside : Component
    {
        public int Calls;
        public void Hear() => Calls++;
        public void Hear(bool _) => Calls++;
    }

    /// <summary>
    /// Holds delegates in several container shapes, so one copy shows how each shape treats a kept
    /// and a dropped delegate.
    /// </summary>
    sealed class Callbacks : Component
    {
        public Action? Single;
        public Action? Both;
        public Action?[] Array = [];
        public Dictionary<string, Action> ByName = new();
        public HashSet<Action> Set = new();
    }

    /// <summary>A dialog template: a panel, a button and a switch, each wired to the panel and to an object outside the tree.</summary>
    static (GameObject Template, Outside Outside) Dialog(TestWorld world)
    {
        var outside = new GameObject("Outside").AddComponent<Outside>();
        var template = GameObject.CreateDetached("PRE_Dialog");
        var panel = Child(template, "Panel").AddComponent<Panel>();
        var button = Child(template, "Button").AddComponent<Button>();
        button.AddListener(panel.Close);
        button.AddListener(outside.Hear);
        var toggle = Child(template, "Toggle").AddComponent<Toggle>();
        // The mark is a child of the toggle and therefore part of the copied tree, so Graphic is a
        // component reference that has to be remapped just as the delegates are.
        toggle.Graphic = Child(toggle.GameObject, "Mark").AddComponent<Image>();
        toggle.AddListener(panel.Show);
        toggle.AddListener(outside.Hear);
        world.Engine.Templates.Register("PRE_Dialog", template);
        return (template, outside);
    }

    /// <summary>
    /// Both copies are taken before anything is clicked, so their panels start active with a count
    /// of 0.
    /// </summary>
    static (GameObject Template, Outside Outside, GameObject A, GameObject B) TwoCopies(TestWorld world)
    {
        var (template, outside) = Dialog(world);
        return (template, outside, Component.Instantiate(template, Vector3.Zero, Quaternion.Identity), Component.Instantiate(template, Vector3.One, Quaternion.Identity));
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = GameObject.CreateDetached(name);
        // The parent is set on a detached object, with the local pose kept as it is rather than
        // recomputed from a world pose.
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    static Panel PanelOf(GameObject dialog) => dialog.Transform.Find("Panel")!.GetComponent<Panel>()!;

    [Fact]
    public void Clicking_a_copys_button_changes_only_that_copy()
    {
        using var world = new TestWorld();
        var (template, outside, a, b) = TwoCopies(world);

        // The template's Close listener must now point at a's panel. Had the copy kept the
        // template's delegate, the template's count would become 1 and a's would stay 0.
        a.Transform.Find("Button")!.GetComponent<Button>()!.Click();

        Assert.False(PanelOf(a).GameObject.ActiveSelf);
        Assert.Equal(1, PanelOf(a).Calls);
        Assert.True(PanelOf(b).GameObject.ActiveSelf);
        Assert.Equal(0, PanelOf(b).Calls);
        Assert.Equal(0, PanelOf(template).Calls);
        Assert.True(PanelOf(template).GameObject.ActiveSelf);
        // A listener bound outside the copied tree stays with the template.
        Assert.Equal(0, outside.Calls);
        // Clicking the template shows that the outside listener is still wired there, so the 0
        // above comes from copying and not from a broken listener.
        template.Transform.Find("Button")!.GetComponent<Button>()!.Click();
        Assert.Equal(1, outside.Calls);
    }

    [Fact]
    public void Switching_a_copys_toggle_changes_only_that_copy()
    {
        using var world = new TestWorld();
        var (template, outside, a, b) = TwoCopies(world);
        var toggle = a.Transform.Find("Toggle")!.GetComponent<Toggle>()!;

        // The change reaches Show(false) on a's panel and also disables the mark, which tests the
        // delegate and the Graphic reference in one step.
        toggle.IsOn = false;

        Assert.False(PanelOf(a).GameObject.ActiveSelf);
        Assert.False(toggle.Graphic!.Enabled);
        // Compares identity, because a disabled mark alone would not show whose mark Graphic
        // refers to.
        Assert.Same(a.Transform.Find("Toggle")!.Find("Mark")!.GetComponent<Image>(), toggle.Graphic);
        Assert.True(PanelOf(b).GameObject.ActiveSelf);
        Assert.True(b.Transform.Find("Toggle")!.Find("Mark")!.GetComponent<Image>()!.Enabled);
        Assert.True(PanelOf(template).GameObject.ActiveSelf);
        Assert.True(template.Transform.Find("Toggle")!.Find("Mark")!.GetComponent<Image>()!.Enabled);
        Assert.Equal(0, outside.Calls);
    }

    [Fact]
    public void Delegates_in_fields_arrays_tables_and_sets_follow_one_rule()
    {
        using var world = new TestWorld();
        var outside = new GameObject("Outside").AddComponent<Outside>();
        var template = GameObject.CreateDetached("PRE_Callbacks");
        var panel = Child(template, "Panel").AddComponent<Panel>();
        var holder = template.AddComponent<Callbacks>();
        int closureCalls = 0;
        holder.Single = panel.Close;
        // A multicast delegate with one target inside the tree and one outside: the copy must keep
        // the first and lose the second.
        holder.Both = (Action)panel.Close + outside.Hear;
        // The lambda captures a local, so its target is a closure object and not a component of
        // the tree; it is dropped like the outside listener.
        holder.Array = [panel.Close, outside.Hear, () => closureCalls++];
        holder.ByName = new() { ["inside"] = panel.Close, ["outside"] = outside.Hear };
        holder.Set = [panel.Close, outside.Hear];
        var animator = template.AddComponent<Animator>();
        animator.SetEventHandler("Done", panel.Close);
        animator.SetEventHandler("Heard", outside.Hear);

        var copy = Component.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var c = copy.GetComponent<Callbacks>()!;
        var copyPanel = PanelOf(copy);

        Assert.Same(copyPanel, c.Single!.Target);
        Assert.Same(copyPanel, Assert.Single(c.Both!.GetInvocationList()).Target);
        // An array keeps its length so that indexes stay valid, and dropped delegates leave null
        // at 1 and 2. The dictionary and the set lose the whole entry instead, going from two to
        // one.
        Assert.Equal(3, c.Array.Length);
        Assert.Same(copyPanel, c.Array[0]!.Target);
        Assert.Null(c.Array[1]);
        Assert.Null(c.Array[2]);
        Assert.Same(copyPanel, Assert.Single(c.ByName).Value.Target);
        Assert.Same(copyPanel, Assert.Single(c.Set).Target);
        var copyAnimator = copy.GetComponent<Animator>()!;
        // "Heard" is raised first: its handler was dropped, so raising it does nothing on the
        // copy, while "Done" still closes the copy's panel.
        copyAnimator.RaiseEvent("Heard");
        Assert.Equal(0, outside.Calls);
        copyAnimator.RaiseEvent("Done");
        Assert.Equal(1, copyPanel.Calls);
        Assert.False(copyPanel.GameObject.ActiveSelf);
        // Clears the call made by "Done", so the direct call below is counted from zero.
        copyPanel.Calls = 0;

        c.Single();
        Assert.Equal(1, copyPanel.Calls);
        Assert.Equal(0, panel.Calls);
        Assert.Equal(0, outside.Calls);
        // The template keeps its own wiring.
        Assert.Same(panel, holder.Single.Target);
        Assert.Equal(2, holder.ByName.Count);
    }
}
