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
        Assert.Equal(3.5f, t.Position.Y, 3);
        Assert.Equal(5f, t.Position.Z);

        _scene.Host.RunSeconds(0.1f);
        Assert.True(shown.GameObject.Alive());
        Assert.InRange(t.LocalScale.X, 0.01f, 0.99f);
        _scene.Host.RunSeconds(0.1f);
        _scene.Host.Step();
        Assert.False(shown.GameObject.Alive());
    }
}
