using System.Numerics;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Tests.Platform.Ui;

public class LabelOcclusionTests
{
    static readonly Vector3 Eye = new(0f, 7f, -8f);

    [Theory]
    [InlineData(0f, 1f, 4f, true)]      // straight behind the wall
    [InlineData(0f, 1f, -2f, false)]    // in front of it
    [InlineData(4f, 1f, 4f, false)]     // behind, but off to the side
    [InlineData(0f, 12f, 40f, false)]   // far behind and high: the line passes over the top
    public void A_label_is_covered_only_where_the_line_from_the_camera_passes_through_the_box(float x, float y, float z, bool covered)
    {
        using var world = new TestWorld(_ =>
        {
            var wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(0f, 0f, 2f);
            LabelOccluder.AddTo(wall, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 0.4f));
            new GameObject("Label").Transform.Position = new Vector3(x, y, z);
        });
        var label = world.Scene.Find("Label")!.Transform;
        Assert.Equal(covered, world.Engine.Ui.IsLabelCovered(label, Eye));
    }

    [Theory]
    [InlineData(0f, false)]   // its centre clears the top of the wall...
    [InlineData(0.1f, false)]
    [InlineData(0.5f, true)]  // ...but the foot of letters this tall would be drawn over the bricks
    public void A_label_whose_letters_reach_down_behind_the_wall_is_covered(float halfHeight, bool covered)
    {
        using var world = new TestWorld(_ =>
        {
            var wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(0f, 0f, 2f);
            LabelOccluder.AddTo(wall, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 0.4f));
            new GameObject("Label").Transform.Position = new Vector3(0f, 2f, 4f);
        });
        var label = world.Scene.Find("Label")!.Transform;
        var lowEye = new Vector3(0f, 3f, -8f);
        Assert.Equal(covered, world.Engine.Ui.IsLabelCovered(label, lowEye, Vector3.UnitY, halfHeight));
    }

    [Fact]
    public void A_turned_box_covers_by_its_own_axes_its_own_labels_stay_readable_and_a_gone_box_covers_nothing()
    {
        GameObject wall = null!;
        using var world = new TestWorld(_ =>
        {
            wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(0f, 0f, 2f);
            // Turned a quarter: 3 wide along z now, 0.4 across x.
            wall.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
            LabelOccluder.AddTo(wall, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 0.4f));
            var own = new GameObject("Own");
            own.Transform.SetParent(wall.Transform, worldPositionStays: false);
            own.Transform.LocalPosition = new Vector3(0f, 1f, -5f);
            new GameObject("Behind").Transform.Position = new Vector3(0f, 1f, 6f);
            new GameObject("Beside").Transform.Position = new Vector3(1f, 1f, 6f);
        });
        var ui = world.Engine.Ui;
        var behind = world.Scene.Find("Behind")!.Transform;
        var beside = world.Scene.Find("Beside")!.Transform;
        var own = world.Scene.Find("Own")!.Transform;
        var eye = new Vector3(0f, 1f, -8f);
        Assert.True(ui.IsLabelCovered(behind, eye));
        Assert.False(ui.IsLabelCovered(beside, eye)); // would be covered by the box unturned
        // The label of the wall itself, seen through the wall from the other side: still drawn,
        // where a stranger's label on the same spot is not.
        var across = 2f * new Vector3(0f, 1f, 2f) - own.Position;
        Assert.False(ui.IsLabelCovered(own, across));
        var stranger = new GameObject("Stranger").Transform;
        stranger.Position = own.Position;
        Assert.True(ui.IsLabelCovered(stranger, across));

        wall.SetActive(false);
        Assert.False(ui.IsLabelCovered(behind, eye));
    }

    [Fact]
    public void On_a_wide_canvas_an_element_with_a_wide_place_goes_there_and_in_portrait_it_keeps_its_own()
    {
        UiRect money = null!;
        using var world = new TestWorld(_ =>
        {
            money = new GameObject("Money").AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(340f, 130f), new Vector2(0f, 30f));
            money.Wide = new WidePlace(Vector2.Zero, new Vector2(30f, 190f));
        });
        var ui = world.Engine.Ui;
        ui.ExpandToWindow = true;

        ui.Layout(540, 960);
        Assert.False(ui.IsWide);
        Assert.Equal(new Gunline.Platform.Ui.ScreenRect(185f, 15f, 170f, 65f), money.ScreenRect);

        ui.Layout(1100, 1000); // nearly square: no margins to move into
        Assert.False(ui.IsWide);
        Assert.Equal(0.5f, (money.ScreenRect.Center.X) / 1100f, 3);

        ui.Layout(1920, 1080);
        Assert.True(ui.IsWide);
        float s = 1080f / 1920f;
        Assert.Equal(30f * s, money.ScreenRect.X, 3);
        Assert.Equal(190f * s, money.ScreenRect.Y, 3);
        Assert.Equal(340f * s, money.ScreenRect.Width, 3);
    }
}
