namespace Gunline.Content;

/// <summary>
/// Every content module of the game, listed here and nowhere else: a new module is one more line.
/// They register in <see cref="IContentModule.Order"/>, then by name, so a module that replaces
/// another's template or kind says so by its order, not by where it stands in this list.
/// </summary>
public static class ContentModules
{
    public static List<IContentModule> Create()
    {
        var modules = new List<IContentModule>
        {
            new AudioContent(),
            new CameraContent(),
            new CoreContent(),
            new EffectsContent(),
            new FinishContent(),
            new GateContent(),
            new HudContent(),
            new LevelSetupContent(),
            new LogisticsContent(),
            new MoneyContent(),
            new PauseContent(),
            new RigContent(),
            new SceneryContent(),
            new TrackContent(),
        };
        modules.Sort(static (a, b) =>
        {
            int c = a.Order.CompareTo(b.Order);
            if (c == 0) c = string.CompareOrdinal(a.GetType().Name, b.GetType().Name);
            return c != 0 ? c : string.CompareOrdinal(a.GetType().FullName, b.GetType().FullName);
        });
        return modules;
    }
}
