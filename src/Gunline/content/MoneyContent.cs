using Gunline.Content.Models;

namespace Gunline.Content;

/// <summary>Money pickups along the track. Level kind: "money", paying the income give or take 5.</summary>
public sealed class MoneyContent : IContentModule
{
    public const string MoneyKey = "PRE_Money";

    public void Register(ContentRegistry registry)
    {
        var data = registry.Data;
        registry.AddTemplate(MoneyKey, () => MoneyModel.Pickup(data));
        registry.AddLevelKind("money", (ctx, placed) => ctx.SpawnTemplate(placed, MoneyKey));
    }
}
