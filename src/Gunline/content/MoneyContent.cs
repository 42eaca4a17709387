using Gunline.Content.Models;
using Gunline.Platform.Scene;

namespace Gunline.Content;

/// <summary>Money pickups along the track. Level kind: "money", paying the income give or take 5.</summary>
public sealed class MoneyContent : IContentModule
{
    public const string MoneyKey = "PRE_Money";

    public void Register(ContentRegistry registry)
    {
        var data = registry.Data;
        registry.AddTemplate(MoneyKey, () => MoneyModel.Pickup(data));
        registry.AddLevelKind("money", (ctx, placed) =>
        {
            var template = ctx.Engine.Templates.Load(MoneyKey)
                ?? throw new InvalidOperationException($"template '{MoneyKey}' is not registered");
            ctx.Place(placed, Component.Instantiate(template));
        });
    }
}
