/*
 * Reflects over the assembly that holds IContentModule and compares the concrete implementations
 * with what ContentModules.Create returns, so a module that is missing or listed twice fails.
 */
using Gunline.Content;

namespace Gunline.Tests.Content;

public sealed class ContentModulesTests
{
    /// <summary>A module written but not listed would never register its templates and kinds.</summary>
    [Fact]
    public void Every_content_module_of_the_game_is_listed_once_and_they_come_in_their_order()
    {
        var written = typeof(IContentModule).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && !t.IsInterface && typeof(IContentModule).IsAssignableFrom(t))
            .Select(t => t.FullName!).Order(StringComparer.Ordinal);
        var listed = ContentModules.Create();
        Assert.Equal(written, listed.Select(m => m.GetType().FullName!).Order(StringComparer.Ordinal));
        // Compares the list with a sorted copy of itself, so modules with equal Order values pass.
        Assert.Equal(listed.Select(m => m.Order).Order(), listed.Select(m => m.Order));
    }
}
