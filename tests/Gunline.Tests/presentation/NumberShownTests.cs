/*
 * Checks the floating number labels: their text and colour, their timing from growth to removal,
 * and how labels close together stack. Each test spawns labels from the template key, sets their
 * number and word, and advances the scene's host by set times. xUnit builds a new instance of the
 * class for each test, so every test gets its own scene and disposes it.
 */
using System.Numerics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Presentation;
using Gunline.Tests.Track;

namespace Gunline.Tests.Presentation;

[Collection("GameStatics")]
public sealed class NumberShownTests : IDisposable
{
    readonly TrackScene _scene = TrackScene.Create();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Zero is the edge case: it gets no plus sign and counts as not positive, so it is red.
    /// </summary>
    [Theory]
    [InlineData(12, "$", "+12 $", true)]
    [InlineData(-3, "Year", "-3 Year", false)]
    [InlineData(0, "$", "0 $", false)]
    public void The_label_shows_the_signed_number_and_its_word_green_when_positive_else_red(int number, string word, string text, bool green)
    {
        var shown = _scene.Spawn<NumberShown>(NumberShown.TemplateKey, Vector3.Zero);
        shown.SetVisualProperties(number, word);

        var label = shown.GetComponent<WorldText>()!;
        Assert.Equal(text, label.Text);
        Assert.Equal(green ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f), label.Color);
    }

    [Fact]
    public void It_grows_rises_two_and_a_half_units_in_a_second_then_shrinks_and_is_gone_at_one_point_two()
    {
        var shown = _scene.Spawn<NumberShown>(NumberShown.TemplateKey, new Vector3(0f, 1f, 5f));
        var t = shown.Transform;
        Assert.True(t.LocalScale.X < 1f);
        shown.SetVisualProperties(-1, "Year");

        _scene.Host.RunSeconds(0.2f);
        Assert.Equal(1f, t.LocalScale.X, 3);
        _scene.Host.RunSeconds(0.8f);
        // Spawned at height 1 and risen by 2.5, the label stands at 3.5 after 0.2 + 0.8 = 1 s,
        // with Z unchanged.
        Assert.Equal(3.5f, t.Position.Y, 3);
        Assert.Equal(5f, t.Position.Z);

        _scene.Host.RunSeconds(0.1f);
        Assert.True(shown.GameObject.Alive());
        Assert.InRange(t.LocalScale.X, 0.01f, 0.99f);
        _scene.Host.RunSeconds(0.1f);
        // One step beyond 1.2 s, so that the check does not hang on the exact frame in which the
        // time runs out.
        _scene.Host.Step();
        Assert.False(shown.GameObject.Alive());
    }

    [Fact]
    public void Labels_shown_close_together_stack_into_a_column_and_one_further_off_rises_on_its_own()
    {
        var column = new List<NumberShown>();
        // The three labels start 0.2 units and 0.15 s apart, so each appears while the earlier
        // ones are still rising.
        for (int i = 0; i < 3; i++)
        {
            var shown = _scene.Spawn<NumberShown>(NumberShown.TemplateKey, new Vector3(0.2f * i, 1f, 5f));
            shown.SetVisualProperties(-1, "Year");
            column.Add(shown);
            _scene.Host.RunSeconds(0.15f);
        }
        var apart = _scene.Spawn<NumberShown>(NumberShown.TemplateKey, new Vector3(4f, 1f, 5f));
        apart.SetVisualProperties(-1, "Year");

        // The column's labels are now 1.35, 1.2 and 1.05 s past their spawn and the lone one 0.9
        // s. The lone label must already be at full height, which a steady one-second rise would
        // not reach: it would stand at 3.25 instead of 3.5.
        _scene.Host.RunSeconds(0.9f);
        // Sorted by height because the test requires even spacing from the bottom up, not a
        // particular label in each place.
        var heights = column.Select(c => c.Transform.Position.Y).OrderBy(y => y).ToArray();
        Assert.Equal(1f + NumberShown.RiseHeight, heights[0], 2);
        for (int i = 1; i < heights.Length; i++)
            Assert.True(heights[i] - heights[i - 1] >= NumberShown.StackSpacing - 0.01f, $"labels at {string.Join(", ", heights)} overlap");
        Assert.Equal(1f + NumberShown.RiseHeight, apart.Transform.Position.Y, 2);

        // Once a column has gone, a new label starts from the bottom again.
        _scene.Host.RunSeconds(1f);
        var next = _scene.Spawn<NumberShown>(NumberShown.TemplateKey, new Vector3(0f, 1f, 5f));
        next.SetVisualProperties(-1, "Year");
        // TargetY is settled as soon as the label is set up, so the free bottom place can be
        // checked without running the rise.
        Assert.Equal(1f + NumberShown.RiseHeight, next.TargetY, 3);
    }
}
