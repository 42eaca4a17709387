namespace Gunline.Content;

/// <summary>The "levelManager" level kind: the level table's values for the scene's gates and enemies.</summary>
public sealed class LevelSetupContent : IContentModule
{
    public void Register(ContentRegistry registry) =>
        registry.AddLevelKind(LevelLoader.LevelManagerKind, static (ctx, placed) =>
            ctx.Spawn(placed, nameof(LevelManager)).AddComponent<LevelManager>().data = ctx.Data);
}
