using Gunline.Platform;

namespace Gunline.Content;

/// <summary>
/// Builds a level scene from its file: each placed object by the builder of its kind, then the
/// links between objects. Unknown kinds and failing builders are logged and skipped, so a level
/// always loads with what could be built.
/// </summary>
public static class LevelLoader
{
    public static void Build(ContentRegistry registry, LevelFile file, LevelBuildContext ctx)
    {
        var log = ctx.Engine.Log;
        foreach (var problem in file.Problems) log.Write(problem);
        for (int i = 0; i < file.Objects.Count; i++)
        {
            var placed = file.Objects[i];
            if (!registry.TryGetLevelKind(placed.Kind, out var build))
            {
                log.Write($"{file.FileName}: unknown kind '{placed.Kind}' (object {i}), skipped");
                continue;
            }
            try { build(ctx, placed); }
            catch (Exception e)
            {
                log.Write($"{file.FileName}: building '{placed.Kind}' (object {i}) failed: {e.GetType().Name}: {e.Message}");
            }
        }
        ctx.RunLinks(e => log.Write($"{file.FileName}: linking objects failed: {e.GetType().Name}: {e.Message}"));
    }
}
