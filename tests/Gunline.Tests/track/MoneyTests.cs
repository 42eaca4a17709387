using System.Globalization;
using System.Numerics;
using Gunline.Content;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Track;

namespace Gunline.Tests.Track;

[Collection("GameStatics")]
public sealed class MoneyTests : IDisposable
{
    readonly TrackScene _scene = TrackScene.Create();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(10f, 100f)]
    [InlineData(10.5f, 100f)]
    [InlineData(0.1f, 100f)]
    public void Driving_over_a_pickup_pays_the_income_give_or_take_five_once_with_its_number(float income, float start)
    {
        _scene.Data.upgradeVariables.Income = income;
        _scene.Data.TotalMoney = start;
        var pickup = _scene.Spawn(MoneyContent.MoneyKey, new Vector3(0.5f, 0f, 5f));
        var rig = new RigStandIn(new Vector3(0f, 0f, 3f));

        _scene.Drive(rig.Root.Transform, 0.7f);

        float paid = (float)(_scene.Data.TotalMoney - start);
        float spread = paid - income;
        Assert.InRange(spread, -5.0001f, 5.0001f);
        Assert.Equal(MathF.Round(spread), spread, 3);
        Assert.False(pickup.Alive());
        var number = Assert.Single(_scene.Find("NumberShown(Clone)"));
        int shown = (int)paid;
        Assert.Equal((shown > 0 ? "+" : "") + shown.ToString(CultureInfo.InvariantCulture) + " $", number.GetComponent<WorldText>()!.Text);
        Assert.Single(_scene.Find("MoneyParticle(Clone)"));
    }

    [Fact]
    public void Pickups_pay_every_amount_from_five_under_to_five_over_the_income()
    {
        _scene.Data.upgradeVariables.Income = 10f;
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            double before = _scene.Data.TotalMoney;
            _scene.Spawn<Money>(MoneyContent.MoneyKey, Vector3.Zero).GiveMoney();
            seen.Add((int)Math.Round(_scene.Data.TotalMoney - before));
        }
        Assert.Equal(Enumerable.Range(5, 11), seen.Order());
    }

    [Fact]
    public void A_loss_never_takes_the_money_below_zero()
    {
        _scene.Data.upgradeVariables.Income = 0f;
        _scene.Data.TotalMoney = 0f;
        for (int i = 0; i < 30; i++) _scene.Spawn<Money>(MoneyContent.MoneyKey, Vector3.Zero).GiveMoney();
        Assert.True(_scene.Data.TotalMoney >= 0f);
    }
}
